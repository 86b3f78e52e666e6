using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;

namespace Game.@interface;

/// <summary>
/// The recipe book's header: the subject with its title ("Use …", "Create …" or "… is a natural resource"),
/// the make-mode arrow and the back button. Its preview shows only inside <see cref="previewMask"/>.
/// </summary>
public sealed class TransHeaderController : Component
{
    public TransElementController? subjectElement;
    public Text? headerText;
    /// <summary>Shown in make mode.</summary>
    public GameObject? arrowImage;
    public Button? goBackButton;
    /// <summary>An object with a sprite mask that covers the header, or none.</summary>
    public GameObject? previewMask;
    /// <summary>The back button was pressed.</summary>
    public readonly EngineEvent goBackClicked = new();
    private TransitionPreviewController? m_parent;
    private SpriteMask? m_mask;

    public TransitionPreviewController? parent { get => m_parent; set => m_parent = value; }
    public string title => headerText?.text ?? "";
    public bool backShown => goBackButton != null && goBackButton!.gameObject.activeSelf;

    protected override void Awake()
    {
        goBackButton?.onClick.AddListener(() =>
        {
            goBackClicked.Invoke();
            m_parent?.PlayClick();
        });
        subjectElement?.clickedEvent.AddListener(id =>
        {
            if (m_parent == null) return;
            m_parent!.Display(id, EPickedLocation.Ingredient);
            m_parent.PlayClick();
        });
        m_mask = previewMask != null ? previewMask!.GetComponent<SpriteMask>() : null;
        if (subjectElement?.previewView is { } view) view.mask = m_mask;
    }

    protected override void Start() => PlaceMask();

    // The header's rectangle may change with the window; the mask keeps covering it.
    protected override void LateUpdate() => PlaceMask();

    protected override void OnDestroy()
    {
        if (previewMask != null) Destroy(previewMask!);
    }

    private void PlaceMask()
    {
        if (previewMask == null || m_parent?.objectSpace is not { } space) return;
        // The mask lies in the previews' space, so it moves with the panel as they do.
        if (!previewMask!.transform.hasParent || !ReferenceEquals(previewMask.transform.parent, space.transform))
            previewMask.transform.SetParent(space.transform, false);
        var rect = this.Rect().rect;
        var size = m_mask?.sprite?.size ?? m_mask?.size ?? Vector2.One;
        if (size.X <= 0 || size.Y <= 0) return;
        var t = previewMask!.transform;
        t.localScale = new Vector3(rect.width / size.X, rect.height / size.Y, 1);
        t.localPosition = new Vector3(space.PointOf(this.Rect()), 0);
    }

    /// <summary>Shows subject S picked as loc; 0 clears the header.</summary>
    public void Display(int objectId, EPickedLocation loc)
    {
        if (objectId == 0) { Clear(); return; }
        var make = loc == EPickedLocation.Ingredient;
        if (subjectElement != null && m_parent != null)
        {
            subjectElement.Display(objectId, m_parent, !make);
            var preview = subjectElement.previewObj;
            if (previewMask != null && preview != null) preview!.SetHighlighted(-2, null);
            if (preview != null && headerText != null) headerText.text = Title(objectId, make);
        }
        SetupIndicatorImage(make, loc);
        SetupButton(loc);
    }

    /// <summary>The header's title for a subject.</summary>
    public static string Title(int objectId, bool make)
    {
        var om = ObjectManager.singleton;
        var data = om?.GetOriginalRawData(objectId);
        var name = SubjectName(objectId);
        if (!make) return CultureManager.Format(CultureManager.Tr.ui("Use {0:object name}"), name);
        var natural = om != null && objectId > 0 && objectId <= om.originalMaxId && data is { mapChance: > 0 };
        return CultureManager.Format(CultureManager.Tr.ui(natural ? "{0:object name} is a natural resource" : "Create {0:object name}"), name);
    }

    /// <summary>The translated name of an object's authored template; empty without one.</summary>
    public static string SubjectName(int objectId)
        => ObjectManager.singleton?.GetOriginalRawData(objectId) is { } data ? CultureManager.Tr.objects(ObjectManager.TrimComments(data.description)) : "";

    public void SetupIndicatorImage(bool on, EPickedLocation loc) => arrowImage?.SetActive(on && loc == EPickedLocation.Ingredient);

    /// <summary>
    /// The back button shows in make mode while there is a subject to go back to; with an empty history it
    /// is hidden, and pressing it then does nothing.
    /// </summary>
    public void SetupButton(EPickedLocation loc)
        => goBackButton?.gameObject.SetActive(loc == EPickedLocation.Ingredient && m_parent != null && m_parent!.historyCount > 0);

    public void Clear()
    {
        subjectElement?.Clear(m_parent);
        if (headerText != null) headerText.text = "";
        arrowImage?.SetActive(false);
        goBackButton?.gameObject.SetActive(false);
    }
}
