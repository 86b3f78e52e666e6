using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;

namespace Game.animation;

/// <summary>
/// Builds the animation editor's scene over three frames: portrait, a person of one of the 27 bodies posed by
/// the figure, the editing screen and the file list; the stored orientation returns when the scene ends.
/// </summary>
public sealed class CustomAnimSceneController : Component
{
    /// <summary>Reference units kept free above the person's head, lifted as in a jump, where the speech bubble stands.</summary>
    public const float kBubbleRoom = 90;
    /// <summary>Reference units between the person's feet and the foot of its area.</summary>
    public const float kFootRoom = 10;

    public static readonly int[] kPersonIds =
    {
        10045, 10046, 10047, 10048, 1007, 1008, 1009, 1010, 1628, 1629, 19, 2403, 2404, 2462, 2464, 347, 350, 351, 352, 353, 354, 355,
        10900, 10901, 10902, 10903, 10904,
    };

    private static readonly RunValue<Func<int, int>> s_pickIndex = new(() => n => System.Random.Shared.Next(n));

    /// <summary>The random source of the person's body, for the run: an index below the count given.</summary>
    public static Func<int, int> pickIndex { get => s_pickIndex.value; set => s_pickIndex.value = value; }

    public GameObject? uiControllerTemplate, selectorTemplate;
    public Canvas canvas = null!;

    private WorldMap? m_map;
    private ObjectController? m_playerObject;
    private CustomAnimEditingUIController? m_uiController;

    public ObjectController? playerObject => m_playerObject;
    public CustomAnimEditingUIController? uiController => m_uiController;

    public static void Register() => SceneManager.Register(SceneNames.kCustomAnimator, Build);

    private static void Build()
    {
        var canvas = ScreenLayout.SceneCanvas();
        if (ObjectManager.singleton == null) new GameObject("Object Manager").AddComponent<ObjectManager>();
        var scene = new GameObject("CustomAnimScene");
        var map = new GameObject("PreviewWorld");
        map.AddComponent<WorldMap>().InitDimension(1);
        var controller = scene.AddComponent<CustomAnimSceneController>();
        controller.canvas = canvas;
        controller.uiControllerTemplate = Resources.Load<GameObject>(CustomAnimEditingUIController.kTemplate);
        controller.selectorTemplate = Resources.Load<GameObject>(CustomAnimEditingUIController.kSelectorTemplate);
    }

    protected override void Start() => StartCoroutine(BuildScene());

    private IEnumerator BuildScene()
    {
        Screen.orientation = EScreenOrientation.Portrait;
        yield return null;

        m_map = FindObjectOfType<WorldMap>();
        var id = kPersonIds[Math.Clamp(pickIndex(kPersonIds.Length), 0, kPersonIds.Length - 1)];
        m_playerObject = ObjectManager.singleton?.CreateNewObject(id, m_map, false);
        m_uiController = FindObjectOfType<CustomAnimEditingUIController>();
        if (m_uiController == null && uiControllerTemplate != null)
            m_uiController = Instantiate(uiControllerTemplate, canvas.transform, false).GetComponent<CustomAnimEditingUIController>();
        if (m_uiController == null)
        {
            Debug.LogError("the animation editor's screen is missing");
            yield break;
        }
        var ragdoll = FindObjectOfType<RagdollUIController>() ?? RagdollUIController.Build(m_uiController.ragdollPanel.transform);
        ragdoll.transform.SetParent(m_uiController.ragdollPanel.transform, false);
        if (m_playerObject != null)
        {
            if (m_playerObject.GetComponent<PlayerController>() is { } player) DestroyImmediate(player);
            var nudity = m_playerObject.gameObject.AddComponent<NudityController>();
            nudity.nudity = GlobalSettingsManager.instance.nudityInLobby;
            m_playerObject.gameObject.AddComponent<CustomAnimPlaybackWrapper>();
            m_playerObject.SetAnimationType(EAnimType.free);
            m_playerObject.SetCurrentAge(20);
            ragdoll.SetCharacterObject(m_playerObject);
        }
        else Debug.LogError("the person " + id + " of the animation editor is not in the object set");
        float r = Screen.height / (float)Math.Max(1, Screen.width);
        var t = MathUtil.InverseLerp(1.3f, 1.78f, Math.Clamp(r, 1.3f, 1.78f));
        ragdoll.scale = 1.4f + t * (1.8f - 1.4f);
        if (m_playerObject != null && m_uiController.personView is { space: { } space } view) ShowUnderFigure(m_playerObject, ragdoll, view, space);
        yield return null;

        var selector = FindObjectOfType<CustomAnimSelectionUIController>();
        if (selector == null && selectorTemplate != null)
            selector = Instantiate(selectorTemplate, m_uiController.transform, false).GetComponent<CustomAnimSelectionUIController>();
        selector!.Initialize();
        m_uiController.Initialize(ragdoll, selector);
    }

    /// <summary>
    /// Puts the person on the canvas under the figure: hips on the figure's hip, legs as long as the figure's,
    /// drawn by the screen's person view. The speech bubble finds the head through the same space.
    /// </summary>
    private static void ShowUnderFigure(ObjectController person, RagdollUIController ragdoll, CanvasObjectView view, CanvasObjectSpace space)
    {
        var origin = person.transform.position;
        var hip = person.currentFrontFoot is { transform.parent.parent: { } upper } ? upper.position - origin : new Vector3(0, 0.46f, 0);
        var foot = person.currentFrontFoot is { } f ? f.transform.position - origin : Vector3.Zero;
        var legs = (hip - foot).Length();
        var s = 2 * RagdollUIController.kLegSegment * ragdoll.scale / (legs > 0.01f ? legs : 0.46f);
        float top = hip.Y + 0.8f, bottom = 0;
        foreach (var c in person.GetComponentsInChildren<Collider2D>(true))
        {
            top = MathF.Max(top, c.bounds.yMax - origin.Y);
            bottom = MathF.Min(bottom, c.bounds.yMin - origin.Y);
        }
        bottom = MathF.Min(bottom, hip.Y);
        var area = space.Rect().rect;
        // Either kind can be chosen at any time, so the area holds the person lifted as in a jump with the
        // bubble's room over its head: a person too tall for that is drawn smaller, and it stands at the
        // foot of the area, where a jump lifts it into the room left above.
        var tall = top - bottom + RagdollUIController.JumpHeight(person.currentAge);
        s = MathF.Min(s, (area.height - kBubbleRoom - 2 * kFootRoom) / tall);
        StandFigureAt(ragdoll, space, area.yMin + kFootRoom + (hip.Y - bottom) * s);
        // The figure's hip is the foot of its body bar, on its middle line; its legs hang either side of it.
        var figureHip = space.Rect().CanvasToLocal(FigureSpace.Rect(ragdoll.body.hingeConstraints).canvasPosition);
        // The figure's limbs hang where the person's do, so each hand and foot handle lies on its own part.
        var k = s / ragdoll.scale;
        RagdollUIController.LimbPlace At(ObjectPartController? end)
        {
            if (end is not { transform.parent.parent: { } upper } || end.GetComponent<SpriteRenderer>() is not { } drawn) return default;
            var lower = end.transform.parent;
            var b = drawn.bounds;
            var tip = new Vector3((b.min + b.max) / 2, 0);
            return new(new Vector2(upper.position.X - origin.X, upper.position.Y - origin.Y - hip.Y) * k,
                (lower.position - upper.position).Length() * k, (tip - lower.position with { Z = 0 }).Length() * k);
        }
        ragdoll.HangLimbsAt(At(person.currentBackHand), At(person.currentFrontHand), At(person.currentBackFoot), At(person.currentFrontFoot));
        // The head and body handles lie on the middles of the head and the body, the head's joint on the neck.
        Vector2 Local(Vector3 world) => new Vector2(world.X - origin.X, world.Y - origin.Y - hip.Y) * k;
        Vector2 Middle(ObjectPartController? p) => p?.GetComponent<SpriteRenderer>() is { } r ? Local(new Vector3((r.bounds.min + r.bounds.max) / 2, 0)) : default;
        if (person.currentHead is { } head && person.currentBody is { } body)
            ragdoll.PlaceHinges(Local(head.transform.position), Middle(head), Middle(body));
        person.transform.SetParent(space.transform, false);
        person.transform.localScale = new Vector3(s, s, 1);
        // Its origin (the line it turns about when it faces the other way) on the figure's, its hips at the figure's height.
        person.transform.localPosition = new Vector3(figureHip.X, figureHip.Y - hip.Y * s, 0);
        view.target = person.transform;
        ragdoll.speechCtrl.objectSpace = space;
        ragdoll.speechCtrl.objectScale = s;
    }

    /// <summary>Moves the figure up or down so that its hip stands at the height <paramref name="hipY"/> of the space.</summary>
    private static void StandFigureAt(RagdollUIController ragdoll, CanvasObjectSpace space, float hipY)
    {
        var scaler = FigureSpace.Rect(ragdoll.scaler);
        var hip = FigureSpace.Rect(ragdoll.body.hingeConstraints).canvasPosition;
        var local = space.Rect().CanvasToLocal(hip);
        var to = Vector2.Transform(local with { Y = hipY }, space.Rect().localToCanvas);
        FigureSpace.PlaceAt(scaler, scaler.canvasPosition + (to - hip));
    }

    protected override void OnDestroy()
    {
        var settings = GlobalSettingsManager.instance;
        settings.orientationMode = settings.orientationMode;
    }
}
