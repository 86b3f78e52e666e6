using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A choice among options. Pressing it opens a list of the options below it (above when there is no room)
/// over everything else on its canvas; choosing one sets <see cref="value"/> and closes the list, as does
/// pressing anywhere outside it. <see cref="onValueChanged"/> is raised for changes made by the user or
/// through <see cref="value"/>, never by <see cref="SetValueWithoutNotify"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>One option: a text and an optional image (a swatch, an icon); a derived option may carry a value of its own.</summary>
    [Serializable]
    public class OptionData
    {
        public string text = "";
        public Sprite? image;
        public OptionData() { }
        public OptionData(string text, Sprite? image = null) { this.text = text; this.image = image; }
    }

    public Text? captionText;
    public Image? captionImage;
    public List<OptionData> options = new();
    [SerializeField] private int m_value;
    public int itemFontSize = 28;
    /// <summary>The open list's greatest height in canvas units; it is never taller than its options or 60% of the canvas.</summary>
    public float popupHeight = float.PositiveInfinity;
    /// <summary>Whether the open list scrolls; without scrolling the options below its height are out of reach.</summary>
    public bool popupScrollable = true;
    public readonly EngineEvent<int> onValueChanged = new();
    private GameObject? m_list;

    public int value
    {
        get => m_value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        var changed = v != m_value;
        m_value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public bool isShown => m_list is not null && EngineObject.IsAlive(m_list);

    /// <summary>The height of one item of the open list: the drop-down's own, 40 at least.</summary>
    public float itemHeight => Math.Max(40, this.Rect().canvasRect.height);

    /// <summary>The open list's root (blocker, panel and items), or null while closed.</summary>
    public GameObject? listObject => isShown ? m_list : null;

    public void AddOptions(List<string> texts) { foreach (var t in texts) options.Add(new OptionData(t)); RefreshShownValue(); }
    public void AddOptions(List<OptionData> list) { options.AddRange(list); RefreshShownValue(); }

    public void ClearOptions()
    {
        options.Clear();
        m_value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        var opt = m_value >= 0 && m_value < options.Count ? options[m_value] : null;
        if (captionText is not null && EngineObject.IsAlive(captionText)) captionText.text = opt?.text ?? "";
        if (captionImage is not null && EngineObject.IsAlive(captionImage))
        {
            captionImage.sprite = opt?.image;
            captionImage.enabled = opt?.image is not null;
        }
    }

    protected internal override void OnEnable() => RefreshShownValue();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (isShown) Hide(); else Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (isShown || !isActiveAndEnabled) return;
        var canvas = Canvas.RootOf(this);
        if (canvas is null) return;
        var root = UIFactory.CreateElement(canvas.transform, "Dropdown List");
        root.Stretch();
        m_list = root.gameObject;
        // A clear cover over the whole canvas: a press beside the list closes it, and nothing beneath takes
        // the press meanwhile. It is no control of its own, so what it covers reads as out of use, and the
        // list over it is the one thing to use, as a dialog over its backdrop.
        var cover = UIFactory.CreateImage(root.transform, "Cover", Color.clear);
        cover.rectTransform.Stretch();
        cover.gameObject.AddComponent<ListCover>().owner = this;

        var panel = UIFactory.CreatePanel(root.transform, "Panel", UIFactory.kPanelColor);
        panel.gameObject.AddComponent<RectMask2D>();
        var scroll = panel.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = popupScrollable;
        var content = UIFactory.CreateElement(panel.transform, "Content");
        scroll.content = content;
        var items = new List<RectTransform>();
        for (var i = 0; i < options.Count; i++)
        {
            var index = i;
            var item = UIFactory.CreateButton(content.transform, "Item " + i, options[i].text, itemFontSize);
            ((Image)item.targetGraphic!).color = i == m_value ? kChosenItemColor : UIFactory.kWidgetColor;
            if (options[i].image is { } sprite)
            {
                var icon = UIFactory.CreateImage(item.transform, "Image", Color.white, sprite);
                icon.raycastTarget = false;
                icon.preserveAspect = true;
                icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), Vector2.Zero);
            }
            item.onClick.AddListener(() => { Hide(); value = index; });
            items.Add(item.Rect());
        }
        var layout = root.gameObject.AddComponent<ListLayout>();
        (layout.owner, layout.canvas, layout.panel, layout.content, layout.items) = (this, canvas, panel.rectTransform, content, items);
        layout.Arrange();
    }

    /// <summary>
    /// Places the open list under (or over) the drop-down, as wide as it and its items as tall as it: when it
    /// opens and in every layout pass after, so that it follows the drop-down when the screen changes its size
    /// or its shape.
    /// </summary>
    private sealed class ListLayout : Component, ILayoutController
    {
        public Dropdown? owner;
        public Canvas? canvas;
        public RectTransform? panel, content;
        public List<RectTransform> items = new();

        public void SetLayoutHorizontal() => Arrange();

        public void SetLayoutVertical() { }

        public void Arrange()
        {
            if (owner is null || canvas is null || panel is null || content is null || !EngineObject.IsAlive(owner)) return;
            var mine = owner.Rect().canvasRect;
            var itemHeight = owner.itemHeight;
            var listHeight = Math.Min(Math.Min(itemHeight * items.Count, owner.popupHeight), canvas.canvasSize.Y * 0.6f);
            // Below when it fits there, else on the roomier side, and never past the canvas's edge (the list scrolls).
            var roomBelow = Math.Max(0, mine.yMin);
            var roomAbove = Math.Max(0, canvas.canvasSize.Y - mine.yMax);
            var below = roomBelow >= listHeight || roomBelow >= roomAbove;
            listHeight = Math.Min(listHeight, below ? roomBelow : roomAbove);
            panel.Place(Vector2.Zero, Vector2.Zero, new Vector2(0, below ? 1 : 0),
                below ? new Vector2(mine.xMin, mine.yMin) : new Vector2(mine.xMin, mine.yMax), new Vector2(mine.width, listHeight));
            content.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), content.anchoredPosition, new Vector2(0, itemHeight * items.Count));
            for (var i = 0; i < items.Count; i++)
            {
                items[i].Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -itemHeight * i), new Vector2(0, itemHeight));
                if (items[i].transform.Find("Image")?.GetComponent<RectTransform>() is { } icon) icon.sizeDelta = new Vector2(itemHeight - 12, itemHeight - 12);
            }
        }
    }

    public void Hide()
    {
        if (m_list is not null && EngineObject.IsAlive(m_list)) EngineObject.Destroy(m_list);
        m_list = null;
    }

    /// <summary>The chosen option's ground in the open list: the accent darkened, so its light label keeps a contrast of 5.</summary>
    public static readonly Color kChosenItemColor = new(0.16f, 0.38f, 0.68f, 1);

    /// <summary>The open list's cover: a press on it closes the list.</summary>
    private sealed class ListCover : Component, IPointerClickHandler
    {
        public Dropdown? owner;

        public void OnPointerClick(PointerEventData e) => owner?.Hide();
    }
}
