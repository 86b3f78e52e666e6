/*
 * Drives the lobby's settings panel through a headless game and checks what reaches the store, the
 * screen and the platform. The panel tests build a LobbyKit, open the panel by its button, click
 * controls by name and step the host a frame where new layout is needed. Stored() flattens the
 * saved values into one string, so a test can compare the whole store before and after Cancel or
 * OK. Links and mails are read back from the headless platform, which records them. The last two
 * theories need no panel: they call the escaping and the deployment settings directly.
 */
using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using Utils;

namespace Game.Tests.lobby;

/// <summary>The lobby's settings panel: pending rows that only OK stores, the about panel, the links, and the support mail.</summary>
public sealed class LobbySettingsTests
{
    /// <summary>
    /// The order matters: Stored() joins the values in this order, and the OK test compares the
    /// result with literal text. A key added or moved here changes that expected text too. A key
    /// absent from the store reads as -9, which keeps it distinct from a stored 0.
    /// </summary>
    private static readonly string[] kIntKeys =
    {
        GlobalSettingsManager.kNudeInGameTag, GlobalSettingsManager.kNudeInLobbyTag, GlobalSettingsManager.kTargetFPSLevelTag,
        GlobalSettingsManager.kCameraSizeLevelTag, GlobalSettingsManager.kOrientationModeTag, GlobalSettingsManager.kEnterTutorialModeTag,
        GlobalSettingsManager.kUseBWFForSpeechesTag, GlobalSettingsManager.kMuteSoundTag,
    };

    /// <summary>Every stored value the panel touches, as the store has it.</summary>
    private static string Stored() => string.Join(", ", kIntKeys.Select(k => k + "=" + PlayerPrefs.GetInt(k, -9)))
        + ", " + GlobalSettingsManager.kFirstLanguageTag + "=" + PlayerPrefs.GetString(GlobalSettingsManager.kFirstLanguageTag, "?");

    private static bool On(LobbyKit kit, string toggle) => kit.game.ui.Get<Toggle>(toggle).isOn;

    /// <summary>
    /// Opens the panel as a player does and returns its controller, which is read only after the
    /// panel is known to be shown. Callers that need callbacks call Show on the result themselves.
    /// </summary>
    private static SettingsUIController Open(LobbyKit kit)
    {
        kit.game.ui.Click("SettingsButton");
        kit.game.host.Step(1);   // the new rows are laid out
        Assert.True(kit.game.ui.IsShown("LobbySettingsPanel"));
        return kit.lobby.settingsController!;
    }

    /// <summary>A change on every row and the tutorial toggle.</summary>
    private static void ChangeEverything(LobbyKit kit)
    {
        // Each click flips a toggle from what the panel shows. With the tutorial on at the start,
        // EnterTutorial therefore goes off while the other four go on.
        foreach (var toggle in new[] { "LowFrameRate", "Far", "Portrait", "MuteSound", "EnterTutorial" }) kit.game.ui.Click(toggle);
    }

    [Fact]
    public void Cancel_keeps_every_stored_value_and_the_next_opening_shows_the_stored_ones_again()
    {
        using var kit = new LobbyKit(tutorial: true);
        var before = Stored();
        var cancels = 0;
        var panel = Open(kit);
        Assert.Equal(4 + 2 + 4, panel.listRoot!.childCount);   // the rows, the hidden nudity toggles, the tutorial, links and mail lines
        ChangeEverything(kit);
        Assert.Equal(before, Stored());
        // The manager's live value is checked besides the store: Far stands for level 1, so a
        // pending choice that leaked through would show here.
        Assert.Equal(0, GlobalSettingsManager.instance.cameraSizeLevel);

        // Showing the open panel again hands it a cancel callback, which the button in the lobby
        // gives no way to do. The changes are then made anew, so that Cancel has something to
        // discard.
        panel.Show(null, () => cancels++);
        kit.game.host.Step(1);
        ChangeEverything(kit);
        kit.game.ui.Click("SettingsCancel");
        Assert.Equal((1, false), (cancels, kit.game.ui.IsShown("LobbySettingsPanel")));
        Assert.Equal(before, Stored());

        Open(kit);
        // The lobby reuses the one controller, so the count of 10 below also proves that reopening
        // does not pile new rows on the old ones.
        Assert.Same(panel, kit.lobby.settingsController);
        Assert.Equal(10, panel.listRoot!.childCount);
        // Only Medium, AutoRotate and EnterTutorial are on, the choices that held before the
        // discarded clicks.
        Assert.Equal(new[] { false, false, true, false, false, true, true }, new[] { On(kit, "LowFrameRate"), On(kit, "Near"), On(kit, "Medium"),
            On(kit, "Far"), On(kit, "Portrait"), On(kit, "AutoRotate"), On(kit, "EnterTutorial") });
        Assert.False(On(kit, "MuteSound"));
        // The rows come first, then the tutorial toggle, the policy links, the mail line and the filing link.
        Assert.Equal(new[] { "EnterTutorial", "PrivacyLink", "EmailLabel", "filingslink" },
            Enumerable.Range(panel.listRoot.childCount - 4, 4).Select(i => panel.listRoot.GetChild(i).name));
    }

    [Fact]
    public void OK_stores_every_value_with_the_language_and_word_filter_unchanged()
    {
        using var kit = new LobbyKit(tutorial: true);
        var settings = GlobalSettingsManager.instance;
        var oks = 0;
        Open(kit).Show(() => oks++, null);
        kit.game.host.Step(1);
        ChangeEverything(kit);
        kit.game.ui.Click("SettingsOK");
        Assert.Equal((1, false), (oks, kit.game.ui.IsShown("LobbySettingsPanel")));
        // The clicked toggles as values: LowFrameRate is 0, Far is 1, Portrait is 0, sound is
        // muted, and the tutorial, on at first, is now off.
        Assert.Equal((0, 1, 0, true, false), (settings.targetFPSLevel, settings.cameraSizeLevel, settings.orientationMode, settings.muteSound, settings.tutorialMode));
        // OK also puts the choices into effect in the engine at once: low frame rate means 30
        // frames a second.
        Assert.Equal((30, EScreenOrientation.Portrait), (Application.targetFrameRate, Screen.orientation));
        Assert.Equal(("en", true), (settings.firstLanguage, settings.useBWFForSpeeches));
        // Nudity always reads as off in this edition, so OK stores it off.
        Assert.Equal("NudityInGame=0, NudityInLobby=0, TargetFPSLevel=0, CameraSizeLevel=1, OrientationMode=0, EnterTutorialMode=0, "
            + "UseBWFForSpeeches=1, MuteSound=1, FirstLanguage=en", Stored());

        // With no change, OK stores the same values again, and the tutorial mode off sends play to the browser.
        Open(kit);
        kit.game.ui.Click("SettingsOK");
        Assert.Equal("NudityInGame=0, NudityInLobby=0, TargetFPSLevel=0, CameraSizeLevel=1, OrientationMode=0, EnterTutorialMode=0, "
            + "UseBWFForSpeeches=1, MuteSound=1, FirstLanguage=en", Stored());
        kit.OpenBrowser();
    }

    [Fact]
    public void The_panel_shows_the_version_opens_the_about_panel_with_its_OK_and_opens_the_three_pages()
    {
        using var kit = new LobbyKit();
        var panel = Open(kit);
        Assert.Equal("Binary Version: " + VersionManager.binaryVersion, kit.game.ui.TextOf("BinaryVersion"));
        Assert.False(kit.game.ui.IsShown("DataVersion"));
        Assert.False(kit.game.ui.IsShown("NudityInGame"));
        Assert.Equal("About", kit.game.ui.TextOf("AboutButton/Label"));
        Assert.Equal("Support e-mail: " + SupportButtonController.kDefaultAddress, kit.game.ui.TextOf("EmailText"));
        Assert.Equal("Report a problem", kit.game.ui.TextOf("SupportButton/Label"));

        kit.game.ui.Click("AboutButton");
        kit.game.host.Step(1);
        Assert.True(kit.game.ui.IsShown("AboutInformation/Window/OK"));
        // The about panel hangs beside the settings panel under the same parent, not inside it.
        Assert.Same(panel.transform.parent, panel.aboutInformation!.transform.parent);
        kit.game.ui.Click("AboutInformation/Window/OK");
        Assert.False(kit.game.ui.IsShown("AboutInformation"));

        foreach (var link in new[] { "ServicePolicyLink", "PrivacyPolicyLink", "FilingsLink" }) kit.game.ui.Click(link);
        // The whole list is compared, so the order of the clicks counts and a page opened by
        // anything else in this session would fail the test.
        Assert.Equal(new[] { StartupPages.agreementPage, StartupPages.privacyPage, LobbyPages.filingsPage }, kit.game.host.headlessPlatform.openedUrls);
    }

    [Fact]
    public void Every_row_with_a_toggle_has_its_title_on_one_left_edge_and_its_controls_in_one_column()
    {
        using var kit = new LobbyKit(tutorial: true);
        var list = Open(kit).listRoot!.GetComponent<RectTransform>()!;
        var left = list.screenRect.xMin;
        var scale = list.screenRect.width / list.rect.width;
        // Turns a screen position into the list's own units, measured from its left edge, so the
        // result does not depend on the screen's scale. With left at 100 and a scale of 2, a
        // screen x of 150 gives 25. Rounding to a tenth absorbs floating-point noise before the
        // exact comparison.
        float Units(float screenX) => MathF.Round((screenX - left) / scale, 1);
        // A row's title is its leftmost text; its controls start at its leftmost toggle's box.
        (string row, float title, float control) Columns(Transform row) => (row.name,
            Units(row.GetComponentsInChildren<Text>().Where(t => t.text.Length > 0).Min(t => t.rectTransform.screenRect.xMin)),
            Units(row.GetComponentsInChildren<Toggle>().Min(t => t.targetGraphic!.rectTransform.screenRect.xMin)));

        // Hidden rows are dropped, which leaves out the nudity toggles, and so are lines without a
        // toggle, for which Min would have nothing to work on.
        var rows = list.transform.children.Where(r => r.gameObject.activeSelf && r.GetComponentInChildren<Toggle>() != null).Select(Columns).ToList();
        Assert.Equal(5, rows.Count);   // frame rate, view, screen, sound and the tutorial
        // Each row is expected to have its own name with the first row's columns, so a failure
        // shows which row is out of line.
        Assert.Equal(rows.Select(r => (r.row, rows[0].title, rows[0].control)), rows);
    }

    [Fact]
    public void The_support_mail_carries_the_device_and_the_enciphered_account_id_with_blanks_as_percent_20()
    {
        // The id holds a blank and a plus, the two characters that form-style escaping confuses.
        using var kit = new LobbyKit(setUp: () => AccountManager.userUid = "user 7+8");
        kit.game.host.headlessPlatform.device = new DeviceFacts(6, "Arm 64 core", "Test GPU", "Model X", "Test OS 1.0");
        Open(kit);
        // Two mails are sent from the same id so that their enciphered texts can be compared at
        // the end.
        kit.game.ui.Click("SupportButton");
        kit.game.ui.Click("SupportButton");
        var mails = kit.game.host.headlessPlatform.openedMails;
        Assert.Equal(2, mails.Count);
        const string kHead = "mailto:" + SupportButtonController.kDefaultAddress + "?body=";
        var ids = new List<string>();
        foreach (var mail in mails)
        {
            Assert.StartsWith(kHead, mail);
            var escaped = mail[kHead.Length..];
            // Checked before unescaping, because UnescapeDataString leaves a plus as it is: a
            // blank written as a plus would reach the mail as a plus.
            Assert.DoesNotContain("+", escaped);
            Assert.DoesNotContain(" ", escaped);
            Assert.Contains("Please%20Do%20Not%20Modify%20This", escaped);
            var body = Uri.UnescapeDataString(escaped);
            Assert.StartsWith("\n\n\n\n________\n\nPlease Do Not Modify This\n\nProc count: 6\n\nProc type: Arm 64 core\n\nGPU name: Test GPU\n\nModel: Model X"
                + "\n\nOS: Test OS 1.0\n\nEncrypted UUID: ", body);
            Assert.EndsWith("\n\n________", body);
            // The id is what stands between its label and the next line feed.
            var id = body.Split("Encrypted UUID: ")[1].Split('\n')[0];
            Assert.Equal("user 7+8", StringCipher.Decrypt(id, SupportButtonController.kDefaultPassPhrase));
            ids.Add(id);
        }
        // The same id and pass phrase give a different text each time, so the id can be checked
        // only by deciphering it, not against a fixed text.
        Assert.NotEqual(ids[0], ids[1]);
    }

    /// <summary>
    /// A plus in the text becomes %2B, which keeps it apart from a blank, and characters beyond
    /// ASCII are escaped byte by byte as UTF-8, three bytes for each of the two Chinese ones.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("1+1 = 2", "1%2B1%20%3D%202")]
    [InlineData("line\nnext", "line%0Anext")]
    [InlineData("客服", "%E5%AE%A2%E6%9C%8D")]
    [InlineData("", "")]
    public void The_mail_body_is_escaped_as_a_query_value_with_every_blank_as_percent_20(string text, string escaped)
        => Assert.Equal(escaped, SupportButtonController.MyEscapeURL(text));

    /// <summary>
    /// The refused cases are an address with a ? or &amp;, which would run into the mail link's own
    /// query, an address without an @, an empty pass phrase, and pages that are not https.
    /// </summary>
    [Theory]
    [InlineData("""{ "support": { "address": "help@game.example", "passPhrase": "12345678" } }""", true)]
    [InlineData("""{ "pages": { "filings": "https://filings.example/", "storeRating": "https://store.example/rate" } }""", true)]
    [InlineData("""{ "support": { "address": "help@game.example?cc=other@x.example" } }""", false)]
    [InlineData("""{ "support": { "address": "help@game.example&bcc=x@y.example" } }""", false)]
    [InlineData("""{ "support": { "address": "no address" } }""", false)]
    [InlineData("""{ "support": { "passPhrase": "" } }""", false)]
    [InlineData("""{ "pages": { "filings": "http://filings.example/" } }""", false)]
    [InlineData("""{ "pages": { "storeRating": "file:///etc/passwd" } }""", false)]
    public void The_support_address_pass_phrase_and_pages_are_settings_and_a_bad_one_stops_the_start(string json, bool accepted)
    {
        using var host = new HeadlessHost();
        var settings = DeploymentSettings.Parse(json);
        if (!accepted)
        {
            // Parse has already succeeded outside this check, so the refusal must come from Apply.
            Assert.Throws<SettingsFileException>(settings.Apply);
            // A refused file leaves the support address and pass phrase at their defaults.
            Assert.Equal((SupportButtonController.kDefaultAddress, SupportButtonController.kDefaultPassPhrase), (SupportButtonController.supportAddress, SupportButtonController.passPhrase));
            return;
        }
        settings.Apply();
        // A section is compared only when the file has it; each accepted case carries just one of
        // the two.
        if (settings.support is { } s) Assert.Equal((s.address, s.passPhrase), (SupportButtonController.supportAddress, SupportButtonController.passPhrase));
        if (settings.pages is { } p) Assert.Equal((p.filings, p.storeRating), (LobbyPages.filingsPage, RateAppPrompt.storeRatingLink));
    }
}
