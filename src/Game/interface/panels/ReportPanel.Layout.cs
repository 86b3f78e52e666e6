/*
 * Builds the report form as an inactive node tree and registers it as a template. BuildLayout
 * creates the window and its controls from top to bottom and stores those the panel works with in
 * ReportPanel's fields; BuildTip then lays the result page over them. Most controls are placed
 * twice, once for the wide window and once through UprightPlacement.Set for the upright one, so a
 * change to one shape usually needs its counterpart in the other.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.@interface;

public sealed partial class ReportPanel
{
    public const string kTemplate = "UI/ReportPanel";

    /// <summary>The reasons: each toggle is named by its number; 1 to 3 are about chat, 4 about a name.</summary>
    public static readonly (string number, string text)[] kReasons =
    {
        ("1", "辱骂他人"), ("2", "色情低俗"), ("3", "广告刷屏"), ("4", "昵称违规"), ("5", "恶意破坏"), ("6", "其他违规"),
    };

    private static readonly Vector2 kWindowSize = new(1300, 900);
    private const int kReasonSize = 36;
    /// <summary>
    /// The window's upright shape (a game set upright shows it in a frame about 600 units wide): the reasons
    /// in two columns, the lines narrower, so it shrinks less and its texts still read.
    /// </summary>
    private static readonly Vector2 kUprightSize = new(760, 900);
    /// <summary>
    /// Leaves 20 free at each side of the 760 wide upright window.
    /// </summary>
    private const float kUprightLine = 720;
    /// <summary>The chat lines' caption, left of their list.</summary>
    private const float kCaptionWidth = 200;

    public static void Register() => Resources.RegisterTemplate(kTemplate, BuildLayout);

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("ReportPanel", ScreenLayout.kDim);
        var room = UIFactory.CreateElement(root.transform, "Room");
        room.Stretch();
        var window = ScreenLayout.Window(room.transform, kWindowSize);
        UprightPlacement.Set(window, Vector2.Zero, kUprightSize);
        var ui = root.AddComponent<ReportPanel>();
        ui.room = room;
        Line(UIFactory.CreateText(window, "ReportTitle", "举报玩家", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 70, 90)
            .raycastTarget = false;
        // Holds only the prefix here; OnEnable writes prefix and player id at each opening.
        ui.uidTxt = Line(UIFactory.CreateText(window, "UidText", kUidPrefix, ScreenLayout.kBodySize, UIFactory.kTextColor, ETextAnchor.MiddleLeft), 160, 64);
        ui.uidTxt.raycastTarget = false;

        ui.toggleGroup = UIFactory.CreateElement(window, "Reasons").gameObject.AddComponent<ToggleGroup>();
        // Having no reason chosen is a valid state: the form opens that way, and Submit stays
        // disabled until a toggle is on.
        ui.toggleGroup.allowSwitchOff = true;
        for (var i = 0; i < kReasons.Length; i++)
        {
            var (number, text) = kReasons[i];
            // The number becomes the toggle's node name, which the panel reads back to tell chat
            // and name reasons apart and which OnSubmitBtn requires to parse as a whole number.
            var toggle = UIFactory.CreateToggle(ui.toggleGroup.transform, number, text, false, kReasonSize);
            // Three columns: the fifth reason (i = 4) falls in column 1, row 1, at x = 0, y =
            // -330.
            toggle.Rect().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(-400 + 400 * (i % 3), -250 - 80 * (i / 3)), new Vector2(360, 64));
            // Two columns: the same i = 4 falls in column 0, row 2, at x = -180, y = -410.
            UprightPlacement.Set(toggle, new Vector2(-180 + 360 * (i % 2), -250 - 80 * (i / 2)), new Vector2(340, 64));
            toggle.group = ui.toggleGroup;
            ui.toggleLists.Add(toggle);
        }
        // The toggles hang from this node's top centre, so stretching it over the window makes
        // their offsets count from the window's top.
        ui.toggleGroup.GetComponent<RectTransform>()!.Stretch();

        var area = UIFactory.CreateElement(window, "BadWords");
        area.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -440), new Vector2(1200, 72));
        // Two columns need a third row of toggles, which reaches down to -442, so the chat line
        // sits at -520 here instead of -440.
        UprightPlacement.Set(area, new Vector2(0, -520), new Vector2(kUprightLine, 72));
        var caption = UIFactory.CreateText(area.transform, "BadWordsLabel", "聊天内容：", kReasonSize, UIFactory.kTextColor, ETextAnchor.MiddleLeft);
        caption.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(kCaptionWidth, 72));
        caption.raycastTarget = false;
        // Starts without options; RebuildChatLines fills it at each opening and again when the
        // chat lines arrive.
        ui.badWordsDropdown = UIFactory.CreateDropdown(area.transform, "BadWordsDropdown", Array.Empty<string>(), kReasonSize);
        // Starts 10 after the caption and fills the rest of the area: 210 + 990 = 1200, and
        // upright 210 + 510 = 720.
        ui.badWordsDropdown.Rect().Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(kCaptionWidth + 10, 0), new Vector2(1190 - kCaptionWidth, 72));
        UprightPlacement.Set(ui.badWordsDropdown, new Vector2(kCaptionWidth + 10, 0), new Vector2(kUprightLine - kCaptionWidth - 10, 72));
        // The whole area is stored, not the dropdown, so the caption is shown and hidden along
        // with it.
        ui.badWords = area.gameObject;

        ui.otherTxt = UIFactory.CreateInputField(window, "OtherText", "补充说明（选填）", 100, kReasonSize);
        ui.otherTxt.Rect().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -560), new Vector2(1200, 80));
        UprightPlacement.Set(ui.otherTxt, new Vector2(0, -630), new Vector2(kUprightLine, 80));

        ui.subButton = UprightPlacement.Set(ScreenLayout.Place(UIFactory.CreateButton(window, "Submit", "提交", ScreenLayout.kButtonSize), -220, 100), new Vector2(-180, 100), new Vector2(300, 96));
        ui.closeButton = UprightPlacement.Set(ScreenLayout.Place(UIFactory.CreateButton(window, "Close", "关闭", ScreenLayout.kButtonSize), 220, 100), new Vector2(180, 100), new Vector2(300, 96));

        // Made last, so that as the window's last child it is drawn over the form.
        BuildTip(ui, window);
        // Inactive until opened, because activation is what runs OnEnable and with it the form's
        // reset.
        root.SetActive(false);
        return root;
    }

    /// <summary>The result, over the whole form: a success or failure title, the text and OK.</summary>
    private static void BuildTip(ReportPanel ui, Transform window)
    {
        // Not hidden here: OnEnable hides it whenever the panel opens, and ShowResult brings it
        // up.
        var tip = UIFactory.CreateImage(window, "TipPanel", ScreenLayout.kWindow);
        tip.rectTransform.Stretch();
        // Takes the clicks over the whole window, so the form underneath cannot be used while a
        // result is shown.
        tip.raycastTarget = true;
        var success = Line(UIFactory.CreateText(tip.transform, "SuccessTitle", "举报成功", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 160, 100);
        // Both titles share one place; ShowResult turns one on and the other off.
        var failure = Line(UIFactory.CreateText(tip.transform, "FailTitle", "举报失败", ScreenLayout.kTitleSize, kFailColor, ETextAnchor.MiddleCenter), 160, 100);
        (success.raycastTarget, failure.raycastTarget) = (false, false);
        ui.tipsTxt = Line(UIFactory.CreateText(tip.transform, "TipsText", "", ScreenLayout.kBodySize, UIFactory.kTextColor, ETextAnchor.MiddleCenter), 400, 300);
        ui.tipsTxt.raycastTarget = false;
        ui.tipOkButton = ScreenLayout.Place(UIFactory.CreateButton(tip.transform, "TipOK", "确定", ScreenLayout.kButtonSize), 0, 110);
        (ui.sucTipTitle, ui.failTipTitle, ui.tipPanel) = (success.gameObject, failure.gameObject, tip.gameObject);
    }

    /// <summary>A line across the window, 1200 units wide, or the upright window's width.</summary>
    private static Text Line(Text text, float y, float height)
        => UprightPlacement.Set(ScreenLayout.Line(text, y, 1200, height), new Vector2(0, -y), new Vector2(kUprightLine, height));

    private static readonly Color kFailColor = new(1f, 0.55f, 0.5f, 1);
}
