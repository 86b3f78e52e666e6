using Engine;
using Engine.UI;
using Game.animation;
using Game.core;
using Game.sdk;

namespace Game.Tests.animation;

/// <summary>The animation editor scene booted headless, with what its tests hold and press.</summary>
internal sealed class AnimEditorKit : IDisposable
{
    public readonly HeadlessGame game;
    public readonly CustomAnimEditingUIController ui;

    private AnimEditorKit(HeadlessGame game, CustomAnimEditingUIController ui) => (this.game, this.ui) = (game, ui);

    /// <summary>
    /// The scene from the boot list; <paramref name="setUp"/> runs before its first frame (the store is empty
    /// then, its packed defaults count as installed and the jump's packs are read; both text checks pass every text at once); <paramref name="simple"/> builds the simple form of the screen.
    /// </summary>
    public static AnimEditorKit Open(Action<HeadlessGame>? setUp = null, bool simple = false, int width = 1920, int height = 1080)
    {
        var game = new HeadlessGame(width: width, height: height);
        void Load() => game.Load(SceneNames.kCustomAnimator, g =>
        {
            PlayerPrefs.SetInt(CustomAnimManager.kDefaultAnimInstalledTag, 1);
            CustomAnimManager.singleton.Initialize();   // as the entry scene does: the jump's premade packs
            SensitiveWordsSystemForVesk.service = SensitiveWordsSystemForYiDun.service = new Passing();
            if (simple) Resources.RegisterTemplate(CustomAnimEditingUIController.kTemplate, () => CustomAnimEditingUIController.BuildScreen(true));
            setUp?.Invoke(g);
        });
        try
        {
            Load();
            return new AnimEditorKit(game, Ready(game));
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Waits for the screen of the scene now loading to finish its start.</summary>
    public static CustomAnimEditingUIController Ready(HeadlessGame game)
    {
        CustomAnimEditingUIController? ui = null;
        if (!game.host.RunUntil(() => (ui = EngineObject.FindObjectOfType<CustomAnimEditingUIController>()) != null && !ui.waitingPanel.activeSelf, 60))
            throw new InvalidOperationException("the editing screen did not start");
        game.host.Step(2);
        return ui!;
    }

    public HeadlessHost host => game.host;
    public CustomAnimSelectionUIController files => ui.selector;
    public static CustomAnimManager store => CustomAnimManager.singleton;

    public BaseAnimationTrack Track(ECustomAnimatable type) => (BaseAnimationTrack)ui.tracks.Single(t => t.type == type);

    /// <summary>Holds or lets go of a handle through its press events, as a finger each; the part hears it in the next frame.</summary>
    public void Press(DragFollower handle, bool down)
    {
        if (down) handle.OnPointerDown(new PointerEventData());
        else handle.OnPointerUp(new PointerEventData());
        host.Step();
    }

    /// <summary>A speech text entered by the user, once both checks have answered.</summary>
    public void Say(string text)
    {
        ui.ragdoll.speechCtrl.OnTextEntered(text, true);
        host.Step(3);
    }

    /// <summary>The saved animation of the selected file, read back from the store.</summary>
    public CustomAnimData.AnimDataPack SelectedPack()
    {
        if (!files.GetSelectedDataPack(out var pack, out _)) throw new InvalidOperationException("the selected file does not load");
        return pack!;
    }

    /// <summary>The sections of one track of a pack as (start, length) in seconds, to the millisecond; a limb's upper joint.</summary>
    public static (float start, float length)[] Spans(CustomAnimData.AnimDataPack pack, ECustomAnimatable type)
    {
        var d = pack.tracks.Single(t => t.t == type).d;
        IEnumerable<DiscreteTimeSpan>? list = type switch
        {
            ECustomAnimatable.Head or ECustomAnimatable.Body => HingeTrackPayload.DeserializeFromBytes(d, out var h) ? h : null,
            ECustomAnimatable.Flip => FlipTrackPayload.DeserializeFromBytes(d, out var f) ? f : null,
            ECustomAnimatable.Speech => SpeechTrackPayload.DeserializeFromBytes(d, out var sp) ? sp : null,
            _ => LimbTrackPayload.DeserializeFromBytes(d, out var u, out _) ? u : null,
        };
        return (list ?? throw new InvalidOperationException(type + " does not read")).Select(s => (MathF.Round(s.fTimeOffset, 3), MathF.Round(s.fLength, 3))).ToArray();
    }

    public void Dispose() => game.Dispose();

    /// <summary>A text check that finds nothing and answers at once.</summary>
    private sealed class Passing : ITextModerationService
    {
        public System.Collections.IEnumerator PostRequest(string toCheck, Action<string> resultHandle)
        {
            resultHandle(toCheck);
            yield break;
        }
    }
}
