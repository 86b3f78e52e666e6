/*
 * Builds a headless world, a canvas with the figure's panel and a person object, and binds the two
 * so that tests can drive the figure. The constructor does the wiring in order and then steps the
 * host, so a test starts from a bound figure. Later, Track adds rows to the same canvas with the
 * kit as their selection host, and what is reported through SelectAnimation collects in selections
 * for the test to read. The world belongs to the kit and goes with it on Dispose.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.animation;
using Game.Tests.world;
using Game.world;

namespace Game.Tests.animation;

/// <summary>The headless world with the posable figure on a canvas, bound to a real person object.</summary>
internal sealed class RagdollKit : IDisposable, IAnimationSelectionHost
{
    public readonly PlayersFixture world = new();
    public readonly Canvas canvas;
    public readonly RagdollUIController figure;
    public readonly ObjectController person;
    public readonly RectTransform trackRoot;
    public readonly List<(AnimationSectionUIController? section, bool toggle, IAnimationTrack? track)> selections = new();

    public RagdollKit(int personId = PlayersFixture.kMan)
    {
        canvas = UIFactory.CreateCanvas("EditorCanvas", new Vector2(1920, 1080), 1);
        var panel = UIFactory.CreateElement(canvas.transform, "RagdollPanel").Place(new Vector2(0.3f, 0.5f), Vector2.Zero, new Vector2(400, 500));
        figure = RagdollUIController.Build(panel.transform);
        trackRoot = UIFactory.CreateElement(canvas.transform, "Tracks").Place(new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(1200, 40));
        person = world.objects.CreateNewObject(personId, world.map, false)!;
        person.SetCurrentAge(20);
        person.gameObject.AddComponent<CustomAnimPlaybackWrapper>();
        person.SetAnimationType(EAnimType.free);
        figure.SetCharacterObject(person);
        host.Step(2);
    }

    public HeadlessHost host => world.host;

    public void SelectAnimation(AnimationSectionUIController? section, bool toggle, IAnimationTrack? track) => selections.Add((section, toggle, track));

    /// <summary>
    /// Clones a freshly built template under trackRoot and initializes the clone, not the template,
    /// so each call yields a separate row.
    /// </summary>
    public T Track<T>(ECustomAnimatable type, Component target, float time = 0) where T : BaseAnimationTrack, new()
    {
        var template = TrackTemplate.Build<T>(trackRoot.transform, type.ToString());
        var row = EngineObject.Instantiate(template.gameObject, trackRoot.transform, false);
        row.SetActive(true);
        var track = row.GetComponent<T>()!;
        track.Initialize(type, 10, target, time, this);
        return track;
    }

    /// <summary>
    /// The centre of the component's rectangle on screen; the component must sit on an object that
    /// has a RectTransform.
    /// </summary>
    public static Vector2 Screen(Component c) => c.GetComponent<RectTransform>()!.screenRect.center;

    public void Dispose() => world.Dispose();
}
