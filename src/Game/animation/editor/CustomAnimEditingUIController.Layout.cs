using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.animation;

public sealed partial class CustomAnimEditingUIController
{
    public const string kTemplate = "UI/CustomAnimEditor";
    public const string kSelectorTemplate = CustomAnimSelectionUIController.kTemplate;

    /// <summary>
    /// The text colours offered: black, white, red, yellow, green, blue. Speech sections keep colours in 8-bit
    /// channels, so these are made of such channels: a colour played back from a section equals its option.
    /// </summary>
    public static readonly Color[] kColorOptions =
    {
        Color.black, Color.white, Color.FromBytes(230, 26, 26), Color.FromBytes(242, 217, 26), Color.FromBytes(26, 178, 51), Color.FromBytes(38, 89, 242),
    };

    public static readonly Color kFigureArea = new(0.12f, 0.14f, 0.18f, 1);
    /// <summary>The size of the editor's buttons, the speech entry and the track names: a little over the least size, which a long translation may shrink to.</summary>
    public const int kTextSize = TrackTemplate.kLabelSize;

    public static void Register()
    {
        Resources.RegisterTemplate(kTemplate, () => BuildScreen(false));
        CustomAnimSceneController.Register();
    }

    /// <summary>The screen; the simple form is a setting of the same layout.</summary>
    public static GameObject BuildScreen(bool simple)
    {
        var root = ScreenLayout.Root("CustomAnimEditor", ScreenLayout.kBackdrop);
        var ui = root.AddComponent<CustomAnimEditingUIController>();
        ui.simpleMode = simple;
        ui.colorOptions = kColorOptions.ToList();
        // The editor stands upright, in a frame about 600 units wide: a window that fits it whole is drawn at
        // full size, so its least texts keep their size.
        var window = ScreenLayout.Window(root.transform, new Vector2(560, 1040));
        var w = window;

        var figureArea = UIFactory.CreateImage(w, "FigureArea", kFigureArea);
        figureArea.rectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-20, 450));
        // The person is drawn on the canvas over the area and under the figure's controls.
        var personSpace = UIFactory.CreateElement(figureArea.transform, "PersonSpace");
        personSpace.Stretch();
        var personView = UIFactory.CreateElement(figureArea.transform, "PersonView").gameObject.AddComponent<CanvasObjectView>();
        personView.rectTransform.Stretch();
        personView.space = personSpace.gameObject.AddComponent<CanvasObjectSpace>();
        ui.personView = personView;
        // A little below the middle: the speech bubble stands over the head.
        ui.ragdollPanel = UIFactory.CreateElement(figureArea.transform, "RagdollPanel").Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(360, 400));

        ui.returnButton = Button(w, "ReturnButton", "Return", new Vector2(0, 1), new Vector2(20, -20), 130);
        ui.fileMenuButton = Button(w, "FileMenuButton", "Files", new Vector2(1, 1), new Vector2(-20, -20), 130);
        ui.switchToJumpButton = Button(w, "SwitchToJumpButton", "Jump", new Vector2(0, 1), new Vector2(20, -84), 130);
        ui.switchToStandButton = Button(w, "SwitchToStandButton", "Stand", new Vector2(0, 1), new Vector2(20, -84), 130);
        ui.saveButton = Button(w, "SaveButton", "Save", new Vector2(1, 1), new Vector2(-20, -84), 130);

        ui.inputField = UIFactory.CreateInputField(w, "SpeechInput", "", kSpeechLimit, kTextSize);
        // Played-back speech locks the entry; its text stays readable on a lighter grey.
        ui.inputField.colors.disabledColor = Color.white;
        ui.inputField.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(10, -466), new Vector2(-130, 58));
        ui.textColorDropdown = UIFactory.CreateDropdown(w, "TextColor", new List<string> { "" }, 30);
        ui.textColorDropdown.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -466), new Vector2(100, 58));
        // A wider arrow area, so the mark stands on the button's colour.
        if (ui.textColorDropdown.transform.Find("Arrow")?.GetComponent<RectTransform>() is { } arrow) arrow.sizeDelta = new Vector2(70, 0);

        ui.trackRoot = UIFactory.CreateElement(w, "TrackRoot");
        ui.trackRoot.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -530), new Vector2(-20, 8 * TrackTemplate.kRowHeight + 7 * 2));
        var v = ui.trackRoot.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 2;
        v.childForceExpandHeight = false;

        ui.timeCursor = UIFactory.CreateSlider(w, "TimeCursor", 0, 10, 0);
        ui.timeCursor.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(TrackTemplate.kLabelWidth / 2, -864), new Vector2(-20 - TrackTemplate.kLabelWidth, 30));

        // The buttons share the row by the length of their words, so the mode's two words keep their size.
        var row1 = Row(w, "TimeButtons", -904);
        ui.backwardTimeButton = RowButton(row1, "BackwardTimeButton", "<<", 1);
        ui.resetTimeButton = RowButton(row1, "ResetTimeButton", "0", 0.8f);
        ui.playButton = RowButton(row1, "PlayButton", "Play", 1.3f);
        ui.forwardTimeButton = RowButton(row1, "ForwardTimeButton", ">>", 1);
        ui.snapshotButton = RowButton(row1, "SnapshotButton", "Snap", 1.3f);
        ui.recordModeButton = RowButton(row1, "RecordModeButton", "Snapshot mode", 2.2f);

        var specifics = Row(w, "TrackSpecifics", -968);
        ui.trackSpecificsRoot = specifics;
        ui.moveToSelectedStartButton = RowButton(specifics, "MoveToSelectedStartButton", "|<");
        ui.trimSelectedHeadButton = RowButton(specifics, "TrimSelectedHeadButton", "Trim<");
        ui.deleteSelectedButton = RowButton(specifics, "DeleteSelectedButton", "Delete");
        ui.trimSelectedTailButton = RowButton(specifics, "TrimSelectedTailButton", ">Trim");
        ui.moveToSelectedEndButton = RowButton(specifics, "MoveToSelectedEndButton", ">|");
        ui.lockTrackButton = RowButton(specifics, "LockTrackButton", "Lock");
        ui.borderTypeButton = RowButton(specifics, "BorderTypeButton", "Loop");

        var templates = UIFactory.CreateElement(root.transform, "TrackTemplates");
        ui.headAnimationTrackTemplate = TrackTemplate.Build<HingeAnimationTrackController>(templates.transform, "Head");
        ui.bodyAnimationTrackTemplate = TrackTemplate.Build<HingeAnimationTrackController>(templates.transform, "Body");
        ui.limbAnimationTrackTemplate = TrackTemplate.Build<LimbAnimationTrackController>(templates.transform, "Limb");
        ui.flipAnimationTrackTemplate = TrackTemplate.Build<FlipAnimationTrackController>(templates.transform, "Facing");
        ui.speechAnimationTrackTemplate = TrackTemplate.Build<SpeechAnimationTrackController>(templates.transform, "Speech");

        ui.fileMenuRoot = UIFactory.CreateElement(root.transform, "FileMenuRoot");
        ui.fileMenuRoot.Stretch();
        var waiting = UIFactory.CreatePanel(root.transform, "WaitingPanel", ScreenLayout.kDim);
        waiting.raycastTarget = true;
        ui.waitingText = UIFactory.CreateText(waiting.transform, "WaitingText", "loading...", 40, UIFactory.kTextColor, ETextAnchor.MiddleCenter);
        ui.waitingPanel = waiting.gameObject;
        return root;
    }

    /// <summary>A translated button of the given width at a corner of its parent (the file list uses it too).</summary>
    internal static Button Button(Transform parent, string name, string label, Vector2 corner, Vector2 at, float width)
    {
        var b = TranslatedLabel.CreateButton(parent, name, label, kTextSize);
        b.GetComponent<RectTransform>()!.Place(corner, corner, corner, at, new Vector2(width, 56));
        return b;
    }

    private static RectTransform Row(Transform parent, string name, float y)
    {
        var row = UIFactory.CreateElement(parent, name);
        row.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(-20, 56));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 4;
        return row;
    }

    private static Button RowButton(RectTransform row, string name, string label, float share = 1)
    {
        // Words are translated; the arrows and the zero read the same in every language.
        var b = label.Any(char.IsLetter) ? TranslatedLabel.CreateButton(row.transform, name, label, kTextSize) : UIFactory.CreateButton(row.transform, name, label, kTextSize);
        b.gameObject.AddComponent<LayoutElement>().flexibleWidth = share;
        if (b.GetComponentInChildren<Text>(true) is { } t) (t.resizeTextForBestFit, t.resizeTextMinSize, t.resizeTextMaxSize) = (true, ScreenLayout.kLeastTextSize, kTextSize);
        return b;
    }
}
