/*
 * Builds the private-server window and its helper screens in code and registers them as templates.
 * Register ties each template name to a builder; the builders make the elements, attach the
 * controller and fill its fields, and fetch the templates they depend on by the same names. Nearly
 * every element gets two placements: Place or a ScreenLayout helper sets the wide one,
 * UprightPlacement.Set the upright one. The positions are plain numbers that depend on each other,
 * so moving or resizing one element means checking its neighbours in both layouts.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

public sealed partial class PrivateServerBrowserUIController
{
    /// <summary>
    /// These names are the keys under which Register stores the builders and the builders look each
    /// other up, so both sides must use the constants.
    /// </summary>
    public const string kTemplate = "UI/PrivateServerBrowser";
    public const string kOwnRowTemplate = "UI/PrivateServerOwnRow";
    public const string kFriendRowTemplate = "UI/PrivateServerFriendRow";
    public const string kSettingsTemplate = "UI/PrivateServerSettings";
    public const string kNameDialogTemplate = "UI/SetServerName";
    public const string kWaitingTemplate = "UI/PrivateServerWaiting";
    /// <summary>
    /// Holds two lines: the upper one is centred 42 below the row's top, the lower one 40 above its
    /// bottom. The list reads the height from the row's LayoutElement.
    /// </summary>
    public const float kRowHeight = 150;
    /// <summary>Upright a row takes four lines: its name, its version, state and ping, its days and load, its buttons.</summary>
    public const float kUprightRowHeight = 260;
    /// <summary>
    /// The window's width upright: it shrinks into the upright frame (about 600 units wide) to about two
    /// thirds, so its texts take <see cref="kUprightTextSize"/> there, which draws at the least text size.
    /// </summary>
    private const float kUprightWidth = 860;
    private const int kUprightTextSize = 40;
    /// <summary>
    /// The texts of the settings, the name dialog and the question, which shrink upright to about seven tenths
    /// (<see cref="kUprightDialogWidth"/>), and have the room for this size wide as well.
    /// </summary>
    private const int kDialogTextSize = 38;
    private static readonly Color kRowColor = new(0.24f, 0.27f, 0.33f, 1);

    /// <summary>Registers the window with its rows, its settings panel, the name dialog and the waiting screen.</summary>
    public static void Register()
    {
        // Templates that others load come first: the rows load the name dialog, and the window
        // loads the rows, the settings and the waiting screen. The lookups use ?., so a name that
        // is not found leaves the controller's field null instead of throwing here.
        Resources.RegisterTemplate(kNameDialogTemplate, BuildNameDialog);
        Resources.RegisterTemplate(kOwnRowTemplate, () => BuildRow("PrivateServerOwnRow"));
        Resources.RegisterTemplate(kFriendRowTemplate, () => BuildRow("PrivateServerFriendRow"));
        Resources.RegisterTemplate(kSettingsTemplate, BuildSettingsPanel);
        Resources.RegisterTemplate(kWaitingTemplate, BuildWaitingScreen);
        Resources.RegisterTemplate(kTemplate, BuildLayout);
    }

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("PrivateServerBrowser", ScreenLayout.kDim);
        var window = ScreenLayout.Window(root.transform, new Vector2(1500, 980));
        // Upright the window is narrow and tall: the players' count goes under the tabs and each row takes three lines.
        UprightPlacement.Set(window, Vector2.Zero, new Vector2(kUprightWidth, 1500));
        UprightPlacement.Set(ScreenLayout.Line(TranslatedLabel.Create(window, "Title", "Private Servers", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 60, 1400, 90),
            new Vector2(0, -60), new Vector2(kUprightWidth - 40, 90));
        var ui = root.AddComponent<PrivateServerBrowserUIController>();
        // The fields hold the controller on each template's root, not the object itself; the
        // waiting screen has no controller, so its object is kept.
        ui.ownPrivateServerRowTemplate = Resources.Load<GameObject>(kOwnRowTemplate)?.GetComponent<PrivateServerInfoRowController>();
        ui.friendPrivateServerRowTemplate = Resources.Load<GameObject>(kFriendRowTemplate)?.GetComponent<PrivateServerInfoRowController>();
        ui.settingsPanelTemplate = Resources.Load<GameObject>(kSettingsTemplate)?.GetComponent<PrivateServerSettingsUIController>();
        ui.waitingScreenTemplate = Resources.Load<GameObject>(kWaitingTemplate);

        var tabs = UIFactory.CreateElement(window, "Views");
        // The arguments are lower anchor, upper anchor, pivot, position and size. The 820 hold two
        // tabs of 400 with a gap of 20, which is why the second starts at 420. No upright
        // placement is needed: 30 + 820 = 850 still fits the upright window's 860.
        tabs.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(30, -150), new Vector2(820, 64));
        var group = tabs.gameObject.AddComponent<ToggleGroup>();
        // This tab starts on and the other off, which must agree with the views below, where the
        // friends' view starts hidden.
        ui.ownPrivateServerToggle = Tab(tabs, "OwnServersToggle", "My Servers", 0, group, true);
        ui.friendPrivateServerToggle = Tab(tabs, "FriendServersToggle", "Friends' Servers", 420, group, false);
        ui.totalPlayersText = UIFactory.CreateText(window, "TotalPlayers", "", 30, UIFactory.kTextColor, ETextAnchor.MiddleRight);
        // Wide, the count shares the tabs' line: its left edge is at 1500 - 30 - 560 = 910, clear
        // of the tabs, which end at 850. Upright there is no such room, so it moves down to 225;
        // its top at 197 clears the tabs' bottom at 182.
        ui.totalPlayersText.rectTransform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-30, -150), new Vector2(560, 64));
        // Set gives back the text it was handed, now carrying an UprightPlacement, through which
        // the upright font size is set.
        UprightPlacement.Set(ui.totalPlayersText, new Vector2(-30, -225), new Vector2(kUprightWidth - 60, 56)).GetComponent<UprightPlacement>()!.fontSize = kUprightTextSize;
        // A text that only informs must not catch clicks meant for what lies beneath it; the other
        // such texts here do the same.
        ui.totalPlayersText.raycastTarget = false;

        (ui.ownPrivateServerView, ui.ownPrivateServerListRoot) = View(window, "OwnServerView");
        (ui.friendPrivateServerView, ui.friendPrivateServerListRoot) = View(window, "FriendServerView");
        ui.friendPrivateServerView.SetActive(false);
        // While no invitation was accepted, the friends' view says what fills it.
        ui.noFriendServersText = TranslatedLabel.Create(ui.friendPrivateServerView.transform, "NoFriendServers", kNoFriendServersTerm, 30, UIFactory.kTextColor, ETextAnchor.MiddleCenter);
        // The anchors span the view's width, so the size's -40 is a margin, 20 on each side, and
        // not a width. The upright height of 2.5 * 40 = 100 is what gives room for two lines.
        ui.noFriendServersText.rectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 90));
        ui.noFriendServersText.horizontalOverflow = EHorizontalWrapMode.Wrap;
        // Upright the window shrinks into the frame, so the line takes the rows' upright size and room for two lines.
        UprightPlacement.Set(ui.noFriendServersText, new Vector2(0, -20), new Vector2(-40, 2.5f * kUprightTextSize)).GetComponent<UprightPlacement>()!.fontSize = kUprightTextSize;
        ui.noFriendServersText.raycastTarget = false;
        ui.noFriendServersText.gameObject.SetActive(false);

        var buttons = UIFactory.CreateElement(window, "Buttons");
        // Spans the window's bottom edge, from 25 to 115 above it. The views must end above that.
        buttons.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(0, 90));
        // With childControlWidth off, the group only positions the buttons and each keeps its own
        // sizeDelta, so every button added here needs a size of its own.
        var row = buttons.gameObject.AddComponent<HorizontalLayoutGroup>();
        (row.spacing, row.childAlignment, row.childForceExpandWidth, row.childControlWidth) = (40, ETextAnchor.MiddleCenter, false, false);
        ui.observeButton = TranslatedLabel.CreateButton(buttons.transform, "Observe", "Observe", kUprightTextSize);
        ui.observeButton.Rect().sizeDelta = new Vector2(280, 90);
        ui.cancelButton = TranslatedLabel.CreateButton(buttons.transform, "Cancel", "Close", kUprightTextSize);
        ui.cancelButton.Rect().sizeDelta = new Vector2(280, 90);
        return root;
    }

    /// <summary>
    /// Makes one tab at offset x within the strip, as high as the strip. Sharing the group keeps
    /// one tab on at a time. The toggle is created without text, and Translate then gives it the
    /// term.
    /// </summary>
    private static Toggle Tab(RectTransform tabs, string name, string term, float x, ToggleGroup group, bool on)
    {
        var toggle = UIFactory.CreateToggle(tabs.transform, name, "", on, 32);
        toggle.Rect().Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(400, 0));
        toggle.group = group;
        TranslatedLabel.Translate(toggle, term);
        // The label is found by its child name; if there is none, the tab works but gets no
        // wrapping and no upright size.
        if (toggle.transform.Find("Label")?.GetComponent<Text>() is { } label)
        {
            label.horizontalOverflow = EHorizontalWrapMode.Wrap;
            UprightText(label);
        }
        return toggle;
    }

    /// <summary>
    /// Returns the view, which is shown or hidden as a whole, and the scroll content inside it,
    /// which is the parent for the rows.
    /// </summary>
    private static (GameObject view, Transform listRoot) View(Transform window, string name)
    {
        var view = UIFactory.CreateElement(window, name);
        // The anchors span the window, so the sizes are what is taken off it. Wide, 980 - 390 =
        // 590 high and 5 above the middle: from 190 below the top to 200 above the bottom.
        // Upright, 1500 - 410 = 1090 high and 65 below the middle: from 270 below the top, under
        // the players' count that ends at 253, to 140 above the bottom, over the buttons that end
        // at 115.
        view.Place(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, 5), new Vector2(-60, -390));
        // Upright: from below the players' count down to the buttons.
        UprightPlacement.Set(view, new Vector2(0, -65), new Vector2(-40, -410));
        var scroll = UIFactory.CreateScrollView(view.transform, "ServerList", vertical: true, spacing: 12);
        scroll.Rect().Stretch();
        return (view.gameObject, scroll.content!.transform);
    }

    private static GameObject BuildWaitingScreen()
    {
        var root = ScreenLayout.Root("PrivateServerWaiting", ScreenLayout.kDim);
        // This screen has no controller: it is a dimmed root with one text stretched over it,
        // shown and removed as a whole.
        var text = TranslatedLabel.Create(root.transform, "WaitingText", "Loading...", ScreenLayout.kBodySize, null, ETextAnchor.MiddleCenter);
        text.rectTransform.Stretch();
        return root;
    }

    // A row: the server's type, name, days left, state, load, version and ping on its upper line; its busy mark
    // and its buttons (a removed one leaves no gap) on the lower line. Upright the upper line's parts take three
    // lines, type and name first, version, state and ping next, days left, load and the busy mark third, and
    // the buttons a fourth.
    private static GameObject BuildRow(string name)
    {
        // Built without a parent, since it is a template; the size it takes in a list comes from
        // the LayoutElement below.
        var root = UIFactory.CreateImage(null!, name, kRowColor);
        var layout = root.gameObject.AddComponent<LayoutElement>();
        (layout.preferredHeight, layout.minHeight) = (kRowHeight, kRowHeight);
        // The row's own size is passed back unchanged, so the height in the last argument is what
        // differs upright. 260 fits four lines centred 40, 100, 160 and 220 below the top, the
        // last being the buttons, 40 above the bottom.
        UprightPlacement.Set(root, Vector2.Zero, root.rectTransform.sizeDelta, kUprightRowHeight);
        var ui = root.gameObject.AddComponent<PrivateServerInfoRowController>();
        ui.setServerNamePanelTemplate = Resources.Load<GameObject>(kNameDialogTemplate)?.GetComponent<SetServerNameUIController>();
        // Both marks are drawn for each row template and kept on the controller; the single image
        // below has room for one of them. Its white tint leaves the sprite's own colours
        // unchanged.
        ui.soloTypeIcon = TypeIcon("SoloIcon", 1);
        ui.normalFriendTypeIcon = TypeIcon("FriendsIcon", 2);
        ui.serverTypeImage = UIFactory.CreateImage(root.transform, "ServerType", Color.white);
        ui.serverTypeImage.rectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(20, -42), new Vector2(56, 56));
        UprightPlacement.Set(ui.serverTypeImage, new Vector2(20, -40), new Vector2(56, 56));
        ui.serverTypeImage.raycastTarget = false;
        ui.serverTypeImage.preserveAspect = true;
        // The numbers are the wide left edge and width, then upright the left edge, line and
        // width. Wide, the columns run from here to the ping's right edge at 1235 + 200 = 1435,
        // just inside the 1440 the view leaves. Upright, 860 - 40 = 820 are left, and this name
        // ends at 780. Widening one column means shifting those after it.
        ui.serverNameText = RowText(root.transform, "ServerName", 90, 360, (90, 1, 690));
        ui.expireTimeLabel = RowLabel(root.transform, "DaysLeftLabel", "Days left", 460, 150, (20, 3, 170));
        ui.expireTimeText = RowText(root.transform, "DaysLeft", 615, 110, (200, 3, 70));
        // One box for all the state marks. Each is stretched over it and starts hidden, so they
        // must be shown one at a time or their words overlap.
        var states = UIFactory.CreateElement(root.transform, "State");
        states.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(735, -42), new Vector2(220, 60));
        UprightPlacement.Set(states, UprightLine(180, 2), new Vector2(220, 60));
        ui.serverFetchingIconGO = StateIcon(states, "Fetching", "fetching", new Color(0.8f, 0.8f, 0.85f, 1));
        ui.serverOfflineIconGO = StateIcon(states, "Offline", "offline", new Color(0.75f, 0.75f, 0.78f, 1));
        ui.serverPreparingIconGO = StateIcon(states, "Preparing", "preparing", new Color(1f, 0.85f, 0.45f, 1));
        ui.serverRunningIconGO = StateIcon(states, "Running", "running", new Color(0.5f, 0.95f, 0.55f, 1));
        ui.serverShuttingdownIconGO = StateIcon(states, "ShuttingDown", "shutting down", new Color(1f, 0.6f, 0.6f, 1));
        ui.serverRecalledIconGO = StateIcon(states, "Recalled", "recalled", new Color(1f, 0.6f, 0.6f, 1));
        ui.serverLoadText = RowText(root.transform, "Load", 965, 120, (280, 3, 150));
        ui.versionText = RowText(root.transform, "VersionRemark", 1095, 130, (20, 2, 150));
        ui.pingTimeText = RowText(root.transform, "Ping", 1235, 200, (420, 2, 220));

        var busy = TranslatedLabel.Create(root.transform, "Busy", "Please wait...", 30, ScreenLayout.kTitle);
        // Wide, the mark ends at 390 on the lower line, before the buttons' strip, which starts at
        // 1440 - 16 - 1020 = 404. Upright it hangs from the row's top instead of its bottom,
        // because UprightLine counts down from the top, so Set must be given new anchors too.
        busy.rectTransform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(90, 40), new Vector2(300, 56));
        // Upright the buttons fill the lowest line, so the busy mark ends the figures' line.
        UprightPlacement.Set(busy, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), UprightLine(440, 3), new Vector2(230, 56)).GetComponent<UprightPlacement>()!.fontSize = kUprightTextSize;
        busy.raycastTarget = false;
        ui.busyIndicator = busy.gameObject;

        var buttons = UIFactory.CreateElement(root.transform, "Buttons");
        // Wide, all five buttons fit: 5 * 190 + 4 * 16 = 1014 of 1020. Upright the strip is 860 -
        // 72 = 788 and four fit: 4 * 180 + 3 * 16 = 768. A further visible button would run past
        // the strip.
        buttons.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0.5f), new Vector2(-16, 40), new Vector2(1020, 60));
        UprightPlacement.Set(buttons, new Vector2(-16, 40), new Vector2(kUprightWidth - 72, 60));
        // Right alignment keeps the visible buttons together at the right edge, whichever of them
        // are hidden.
        var row = buttons.gameObject.AddComponent<HorizontalLayoutGroup>();
        (row.spacing, row.childAlignment, row.childForceExpandWidth, row.childControlWidth) = (16, ETextAnchor.MiddleRight, false, false);
        // Upright the four buttons a row shows at most (start or stop, join, invite, settings) share the row's width.
        ui.activateButton = RowButton(buttons, "Activate", "Start");
        ui.shutdownButton = RowButton(buttons, "Shutdown", "Stop");
        ui.joinGameButton = RowButton(buttons, "Join", "Join");
        ui.getLinkButton = RowButton(buttons, "Share", "Invite");
        ui.settingsButton = RowButton(buttons, "ServerSettings", "Settings");
        ui.grayButtonMaterial = new Material("GrayButton");
        return root.gameObject;
    }

    /// <summary>
    /// The layout group decides where the button stands, so the zero position handed to Set carries
    /// no meaning; the size is what counts, 190 wide or 180 upright. The label is searched for
    /// among inactive children as well.
    /// </summary>
    private static Button RowButton(RectTransform row, string name, string term)
    {
        var button = TranslatedLabel.CreateButton(row.transform, name, term, 30);
        button.Rect().sizeDelta = new Vector2(190, 60);
        if (button.GetComponentInChildren<Text>(true) is { } label) UprightText(label);
        return UprightPlacement.Set(button, Vector2.Zero, new Vector2(180, 60));
    }

    /// <summary>The centre of an upright row's line (1 the name's, 2 and 3 the figures') at its left edge <paramref name="x"/>.</summary>
    private static Vector2 UprightLine(float x, int line) => new(x, -40 - 60 * (line - 1));

    /// <summary>
    /// Creates an empty text for a figure or name that the row's controller fills in; fixed words
    /// go through RowLabel, which takes a term to translate.
    /// </summary>
    private static Text RowText(Transform parent, string name, float x, float width, (float x, int line, float width) upright)
    {
        var text = UIFactory.CreateText(parent, name, "", 30, UIFactory.kTextColor);
        return RowPlace(text, x, width, upright);
    }

    /// <summary>
    /// Right-aligned, so wide the words end at 610, right beside their figure, which starts at 615.
    /// </summary>
    private static Text RowLabel(Transform parent, string name, string term, float x, float width, (float x, int line, float width) upright)
        => RowPlace(TranslatedLabel.Create(parent, name, term, 30, new Color(0.78f, 0.8f, 0.86f, 1), ETextAnchor.MiddleRight), x, width, upright);

    private static Text RowPlace(Text text, float x, float width, (float x, int line, float width) upright)
    {
        text.rectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(x, -42), new Vector2(width, 60));
        UprightPlacement.Set(text, UprightLine(upright.x, upright.line), new Vector2(upright.width, 60)).GetComponent<UprightPlacement>()!.fontSize = kUprightTextSize;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A text that keeps its place and takes <see cref="kUprightTextSize"/> while upright.</summary>
    private static void UprightText(Text text)
    {
        // Copies the placement as it is at this moment, so the text must be placed first. A later
        // change to the wide placement would not carry over to the upright one.
        var rt = text.rectTransform;
        UprightPlacement.Set(text, rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta).GetComponent<UprightPlacement>()!.fontSize = kUprightTextSize;
    }

    private static GameObject StateIcon(RectTransform states, string name, string term, Color color)
    {
        var text = TranslatedLabel.Create(states.transform, name, term, 30, color);
        // Must come before UprightText, which would otherwise record the unstretched placement for
        // upright.
        text.rectTransform.Stretch();
        UprightText(text);
        text.raycastTarget = false;
        text.gameObject.SetActive(false);
        return text.gameObject;
    }

    // A small drawn mark: one head and shoulders for a solo server, two for a friends server.
    private static Sprite TypeIcon(string name, int people)
    {
        // The mark is computed pixel by pixel in a square of this size; the centres and radii
        // below are in these pixels and do not scale with it.
        const int size = 32;
        var texture = new Texture2D(size, size, null, name);
        var ink = people == 1 ? new Color(0.55f, 0.8f, 1f, 1) : new Color(1f, 0.8f, 0.45f, 1);
        for (var p = 0; p < people; p++)
        {
            // One figure stands in the middle at 16, two stand at 10 and 22. Each is up to 8 wide
            // on either side, so two reach from 2 to 30 and stay inside the 32 pixels. They
            // overlap between 14 and 18, where the same ink is just set twice.
            var cx = people == 1 ? 16f : 10f + 12f * p;
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    // A disc of radius 5 (5 * 5 = 25) around y 10.
                    var head = (x - cx) * (x - cx) + (y - 10f) * (y - 10f) <= 25;
                    // Part of an ellipse around y 30 with half axes 8 and 12 (squares 64 and 144).
                    // It begins at y 18 as a single pixel and widens to cx - 8 to cx + 8 at y 30,
                    // which gives sloping shoulders.
                    var body = y >= 18 && (x - cx) * (x - cx) / 64f + (y - 30f) * (y - 30f) / 144f <= 1;
                    if (head || body) texture.SetPixel(x, y, ink);
                }
        }
        // SetPixel changes only the texture's data; Apply makes the finished picture take effect,
        // so it follows the loops.
        texture.Apply();
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, default, name);
    }

    /// <summary>
    /// Builds the dialog that the rows open for naming a server. The description has no text yet,
    /// while title and buttons carry terms that are translated.
    /// </summary>
    private static GameObject BuildNameDialog()
    {
        var root = ScreenLayout.Root("SetServerName", ScreenLayout.kDim);
        var window = ScreenLayout.Window(root.transform, new Vector2(1200, 640));
        // Upright the window is narrower and taller: the description wraps onto more lines at a size that reads.
        UprightPlacement.Set(window, Vector2.Zero, new Vector2(kUprightDialogWidth, 800));
        var ui = root.AddComponent<SetServerNameUIController>();
        UprightPlacement.Set(ScreenLayout.Line(TranslatedLabel.Create(window, "Title", "Name Your Server", 52, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 60, 1100, 80),
            new Vector2(0, -60), new Vector2(kUprightDialogWidth - 40, 80));
        // Upright the description covers 120 to 360 below the top, and the input field, centred at
        // 440, starts at 400. A taller description would need the field moved and the window's 800
        // raised.
        ui.descriptionText = UprightPlacement.Set(ScreenLayout.Line(UIFactory.CreateText(window, "Description", "", kDialogTextSize, UIFactory.kTextColor, ETextAnchor.UpperLeft), 220, 1080, 200),
            new Vector2(0, -240), new Vector2(kUprightDialogWidth - 60, 240));
        ui.descriptionText.horizontalOverflow = EHorizontalWrapMode.Wrap;
        // The length comes from the dialog's controller, so the field and the controller keep to
        // one constant.
        ui.nameInputField = UIFactory.CreateInputField(window, "NameInput", "", SetServerNameUIController.kMaxNameLength, kDialogTextSize);
        ui.nameInputField.Rect().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -380), new Vector2(900, 80));
        UprightPlacement.Set(ui.nameInputField, new Vector2(0, -440), new Vector2(kUprightDialogWidth - 80, 80));
        ui.okButton = ScreenLayout.Place(TranslatedLabel.CreateButton(window, "NameOK", "OK", kDialogTextSize), -200, 80, 300, 90);
        ui.closeButton = ScreenLayout.Place(TranslatedLabel.CreateButton(window, "NameClose", "Close", kDialogTextSize), 200, 80, 300, 90);
        // The buttons move closer together: at 170 either side and 300 wide they reach 320 from
        // the middle, inside the narrower window's 410, with 40 between them.
        UprightPlacement.Set(ui.okButton, new Vector2(-170, 80), new Vector2(300, 90));
        UprightPlacement.Set(ui.closeButton, new Vector2(170, 80), new Vector2(300, 90));
        return root;
    }

    /// <summary>
    /// The order is a contract: BuildSettingsPanel hands labels and lists to the controller by
    /// index, so swapping two entries would swap two settings. Each label name must contain
    /// "Label", since the list's name is made from it: HungerRateLabel gives HungerRateDropdown.
    /// </summary>
    private static readonly (string row, string label, string term)[] kSettingRows =
    {
        ("HungerRateRow", "HungerRateLabel", "Hunger Rate"),
        ("MapCleanupRow", "MapCleanupTimeLabel", "Clean Unvisited Map Parts"),
        ("DecayTimeRow", "DecayTimeLabel", "Decay Time"),
        ("DecayExclusionRow", "DecayExclusionLabel", "Decay Exceptions"),
        ("PlayModeRow", "PlayModeLabel", "Play Mode"),
        ("BirthModeRow", "ForceZarLabel", "Birth Mode"),
    };

    /// <summary>The width of the name dialog, the settings and their question upright.</summary>
    private const float kUprightDialogWidth = 820;
    /// <summary>Upright a setting's row holds its title above its choice.</summary>
    private const float kUprightSettingRowHeight = 140;
    /// <summary>The settings' height upright: the six rows, the line under them and the buttons.</summary>
    private const float kUprightSettingsHeight = 1400;

    /// <summary>
    /// Builds the settings window row by row from kSettingRows, then the notice, the buttons and
    /// the question laid over it all. Titles, notice and question start empty.
    /// </summary>
    private static GameObject BuildSettingsPanel()
    {
        var root = ScreenLayout.Root("PrivateServerSettings", ScreenLayout.kDim);
        var window = ScreenLayout.Window(root.transform, new Vector2(1300, 1000));
        // Upright the window is narrow and tall: each setting's title stands above its choice, and the two
        // buttons that start the server stand side by side above the close button.
        UprightPlacement.Set(window, Vector2.Zero, new Vector2(kUprightDialogWidth, kUprightSettingsHeight));
        var ui = root.AddComponent<PrivateServerSettingsUIController>();
        ui.titleText = UprightPlacement.Set(ScreenLayout.Line(UIFactory.CreateText(window, "Title", "", 52, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 60, 1200, 80),
            new Vector2(0, -60), new Vector2(kUprightDialogWidth - 40, 80));
        // Both arrays have one place per entry of kSettingRows; a seventh entry would run past
        // their end, and would also need its own field in the assignments after the loop.
        var lists = new Dropdown[6];
        var labels = new Text[6];
        for (var i = 0; i < kSettingRows.Length; i++)
        {
            var (rowName, labelName, term) = kSettingRows[i];
            var row = UIFactory.CreateElement(window, rowName);
            // Wide, the rows are 100 apart, from 160 to 660 below the top. Upright they are 140 +
            // 10 = 150 apart, from 190 to 940, so the last one ends at 1010.
            row.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -160 - 100 * i), new Vector2(1160, 80));
            UprightPlacement.Set(row, new Vector2(0, -190 - (kUprightSettingRowHeight + 10) * i), new Vector2(kUprightDialogWidth - 60, kUprightSettingRowHeight));
            labels[i] = TranslatedLabel.Create(row.transform, labelName, term, kDialogTextSize, UIFactory.kTextColor);
            labels[i].rectTransform.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(560, 0));
            // Wide, the label holds the row's left 560 and the list its right 560, with 40
            // between. Upright the label spans the row's top 60 and the list its bottom 70,
            // leaving 10 of the 140. The anchors change, so both need the longer form of Set.
            UprightPlacement.Set(labels[i], new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 60));
            labels[i].raycastTarget = false;
            // Created without options; until some are added there is nothing to choose.
            lists[i] = UIFactory.CreateDropdown(row.transform, labelName.Replace("Label", "Dropdown", StringComparison.Ordinal), Array.Empty<string>(), kDialogTextSize);
            lists[i].Rect().Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(560, 70));
            UprightPlacement.Set(lists[i], new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 70));
        }
        (ui.hungerRateLabel, ui.mapCleanupTimeLabel, ui.decayTimeLabel, ui.decayExclusionLabel, ui.playModeLabel, ui.forceZarLabel)
            = (labels[0], labels[1], labels[2], labels[3], labels[4], labels[5]);
        (ui.hungerRateDropdown, ui.mapCleanupTimeDropdown, ui.decayTimeDropdown, ui.decayExclusionDropdown, ui.playModeDropdown, ui.forceZarDropdown)
            = (lists[0], lists[1], lists[2], lists[3], lists[4], lists[5]);

        // Between the lists and the buttons, the line shown while they are inert; upright it may take two lines.
        ui.stopFirstText = ScreenLayout.Line(UIFactory.CreateText(window, "StopFirst", "", kDialogTextSize, UIFactory.kTextColor, ETextAnchor.MiddleCenter), 787, 1160, 90);
        // Fits between the last row, which ends at 1010, and the start buttons, whose top is at
        // 1400 - 200 - 45 = 1155: centred at 1082 and 120 high, it covers 1022 to 1142.
        UprightPlacement.Set(ui.stopFirstText, new Vector2(0, -1082), new Vector2(kUprightDialogWidth - 60, 120));
        ui.stopFirstText.horizontalOverflow = EHorizontalWrapMode.Wrap;
        ui.stopFirstText.raycastTarget = false;
        ui.stopFirstText.gameObject.SetActive(false);

        // Wide, the three buttons share one line, from -600 to -200, -160 to 240 and 310 to 570
        // around the middle, inside the window's 650 either side. The two that start the server
        // are created without a text or term; only the close button has one.
        ui.cleanMapAndStartButton = ScreenLayout.Place(UIFactory.CreateButton(window, "CleanMapAndStart", "", kDialogTextSize), -400, 80, 400, 90);
        ui.resetLinkAndStartButton = ScreenLayout.Place(UIFactory.CreateButton(window, "ResetLinkAndStart", "", kDialogTextSize), 40, 80, 400, 90);
        ui.closeButton = ScreenLayout.Place(TranslatedLabel.CreateButton(window, "SettingsClose", "Close", kDialogTextSize), 440, 80, 260, 90);
        // 380 wide and 195 either side of the middle, the pair leaves a gap of 10 and reaches 385
        // of the upright window's 410.
        UprightPlacement.Set(ui.cleanMapAndStartButton, new Vector2(-195, 200), new Vector2(380, 90));
        UprightPlacement.Set(ui.resetLinkAndStartButton, new Vector2(195, 200), new Vector2(380, 90));
        UprightPlacement.Set(ui.closeButton, new Vector2(0, 80), new Vector2(300, 90));

        var prompt = ScreenLayout.Root("Prompt", ScreenLayout.kDim);
        // Attached after the settings window, so it is drawn over it and its dimmed root covers
        // the controls beneath while the question is open. The false keeps its own local placement
        // instead of recomputing it from its place in the world.
        prompt.transform.SetParent(root.transform, false);
        var box = ScreenLayout.Window(prompt.transform, new Vector2(1000, 440));
        UprightPlacement.Set(box, Vector2.Zero, new Vector2(kUprightDialogWidth, 520));
        ui.promptText = ScreenLayout.Line(UIFactory.CreateText(box, "PromptText", "", kDialogTextSize, UIFactory.kTextColor, ETextAnchor.MiddleCenter), 130, 900, 200);
        // Upright the question covers 30 to 290 below the box's top, leaving the lower part of its
        // 520 to the two buttons.
        UprightPlacement.Set(ui.promptText, new Vector2(0, -160), new Vector2(kUprightDialogWidth - 60, 260));
        ui.promptText.horizontalOverflow = EHorizontalWrapMode.Wrap;
        ui.promptConfirmButton = ScreenLayout.Place(TranslatedLabel.CreateButton(box, "PromptConfirm", "Confirm", kDialogTextSize), -180, 80, 300, 90);
        ui.promptCancelButton = ScreenLayout.Place(TranslatedLabel.CreateButton(box, "PromptCancel", "Cancel", kDialogTextSize), 180, 80, 300, 90);
        ui.promptPanel = prompt;
        // The question starts hidden; this is done once its contents are built and handed to the
        // controller.
        prompt.SetActive(false);
        return root;
    }
}
