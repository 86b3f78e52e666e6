using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;

namespace Game.family;

// The family tree's templates: the panel (header, error and retry, the scrolling tree with its object space),
// a generation row, a person card and a curve. Sizes are reference units of the 1920 × 1080 canvas; the
// panel fills the place its parent gives it.
public sealed partial class LineageUIController
{
    public const string kTemplate = "UI/FamilyTree";
    public const string kRowTemplate = "UI/FamilyTreeRow";
    public const string kCardTemplate = "UI/FamilyTreeCard";
    public const string kCurveTemplate = "UI/FamilyTreeCurve";
    public const float kHeaderHeight = 64, kRetryWidth = 160;
    /// <summary>
    /// A card: wide enough for the relation, and for fifteen Chinese characters of last words, on one line of
    /// <see cref="kCardTextSize"/>, and as tall as its parts stacked (<see cref="kDescriptionTop"/> and the
    /// description), which stays under the height the tree's view has in the lobby held upright with every
    /// button shown (about 360 units), so the focused card shows whole there with its generation's label.
    /// </summary>
    public static readonly Vector2 kCardSize = new(420, kDescriptionTop + kDescriptionHeight + 4);
    public const float kCardSpacing = 16, kRowSpacing = 36;
    /// <summary>
    /// The generation's label stands beside its row's first card, at the cards' top, not over the row: a curve
    /// comes down from the parent between the rows and ends on the child's head inside its card, so it never
    /// runs beside a card, where the label is. Two lines of it fit there ("Generation" and its number).
    /// </summary>
    public const float kRowLabelWidth = 150, kRowLabelHeight = 80;
    private const int kRowLabelSize = 28;
    // Dark enough that the red of a killing reads on it.
    private static readonly Color kCard = new(0.08f, 0.09f, 0.11f, 1);
    private static readonly Color kFocus = new(0.98f, 0.86f, 0.45f, 1);
    private static readonly Color kInk = new(0.12f, 0.1f, 0.05f, 1);
    private static readonly Color kCurve = new(0.85f, 0.78f, 0.55f, 1);
    private static readonly Color kBlood = new(0.7f, 0.05f, 0.05f, 0.35f);

    /// <summary>Registers the panel and its parts, and the link panel.</summary>
    public static void Register()
    {
        Resources.RegisterTemplate(kCurveTemplate, BuildCurve);
        Resources.RegisterTemplate(kCardTemplate, BuildCard);
        Resources.RegisterTemplate(kRowTemplate, BuildRow);
        Resources.RegisterTemplate(kTemplate, BuildPanel);
    }

    private static GameObject BuildPanel()
    {
        var root = new GameObject("FamilyTreePanel");
        root.AddComponent<RectTransform>().Stretch();
        var ui = root.AddComponent<LineageUIController>();
        ui.personElementTemplate = Resources.Load<GameObject>(kCardTemplate);
        ui.generationRowTemplate = Resources.Load<GameObject>(kRowTemplate);
        ui.parentshipCurveTemplate = Resources.Load<GameObject>(kCurveTemplate);

        // The lobby has no world: the figures' definitions come from a manager of the panel's own.
        ui.previewWorld = ObjectController.CreatePreviewWorld(root.transform);

        var header = UIFactory.CreateText(root.transform, "Header", "", 28, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        header.rectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-20, kHeaderHeight));
        header.resizeTextForBestFit = true;
        (header.resizeTextMinSize, header.resizeTextMaxSize) = (ScreenLayout.kLeastTextSize, 28);
        header.raycastTarget = false;
        ui.headerText = header;
        var error = UIFactory.CreateText(root.transform, "ErrorText", "", 28, UIFactory.kTextColor, ETextAnchor.MiddleCenter);
        error.rectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(10, 0), new Vector2(-kRetryWidth - 40, kHeaderHeight));
        error.resizeTextForBestFit = true;
        (error.resizeTextMinSize, error.resizeTextMaxSize) = (ScreenLayout.kLeastTextSize, 28);
        error.raycastTarget = false;
        ui.errorText = error;
        var retry = TranslatedLabel.CreateButton(root.transform, "RetryButton", "Retry", 28);
        retry.Rect().Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -6), new Vector2(kRetryWidth, kHeaderHeight - 12));
        ui.retryButton = retry;

        // The tree scrolls both ways inside its viewport; the figures and curves live in the object space over
        // it and are drawn, clipped, by views inside the viewport.
        var scroll = UIFactory.CreateElement(root.transform, "Tree");
        scroll.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -kHeaderHeight / 2), new Vector2(0, -kHeaderHeight));
        var sr = scroll.gameObject.AddComponent<ScrollRect>();
        sr.movementType = EMovementType.Clamped;
        // A wheel step moves about a third of a row.
        sr.scrollSensitivity = 100;
        var viewport = UIFactory.CreateElement(scroll.transform, "Viewport");
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var catcher = UIFactory.CreateImage(viewport.transform, "DragArea", new Color(0, 0, 0, 0.2f));
        catcher.rectTransform.Stretch();
        var curvesView = UIFactory.CreateElement(viewport.transform, "Curves").gameObject.AddComponent<CanvasObjectView>();
        curvesView.rectTransform.Stretch();
        var content = UIFactory.CreateElement(viewport.transform, "Content");
        content.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var rows = content.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = kRowSpacing;
        rows.padding = new RectOffset(16, 16, 12, 12);
        rows.childAlignment = ETextAnchor.UpperCenter;
        rows.childForceExpandWidth = false;
        rows.childForceExpandHeight = false;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = EFitMode.PreferredSize;
        fitter.verticalFit = EFitMode.PreferredSize;
        (sr.viewport, sr.content) = (viewport, content);
        ui.scrollRect = sr;
        ui.activeElementRoot = content.transform;

        var objects = UIFactory.CreateElement(root.transform, "Objects");
        objects.Stretch();
        var space = objects.gameObject.AddComponent<CanvasObjectSpace>();
        ui.objectRoot = objects.transform;
        var curves = new GameObject("CurveRoot");
        curves.transform.SetParent(objects.transform, false);
        ui.curveRoot = curves.transform;
        (curvesView.space, curvesView.target) = (space, curves.transform);

        var idle = UIFactory.CreateElement(root.transform, "IdleRows");
        ui.disabledElementRoot = idle.transform;
        return root;
    }

    private static GameObject BuildRow()
    {
        var row = UIFactory.CreateElement(null!, "GenerationRow");
        var ui = row.gameObject.AddComponent<GenerationRowController>();
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childAlignment = ETextAnchor.UpperCenter;
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        group.spacing = kCardSpacing;
        var label = UIFactory.CreateText(row.transform, "GenerationText", "", kRowLabelSize, ScreenLayout.kTitle, ETextAnchor.UpperRight);
        label.raycastTarget = false;
        var labelSize = label.gameObject.AddComponent<LayoutElement>();
        (labelSize.preferredWidth, labelSize.preferredHeight) = (kRowLabelWidth, kRowLabelHeight);
        ui.generationText = label;
        var cards = UIFactory.CreateElement(row.transform, "Cards");
        var line = cards.gameObject.AddComponent<HorizontalLayoutGroup>();
        line.spacing = kCardSpacing;
        line.childAlignment = ETextAnchor.UpperCenter;
        line.childForceExpandWidth = false;
        line.childForceExpandHeight = false;
        ui.cardRoot = cards.transform;
        return row.gameObject;
    }

    private static GameObject BuildCard()
    {
        var card = UIFactory.CreateImage(null!, "PersonCard", kCard);
        card.raycastTarget = false;
        var size = card.gameObject.AddComponent<LayoutElement>();
        (size.preferredWidth, size.preferredHeight) = (kCardSize.X, kCardSize.Y);
        card.rectTransform.sizeDelta = kCardSize;
        var ui = card.gameObject.AddComponent<PersonElementController>();

        var focus = UIFactory.CreateImage(card.transform, "FocusIndicator", kFocus);
        focus.raycastTarget = false;
        focus.rectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, kFocusHeight));
        var relation = UIFactory.CreateText(focus.transform, "Relation", "", kCardTextSize, kInk, ETextAnchor.MiddleCenter);
        relation.rectTransform.Stretch();
        relation.resizeTextForBestFit = true;
        (relation.resizeTextMinSize, relation.resizeTextMaxSize) = (kCardTextSize, kCardTextSize);
        relation.raycastTarget = false;
        focus.gameObject.SetActive(false);
        ui.focusIndicator = focus.gameObject;

        var figureAt = new Vector2(0, -kFigureTop);
        var blood = UIFactory.CreateImage(card.transform, "BloodyEffect", kBlood);
        blood.raycastTarget = false;
        blood.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), figureAt, new Vector2(kFigureWidth, kFigureHeight));
        blood.gameObject.SetActive(false);
        ui.bloodyEffect = blood.gameObject;

        var person = UIFactory.CreateImage(card.transform, "PersonButton", new Color(1, 1, 1, 0.06f));
        person.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), figureAt, new Vector2(kFigureWidth, kFigureHeight));
        ui.personButton = person.gameObject.AddComponent<Button>();
        var up = UIFactory.CreateElement(person.transform, "Unpressed");
        up.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(kFigureWidth - 4, kFigureHeight - 8));
        var down = UIFactory.CreateElement(person.transform, "Pressed");
        down.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(kFigureWidth - 4, kFigureHeight - 8));
        (ui.unpressedPersonRect, ui.pressedPersonRect) = (up, down);

        ui.killerButton = CardButton(card.transform, "KillerButton", "Killer", 0);
        ui.killerButton.gameObject.SetActive(false);
        ui.observeButton = CardButton(card.transform, "ObserveButton", "Observe", 1);
        ui.observeButton.gameObject.SetActive(false);
        // Never shown from a card; it keeps the observe button's place.
        ui.linkButton = CardButton(card.transform, "LinkButton", "Link", 1);
        ui.linkButton.gameObject.SetActive(false);

        var view = UIFactory.CreateElement(card.transform, "Figure").gameObject.AddComponent<CanvasObjectView>();
        view.rectTransform.Stretch();
        ui.figureView = view;

        var desc = UIFactory.CreateText(card.transform, "Description", "", kCardTextSize, UIFactory.kTextColor, ETextAnchor.UpperCenter);
        desc.rectTransform.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(-8, kDescriptionHeight));
        desc.resizeTextForBestFit = true;
        (desc.resizeTextMinSize, desc.resizeTextMaxSize) = (kCardTextSize, kCardTextSize);
        desc.raycastTarget = false;
        ui.descText = desc;

        var bubble = UIFactory.CreateImage(card.transform, "SpeechBubble", Color.white);
        bubble.rectTransform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-4, -kFigureTop), new Vector2(50, 34));
        var speech = bubble.gameObject.AddComponent<SpeechBubble>();
        speech.button = bubble.gameObject.AddComponent<Button>();
        speech.text = UIFactory.CreateText(bubble.transform, "Text", "...", kCardTextSize, kInk, ETextAnchor.MiddleCenter);
        speech.text.rectTransform.Stretch();
        bubble.gameObject.SetActive(false);
        ui.speechBubble = speech;
        return card.gameObject;
    }

    /// <summary>
    /// The card's texts: the tree shows a card at its own size in a laptop's window, so they take the least
    /// size that reads there, and the card is laid out around them (five lines of description: the four of
    /// every life, then a line of last words; longer ones end with an ellipsis).
    /// </summary>
    private const int kCardTextSize = ScreenLayout.kLeastTextSize;
    /// <summary>A line of a card's text: its size and the font's spacing of lines, with a little to spare.</summary>
    private const float kCardLine = kCardTextSize * 1.31f;
    /// <summary>The focus bar holds the relation on one line ("Killer's great granddaughter" the longest).</summary>
    private const float kFocusHeight = kCardLine + 4;
    /// <summary>The figure's press area under the focus bar; the speech bubble sits in the corner beside it.</summary>
    private const float kFigureTop = kFocusHeight + 4, kFigureWidth = 120, kFigureHeight = 84;
    /// <summary>The killer and observe buttons beside the figure, at its foot, in the room left and right of it, so their words stand on one line.</summary>
    private const float kButtonHeight = kCardLine + 10, kButtonTop = kFigureTop + kFigureHeight - kButtonHeight;
    private const float kDescriptionTop = kFigureTop + kFigureHeight + 4, kDescriptionHeight = 5 * kCardLine + 4;

    /// <summary>A button beside the figure: left (0) or right (1).</summary>
    private static Button CardButton(Transform card, string name, string term, int side)
    {
        var button = TranslatedLabel.CreateButton(card, name, term, kCardTextSize);
        var x = side == 0 ? 4f : -4f;
        button.Rect().Place(new Vector2(side, 1), new Vector2(side, 1), new Vector2(side, 1), new Vector2(x, -kButtonTop), new Vector2((kCardSize.X - kFigureWidth) / 2 - 8, kButtonHeight));
        if (button.GetComponentInChildren<Text>(true) is { } label)
        {
            label.resizeTextForBestFit = true;
            (label.resizeTextMinSize, label.resizeTextMaxSize) = (kCardTextSize, kCardTextSize);
        }
        return button;
    }

    private static GameObject BuildCurve()
    {
        var go = new GameObject("Connect");
        var line = go.AddComponent<LineRenderer>();
        line.color = kCurve;
        line.useWorldSpace = false;
        var curve = go.AddComponent<ParentshipRenderer>();
        curve.lineWidth = 0.05f;
        return go;
    }
}
