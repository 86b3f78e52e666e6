using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;

namespace Game.@interface;

// The recipe book's templates (panel, row, slot, both headers) and its two layouts. Sizes are reference
// units of a 1920 × 1080 canvas matched by height, the display's own units.
public sealed partial class TransitionPreviewController
{
    public const string kTemplate = "UI/RecipeBook";
    public const string kRowTemplate = "UI/RecipeBookRow";
    public const string kSlotTemplate = "UI/RecipeBookSlot";
    public const string kLandscapeHeaderTemplate = "UI/RecipeBookHeaderLandscape";
    public const string kPortraitHeaderTemplate = "UI/RecipeBookHeaderPortrait";
    public const string kArt = "Book/";
    public const float kLandscapeTop = 100, kLandscapeWidth = 520, kPortraitHeight = 680, kNotchExtra = 80;
    private const float kLandscapeHeaderHeight = 310, kPortraitHeaderWidth = 260;
    /// <summary>The header's margin, and the height of its row of the arrow and Back.</summary>
    private const float kHeaderEdge = 20, kButtonRow = 80;
    private static readonly Vector2 kCell = new(500, 300);
    /// <summary>The empty list's note: its margin from the list's edges.</summary>
    private const float kNoteMargin = 40;
    /// <summary>A slot: its paper, and under it room for two lines of its name.</summary>
    private static readonly Vector2 kSlotSize = new(190, 290);
    private const float kSlotNameHeight = 2 * kTextSize + 14;
    /// <summary>
    /// The book's texts: the offline tutorial shows the display letterboxed, where this is the least that reads;
    /// upright a row shrinks to about two thirds into the list beside the header, and this still reads there.
    /// </summary>
    private const int kTextSize = ScreenLayout.kLetterboxedLeastTextSize;
    private static readonly Color kInk = new(0.27f, 0.2f, 0.12f, 1);

    public static void Register()
    {
        Resources.RegisterTemplate(kSlotTemplate, () => BuildSlot(null).gameObject);
        Resources.RegisterTemplate(kRowTemplate, BuildRow);
        Resources.RegisterTemplate(kLandscapeHeaderTemplate, () => BuildHeader(true));
        Resources.RegisterTemplate(kPortraitHeaderTemplate, () => BuildHeader(false));
        Resources.RegisterTemplate(kTemplate, BuildPanel);
    }

    private static Sprite? Art(string name) => Resources.Load<Sprite>(kArt + name);
    private static Sprite?[] Arts(string name, int n) => Enumerable.Range(0, n).Select(i => Art(name + i)).ToArray();

    private static GameObject BuildPanel()
    {
        var canvas = UIFactory.CreateCanvas("RecipeBook", new Vector2(1920, 1080), 1);
        var root = canvas.transform;
        var book = canvas.gameObject.AddComponent<TransitionPreviewController>();
        book.clickAudio = canvas.gameObject.AddComponent<AudioSource>();
        book.clickAudio.clip = Resources.Load<AudioClip>(kArt + "click");

        var map = new GameObject("PreviewWorld");
        map.transform.SetParent(root, false);
        book.previewWorld = map.AddComponent<WorldMap>();

        var panel = UIFactory.CreateImage(root, "BookPanel", Color.white, Art("panel"));
        panel.type = EImageType.Sliced;
        book.uiPanel = panel.rectTransform;

        var scroll = UIFactory.CreateElement(panel.transform, "Rows");
        scroll.Stretch();
        var sr = scroll.gameObject.AddComponent<ScrollRect>();
        var viewport = UIFactory.CreateElement(scroll.transform, "Viewport");
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        // Catches drags anywhere in the list, between the rows too.
        var catcher = UIFactory.CreateImage(viewport.transform, "DragArea", new Color(0, 0, 0, 0));
        catcher.rectTransform.Stretch();
        var content = UIFactory.CreateElement(viewport.transform, "Content");
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = kCell;
        grid.spacing = new Vector2(10, 10);
        grid.padding = new RectOffset { left = 10, right = 10, top = 10, bottom = 0 };
        content.gameObject.AddComponent<ContentSizeFitter>();
        sr.viewport = viewport;
        sr.content = content;
        sr.movementType = EMovementType.Clamped;
        book.scrollRect = sr;
        book.activeQuaterRoot = content.transform;
        // In the list's place, so it follows the list in both layouts; from the list's top down, with all of the
        // list's height to wrap into where the list is narrow (upright, beside the header).
        var note = UIFactory.CreateText(scroll.transform, "EmptyNote", "", kTextSize, kInk, ETextAnchor.UpperCenter);
        note.rectTransform.Stretch();
        (note.rectTransform.offsetMin, note.rectTransform.offsetMax) = (new Vector2(kNoteMargin, kNoteMargin), new Vector2(-kNoteMargin, -kNoteMargin));
        note.gameObject.SetActive(false);
        book.emptyNote = note;

        var objects = UIFactory.CreateElement(panel.transform, "Objects");
        objects.Stretch();
        objects.gameObject.AddComponent<CanvasObjectSpace>();
        book.objectRoot = objects.transform;

        var idle = UIFactory.CreateElement(root, "IdleRows");
        book.disabledQuaterRoot = idle.transform;

        book.transQuaterPrefab = Resources.Load<GameObject>(kRowTemplate)?.GetComponent<TransQuaterController>();
        book.landscapeHeaderPrefab = Resources.Load<GameObject>(kLandscapeHeaderTemplate)?.GetComponent<TransHeaderController>();
        book.portraitHeaderPrefab = Resources.Load<GameObject>(kPortraitHeaderTemplate)?.GetComponent<TransHeaderController>();
        return canvas.gameObject;
    }

    /// <summary>A slot: the paper button, the two places of its preview, the preview's drawing and the name below.</summary>
    private static TransElementController BuildSlot(Transform? parent)
    {
        var slot = UIFactory.CreateElement(parent!, "Slot");
        slot.sizeDelta = kSlotSize;
        var ui = slot.gameObject.AddComponent<TransElementController>();
        var paper = UIFactory.CreateImage(slot.transform, "Paper", Color.white, Art("paper0"));
        paper.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(180, 170));
        var button = paper.gameObject.AddComponent<Button>();
        button.transition = ETransition.SpriteSwap;
        paper.gameObject.AddComponent<TransButton>().button = button;
        ui.buttonImage = paper;
        var up = UIFactory.CreateElement(paper.transform, "Unpressed");
        up.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(130, 120));
        var down = UIFactory.CreateElement(paper.transform, "Pressed");
        down.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -2), new Vector2(130, 120));
        (ui.unpressedObjectRect, ui.pressedObjectRect) = (up, down);
        var view = UIFactory.CreateElement(slot.transform, "Preview").gameObject.AddComponent<CanvasObjectView>();
        view.rectTransform.Stretch();
        ui.previewView = view;
        var desc = UIFactory.CreateText(slot.transform, "Name", "", kTextSize, kInk, ETextAnchor.MiddleCenter);
        desc.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(kSlotSize.X, kSlotNameHeight));
        desc.raycastTarget = false;
        ui.descText = desc;
        ui.unpressedButtons = Arts("paper", 3);
        ui.pressedButtons = Arts("paperDown", 3);
        ui.flatPapers = Arts("paperFlat", 2);
        paper.gameObject.SetActive(false);
        return ui;
    }

    private static GameObject BuildRow()
    {
        var row = UIFactory.CreateElement(null!, "Row");
        row.sizeDelta = kCell;
        var ui = row.gameObject.AddComponent<TransQuaterController>();
        // The row's pieces stand on a body of a landscape cell's size, which shrinks evenly into a smaller
        // cell (the upright list's), so a whole recipe shows however narrow the list is.
        var body = UIFactory.CreateElement(row.transform, "Body");
        body.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, kCell);
        body.gameObject.AddComponent<FitInParent>().margin = 0;
        ui.leftImage = Sign(body.transform, "LeftSign", 30);
        var elements = UIFactory.CreateElement(body.transform, "Elements");
        elements.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(430, kSlotSize.Y));
        var grid = elements.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = kSlotSize;
        grid.spacing = new Vector2(50, 0);
        grid.constraint = EGridConstraint.FixedColumnCount;
        grid.constraintCount = 2;
        ui.elementRoot = elements.transform;
        ui.rightImage = Sign(body.transform, "RightSign", 60 + kSlotSize.X + 25);
        ui.elementPrefab = Resources.Load<GameObject>(kSlotTemplate)?.GetComponent<TransElementController>();
        ui.plusSigns = Arts("plus", 2);
        ui.rightArrows = Arts("arrow", 2);
        return row.gameObject;
    }

    private static Image Sign(Transform row, string name, float x)
    {
        var sign = UIFactory.CreateImage(row, name, Color.white, Art("plus0"));
        sign.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(x, 30), new Vector2(44, 44));
        sign.raycastTarget = false;
        return sign;
    }

    /// <summary>
    /// A header: the subject's slot, the title, the make-mode arrow, the back button and the mask its preview
    /// shows in. The landscape one lies across the top of the panel, the portrait one down its left side.
    /// </summary>
    private static GameObject BuildHeader(bool landscapeHeader)
    {
        var bg = UIFactory.CreateImage(null!, landscapeHeader ? "LandscapeHeader" : "PortraitHeader", Color.white, Art("header"));
        bg.type = EImageType.Sliced;
        var ui = bg.gameObject.AddComponent<TransHeaderController>();
        var slot = BuildSlot(bg.transform);
        ui.subjectElement = slot;
        var title = UIFactory.CreateText(bg.transform, "Title", "", kTextSize, kInk, ETextAnchor.MiddleLeft);
        title.raycastTarget = false;
        ui.headerText = title;
        var arrow = UIFactory.CreateImage(bg.transform, "MakeArrow", Color.white, Art("arrow0"));
        arrow.transform.localScale = new Vector3(-1, 1, 1);
        arrow.raycastTarget = false;
        ui.arrowImage = arrow.gameObject;
        var back = TranslatedLabel.CreateButton(bg.transform, "BackButton", "Back", kTextSize);
        ui.goBackButton = back;
        // Each piece has a place of its own: the slot by its own edge (its pivot is the anchor's point), the
        // arrow and Back in a row of their own, the title in the room that is left.
        if (landscapeHeader)
        {
            bg.rectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, kLandscapeHeaderHeight));
            slot.Rect().Place(new Vector2(0, 0.5f), new Vector2(kHeaderEdge, 0), kSlotSize);
            var left = 2 * kHeaderEdge + kSlotSize.X;
            // Centred on its point: the arrow is drawn mirrored about its pivot.
            arrow.rectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(left + 22, -kButtonRow / 2), new Vector2(44, 44));
            back.Rect().Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-kHeaderEdge, -kButtonRow / 2), new Vector2(150, kButtonRow - 20));
            title.rectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
            title.rectTransform.offsetMin = new Vector2(left, kHeaderEdge);
            title.rectTransform.offsetMax = new Vector2(-kHeaderEdge, -kButtonRow);
        }
        else
        {
            bg.rectTransform.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(kPortraitHeaderWidth, 0));
            slot.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -kHeaderEdge), kSlotSize);
            var below = kHeaderEdge + kSlotSize.Y;
            arrow.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -below - 10), new Vector2(44, 44));
            title.alignment = ETextAnchor.UpperCenter;
            title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -below - 60), new Vector2(kPortraitHeaderWidth - 2 * kHeaderEdge, 190));
            back.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(150, kButtonRow - 20));
        }
        // Upright, where a unit is larger, a long name may shrink to the least size; wide the header is the
        // one the letterboxed tutorial shows, so its title keeps the display's least size and wraps.
        (title.resizeTextForBestFit, title.resizeTextMinSize, title.resizeTextMaxSize) = (!landscapeHeader, ScreenLayout.kLeastTextSize, title.fontSize);
        var mask = new GameObject("PreviewMask");
        mask.transform.SetParent(bg.transform, false);
        mask.AddComponent<SpriteMask>().sprite = Art("mask");
        ui.previewMask = mask;
        arrow.gameObject.SetActive(false);
        back.gameObject.SetActive(false);
        return bg.gameObject;
    }

    private const float kContentPad = 10;

    private void LayoutLandscape()
    {
        var extra = GlobalSettingsManager.isiPhoneX ? kNotchExtra : 0;
        ReplaceHeader(landscapeHeaderPrefab);
        if (uiPanel != null)
        {
            uiPanel.anchorMin = Vector2.Zero;
            uiPanel.anchorMax = new Vector2(0, 1);
            uiPanel.pivot = Vector2.Zero;
            uiPanel.sizeDelta = new Vector2(kLandscapeWidth + extra, uiPanel.sizeDelta.Y);
            uiPanel.offsetMin = new Vector2(uiPanel.offsetMin.X, 0);
            uiPanel.offsetMax = new Vector2(uiPanel.offsetMax.X, -kLandscapeTop);
            uiPanel.anchoredPosition = SlidePosition(m_uiOffset);
        }
        LayoutList(true, new RectOffset { left = (int)kContentPad, right = (int)kContentPad, top = (int)kContentPad, bottom = (int)MathF.Round(kCell.Y) });
        if (m_currHeader != null)
        {
            var h = m_currHeader.Rect();
            h.offsetMin = new Vector2(extra, h.offsetMin.Y);
        }
        if (scrollRect != null)
        {
            var s = scrollRect.Rect();
            var headerHeight = m_currHeader != null ? m_currHeader.Rect().rect.height : 0;
            s.offsetMax = new Vector2(s.offsetMax.X, -headerHeight);
            s.offsetMin = new Vector2(extra, s.offsetMin.Y);
        }
    }

    private void LayoutPortrait()
    {
        var extra = GlobalSettingsManager.isiPhoneX ? kNotchExtra : 0;
        ReplaceHeader(portraitHeaderPrefab);
        if (uiPanel != null)
        {
            uiPanel.anchorMin = Vector2.Zero;
            uiPanel.anchorMax = new Vector2(1, 0);
            uiPanel.pivot = Vector2.Zero;
            uiPanel.sizeDelta = new Vector2(uiPanel.sizeDelta.X, kPortraitHeight + extra);
            uiPanel.offsetMin = new Vector2(0, uiPanel.offsetMin.Y);
            uiPanel.offsetMax = new Vector2(0, uiPanel.offsetMax.Y);
            uiPanel.anchoredPosition = SlidePosition(m_uiOffset);
        }
        var headerWidth = m_currHeader != null ? m_currHeader.Rect().rect.width : 0;
        LayoutList(false, new RectOffset { left = (int)kContentPad, right = (int)kContentPad, top = (int)kContentPad, bottom = 0 });
        if (m_currHeader != null) m_currHeader.Rect().anchoredPosition += new Vector2(0, extra);
        // The list starts right of the header, so its rows never pass under the header.
        if (scrollRect != null)
        {
            var s = scrollRect.Rect();
            s.offsetMax = new Vector2(s.offsetMax.X, 0);
            s.offsetMin = new Vector2(headerWidth, s.offsetMin.Y);
        }
    }

    /// <summary>
    /// Sizes the list's cells: a landscape row's in one column; in the two upright rows, as wide as the list
    /// leaves room for (never wider than a landscape row) and half its height, the rows shrinking into them.
    /// </summary>
    private void FitCells()
    {
        if (activeQuaterRoot?.GetComponent<GridLayoutGroup>() is not { } grid) return;
        if (m_landscape || scrollRect?.viewport is not { } viewport) { grid.cellSize = kCell; return; }
        var list = viewport.rect.size;
        grid.cellSize = new Vector2(Math.Clamp(list.X - grid.padding.horizontal, 1, kCell.X),
            Math.Max((list.Y - grid.padding.vertical - grid.spacing.Y) / 2, 1));
    }

    /// <summary>The rows in one column scrolling vertically, or in two rows scrolling horizontally.</summary>
    private void LayoutList(bool oneColumn, RectOffset padding)
    {
        if (activeQuaterRoot?.GetComponent<GridLayoutGroup>() is { } grid)
        {
            grid.constraint = oneColumn ? EGridConstraint.FixedColumnCount : EGridConstraint.FixedRowCount;
            grid.constraintCount = oneColumn ? 1 : 2;
            grid.startAxis = oneColumn ? EGridAxis.Horizontal : EGridAxis.Vertical;
            grid.padding = padding;
            var content = grid.rectTransform;
            if (oneColumn) content.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
            else content.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
            if (content.GetComponent<ContentSizeFitter>() is { } fitter)
                (fitter.horizontalFit, fitter.verticalFit) = oneColumn ? (EFitMode.Unconstrained, EFitMode.PreferredSize) : (EFitMode.PreferredSize, EFitMode.Unconstrained);
        }
        if (scrollRect != null) (scrollRect.horizontal, scrollRect.vertical) = (!oneColumn, oneColumn);
    }

    private void ReplaceHeader(TransHeaderController? template)
    {
        if (m_currHeader != null)
        {
            m_currHeader.Clear();
            Destroy(m_currHeader.gameObject);
            m_currHeader = null;
        }
        if (template == null || uiPanel == null) return;
        m_currHeader = Instantiate(template!, uiPanel!.transform, false);
        m_currHeader.parent = this;
        m_currHeader.Display(m_srcObjId, m_srcObjLoc);
        m_currHeader.goBackClicked.AddListener(GoBack);
    }
}
