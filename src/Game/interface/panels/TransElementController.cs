using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;

namespace Game.@interface;

/// <summary>
/// One slot of the recipe book: a preview of an object on a paper button with its translated name, or a text
/// for the ids without a template (time, bare hand, mouth, ...). Tapping a slot with a preview raises
/// <see cref="clickedEvent"/> with the preview's own id.
/// </summary>
public sealed class TransElementController : Component
{
    public const float kMaxPreviewScale = 150f;

    /// <summary>Where the preview stands while the button is up; its size bounds the preview.</summary>
    public RectTransform? unpressedObjectRect;
    /// <summary>Where the preview stands while the button is down or not clickable.</summary>
    public RectTransform? pressedObjectRect;
    public Text? descText;
    /// <summary>The paper.</summary>
    public Image? buttonImage;
    /// <summary>Paper looks of a clickable slot, paired by index (up, down).</summary>
    public Sprite?[] unpressedButtons = Array.Empty<Sprite?>();
    public Sprite?[] pressedButtons = Array.Empty<Sprite?>();
    /// <summary>Paper looks of a slot that cannot be tapped.</summary>
    public Sprite?[] flatPapers = Array.Empty<Sprite?>();
    /// <summary>Draws the preview over the paper, clipped with the slot.</summary>
    public CanvasObjectView? previewView;
    /// <summary>(object id): a slot with a preview was tapped.</summary>
    public readonly EngineEvent<int> clickedEvent = new();

    private ObjectController? m_previewObj;
    /// <summary>The preview's collider bounds: their size and their centre's offset, unscaled.</summary>
    private Vector2 m_bounds, m_centre;
    private Vector3 m_offset;
    private TransButton? m_button;
    private TransitionPreviewController? m_panel;

    public ObjectController? previewObj => m_previewObj;
    /// <summary>The preview's bounds centre offset, scaled.</summary>
    public Vector3 offset => m_offset;
    public string description => descText?.text ?? "";
    public bool clickable => m_button?.button != null && m_button.button!.interactable;

    protected override void Awake()
    {
        m_button = GetComponentInChildren<TransButton>(true);
        m_button?.button?.onClick.AddListener(OnClicked);
    }

    /// <summary>The header's subject: the object with a paper chosen by clickable; an id without a template is an error.</summary>
    public void Display(int objectId, TransitionPreviewController panel, bool clickable)
    {
        SetButtonImages(clickable);
        if (!ShowPreview(objectId, panel))
        {
            Debug.LogError("ObjectId MUST be valid here!");
            return;
        }
        SetDescription(ObjectName(objectId), false);
    }

    /// <summary>A row's slot: the object, or a text for an id without a template, as actor or as target.</summary>
    public void Display(int objectId, bool isActor, TransitionPreviewController panel, bool eventually)
    {
        if (!ShowPreview(objectId, panel))
        {
            SetDescription(NoPreviewText(objectId, isActor), false);
            SetButtonImages(false);
            return;
        }
        SetDescription(ObjectName(objectId), eventually);
        SetButtonImages(true);
    }

    /// <summary>The text of a slot whose id has no template.</summary>
    public static string NoPreviewText(int objectId, bool isActor) => (isActor, objectId) switch
    {
        (true, -1) => CultureManager.Tr.ui("Time"),
        (true, 0) => CultureManager.Tr.ui("Bare hand"),
        (true, _) => CultureManager.Tr.ui("Unknown"),
        (false, -1) => CultureManager.Tr.ui("Bare ground"),
        (false, 0) => CultureManager.Tr.ui("Mouth"),
        _ => "Shouldn't happen",
    };

    public void DisplayNothing()
    {
        SetDescription(CultureManager.Tr.ui("Nothing"), false);
        SetButtonImages(false);
    }

    /// <summary>Releases the preview and hides the paper.</summary>
    public void Clear(TransitionPreviewController? panel)
    {
        if (m_previewObj != null)
        {
            m_previewObj!.transform.localScale = Vector3.One;
            if (panel != null) panel.ReleasePreviewObject(ref m_previewObj);
            else m_previewObj = null;
        }
        m_previewObj = null;
        if (previewView != null) previewView.target = null;
        buttonImage?.gameObject.SetActive(false);
    }

    public void SetDescription(string text, bool eventually)
    {
        if (descText == null) return;
        switch (GlobalSettingsManager.instance.firstLanguage)
        {
            case "zh":
            case "ja":
                descText.lineSpacing = 1f;
                text = CultureManager.CJLangReformat(text, 8, 3, " ");
                break;
            case "ko":
                descText.lineSpacing = 1f;
                break;
            default:
                descText.lineSpacing = 0.8f;
                break;
        }
        if (eventually) text += " " + CultureManager.Tr.ui("(Eventually)");
        descText.text = text;
    }

    public void SetButtonImages(bool clickable)
    {
        var button = m_button?.button;
        if (clickable && unpressedButtons.Length > 0)
        {
            var i = Random.Shared.Next(unpressedButtons.Length);
            if (buttonImage != null) buttonImage.sprite = unpressedButtons[i];
            if (button != null && i < pressedButtons.Length)
            {
                button.transition = ETransition.SpriteSwap;
                button.spriteState.pressedSprite = pressedButtons[i];
            }
        }
        else if (!clickable && flatPapers.Length > 0 && buttonImage != null)
            buttonImage.sprite = flatPapers[Random.Shared.Next(flatPapers.Length)];
        if (button != null) button.interactable = clickable;
        buttonImage?.gameObject.SetActive(true);
    }

    /// <summary>The preview scale that fits bounds into a rectangle: never above 150, and 1 for bounds without size.</summary>
    public static float PreviewScale(Vector2 rectSize, Vector2 bounds)
    {
        var s = float.PositiveInfinity;
        if (bounds.X > 0) s = MathF.Min(s, rectSize.X / bounds.X);
        if (bounds.Y > 0) s = MathF.Min(s, rectSize.Y / bounds.Y);
        if (float.IsInfinity(s) || float.IsNaN(s)) return 1f;
        return MathF.Min(s, kMaxPreviewScale);
    }

    private bool ShowPreview(int objectId, TransitionPreviewController panel)
    {
        m_panel = panel;
        m_previewObj = panel.CreatePreviewObject(objectId, out m_bounds, out m_centre);
        if (m_previewObj == null) return false;
        Scale(1);
        if (previewView != null)
        {
            previewView.space = panel.objectSpace;
            previewView.target = m_previewObj.transform;
        }
        Place();
        return true;
    }

    // The preview fits its rectangle at the size the rectangle is drawn: one unit of the slot covers
    // unitsInSpace units of the previews' space (less than one where the slot's row is shrunk into its cell).
    private void Scale(float unitsInSpace)
    {
        var s = PreviewScale(unpressedObjectRect != null ? unpressedObjectRect.rect.size : Vector2.Zero, m_bounds) * unitsInSpace;
        m_previewObj!.transform.localScale = new Vector3(s, s, 1);
        m_offset = new Vector3(m_centre * s, 0);
    }

    // After every per-frame step: the preview follows its rectangle, the centre of its bounds on it.
    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (m_previewObj == null || m_panel == null) return;
        var space = m_panel.objectSpace;
        var button = m_button?.button;
        var down = button == null || !button!.interactable || m_button!.pressed;
        var rect = down ? pressedObjectRect : unpressedObjectRect;
        if (space == null || rect == null) return;
        Scale(UnitsIn(space!, rect!));
        var p = space!.PointOf(rect!);
        m_previewObj!.transform.localPosition = new Vector3(p, 0) - m_offset;
    }

    /// <summary>How many units of the space one unit of the element covers, as both are drawn.</summary>
    private static float UnitsIn(CanvasObjectSpace space, RectTransform element)
    {
        var of = element.localToCanvas;
        var to = space.Rect().localToCanvas;
        var unit = new Vector2(to.M11, to.M12).Length();
        return unit > 0 ? new Vector2(of.M11, of.M12).Length() / unit : 1;
    }

    private void OnClicked()
    {
        if (m_previewObj != null) clickedEvent.Invoke(m_previewObj!.id);
    }

    private static string ObjectName(int objectId)
    {
        var data = ObjectManager.singleton?.GetOriginalRawData(objectId);
        return data == null ? "" : CultureManager.Tr.objects(ObjectManager.TrimComments(data.description));
    }
}
