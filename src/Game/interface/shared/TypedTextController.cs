using Engine;
using Engine.UI;
using Game.world;

namespace Game.@interface;

/// <summary>
/// One speech bubble: its text, the written-text icon, the curse sound and a particle edge along its top
/// whose colour with the text's tells the speaker's state. Its owner places it and removes it when due.
/// </summary>
public sealed class TypedTextController : Component, IRectDimensionsChangeHandler
{
    private const int kMaxEdgeParticles = 100;
    public static readonly Color kSickEdge = new(0.87f, 0.66f, 0.17f, 1);
    public static readonly Color kWoundEdge = new(0.65f, 0, 0, 1);
    public static readonly Color kCursedCursingText = new(0.875f, 0, 0.875f, 1);
    public static readonly Color kCursingText = new(0.5f, 0, 0.5f, 1);

    public Text? text;
    public float sparsity = 12;
    public Image? icon;
    public AudioSource? audioSource;
    public AudioClip? curseSound;
    private ParticleSystem? m_particleSys;
    private RectTransform? m_rect;
    private float m_dueTime;
    private bool m_dying;
    private bool m_sick;
    private EPlayerTextType m_type;
    private string m_oriText = "";
    private bool m_cursed;
    private int m_oriSize = -1;
    private float m_oriHeight = -1;

    /// <summary>Room kept around the text (above and below together) when the bubble grows to hold it.</summary>
    public const float kTextPadding = 16;
    /// <summary>Room kept between the text and each side of the bubble: its lines wrap short of the bubble's edges.</summary>
    public const float kTextSideRoom = 16;

    public bool isDue => Time.time >= m_dueTime;
    public bool isDying => m_dying;
    public bool isSick => m_sick;
    public RectTransform rect => m_rect ??= this.Rect();
    public ParticleSystem particleSys => m_particleSys ??= GetComponentInChildren<ParticleSystem>(true) ?? gameObject.AddComponent<ParticleSystem>();
    /// <summary>The text now shown, before any colouring.</summary>
    public string shownText => m_oriText;

    protected override void Awake()
    {
        if (text != null) m_oriSize = text.fontSize;
        m_oriHeight = rect.sizeDelta.Y;
    }

    protected override void OnEnable()
    {
        if (text != null && m_oriSize > 0) text.fontSize = m_oriSize;
        particleSys.Stop(true);
        particleSys.Play();
    }

    public void OnRectTransformDimensionsChange()
    {
        FitHeight();
        RebuildEdge();
    }

    /// <summary>
    /// The bubble is as tall as its text needs at its present width (never lower than the template): a speech
    /// shows whole, the longest a speaker may say at the large size too, and a narrower bubble grows taller.
    /// </summary>
    public void FitHeight()
    {
        if (text == null || m_oriHeight <= 0) return;
        var height = MathF.Max(m_oriHeight, MathF.Ceiling(text.preferredHeight + kTextPadding));
        if (MathF.Abs(rect.sizeDelta.Y - height) > 0.5f) rect.sizeDelta = new System.Numerics.Vector2(rect.sizeDelta.X, height);
    }

    /// <summary>The edge runs along the top of the bubble, one particle per <see cref="sparsity"/> units.</summary>
    private void RebuildEdge()
    {
        var ps = particleSys;
        ps.Stop(true);
        var r = rect.rect;
        if (r.width <= 0 || r.height <= 0) return;
        ps.shape.radius = r.width / 2;
        ps.shape.position = new System.Numerics.Vector3(0, r.height / 2, 0);
        ps.maxParticles = EdgeLimit(r.width, sparsity);
        ps.Play();
    }

    /// <summary>No sparsity (zero or negative) means as many particles as allowed.</summary>
    internal static int EdgeLimit(float width, float sparsity) =>
        sparsity <= 0 ? kMaxEdgeParticles : (int)Math.Min(Math.Ceiling(width / 2 / sparsity), kMaxEdgeParticles);

    public void SetText(string text, float duration, EPlayerTextType type, bool cursed)
    {
        m_oriText = text;
        m_dueTime = Time.time + duration;
        m_type = type;
        m_cursed = cursed;
        if (icon != null) icon.gameObject.SetActive(type == EPlayerTextType.WrittenText);
        UpdateColorTheme(false, Color.black);
        ShowText(m_oriSize);
        if (type == EPlayerTextType.Cursing && audioSource != null)
        {
            audioSource.clip = curseSound;
            audioSource.Play();
        }
    }

    public void SetText(string text, float duration, Color textColor, int sizeLevel)
    {
        m_oriText = text;
        m_dueTime = Time.time + duration;
        m_type = EPlayerTextType.NormalSay;
        m_cursed = false;
        if (icon != null) icon.gameObject.SetActive(false);
        UpdateColorTheme(true, textColor);
        ShowText(sizeLevel == 1 && m_oriSize > 0 ? (int)MathF.Floor(m_oriSize * 1.5f) : m_oriSize);
    }

    // The speech is shown as it was said: its tags are text, not markup.
    private void ShowText(int size)
    {
        if (text == null) return;
        if (size > 0) text.fontSize = size;
        text.text = TextLayout.Escape(m_oriText);
        FitHeight();
    }

    public void SetDying(bool dying, bool sick)
    {
        m_dying = dying;
        m_sick = sick;
        UpdateColorTheme(false, Color.black);
        RebuildEdge();
    }

    public void RefreshText()
    {
        if (text != null) text.text = TextLayout.Escape(m_oriText);
    }

    /// <summary>A dying speaker's look wins over a given colour, and the curse looks over the plain ones.</summary>
    public void UpdateColorTheme(bool inputOverride, Color inputColor)
    {
        var (edge, ink) = Theme(m_dying, m_sick, m_cursed, m_type, inputOverride ? inputColor : null);
        particleSys.startColor = edge;
        if (text != null) text.color = ink;
    }

    internal static (Color edge, Color text) Theme(bool dying, bool sick, bool cursed, EPlayerTextType type, Color? overrideColor)
    {
        if (dying) return sick ? (kSickEdge, Color.black) : (kWoundEdge, Color.white);
        if (cursed) return (Color.black, type == EPlayerTextType.Cursing ? kCursedCursingText : Color.white);
        if (type == EPlayerTextType.Cursing) return (Color.white, kCursingText);
        return (Color.white, overrideColor ?? Color.black);
    }
}
