using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.lobby;
using Game.sdk;

namespace Game.Tests.lobby;

/// <summary>
/// The links of the consent panel, the lobby hub and the lobby settings: where the system opens them nothing
/// else shows; where it cannot (no browser, no mail program, the game box app refusing), the message box shows
/// the address as plain text, and for the forum, which only the game box app has, says so in words.
/// </summary>
public sealed class LinkTests
{
    /// <summary>A screen with links: its game and what owns the game and its stand-ins.</summary>
    private sealed record Screen(IDisposable owner, HeadlessGame game) : IDisposable
    {
        public void Dispose() => owner.Dispose();
    }

    private static Screen Consent()
    {
        var road = new EntryRoadTests.Road();
        return new Screen(road, road.game);
    }

    private static Screen Lobby(bool settings, bool appOpens)
    {
        var kit = new LobbyKit(setUp: () => DesktopQenClient.outcomes.performCode = appOpens ? 1 : -2);
        if (settings)
        {
            kit.game.ui.Click("SettingsButton");
            kit.game.host.Step(1);
        }
        return new Screen(kit, kit.game);
    }

    public static TheoryData<string, string> Links => new()
    {
        { "consent", "Privacy_Button" },
        { "consent", "Agreement_Button" },
        { "hub", "Questionnaire" },
        { "settings", "PrivacyPolicyLink" },
        { "settings", "SupportButton" },
    };

    /// <summary>The links and the forum, a page of the game box app that the app opens where it is there.</summary>
    public static TheoryData<string, string> LinksAndTheForum
    {
        get
        {
            var all = Links;
            all.Add("hub", "ForumButton");
            return all;
        }
    }

    private static string AddressOf(string button) => button switch
    {
        "Privacy_Button" or "PrivacyPolicyLink" => StartupPages.privacyPage,
        "Agreement_Button" => StartupPages.agreementPage,
        "Questionnaire" => LobbyPages.questionnairePage,
        "ForumButton" => QenSDKManager.Instance!.GoForum,
        _ => SupportButtonController.supportAddress,
    };

    private static Screen Open(string family, bool opens) => family switch
    {
        "consent" => Consent(),
        _ => Lobby(family == "settings", opens),
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void ALinkTheSystemCannotOpenShowsItsAddressAsPlainTextInTheMessageBox(string family, string button)
    {
        using var screen = Open(family, opens: false);
        var game = screen.game;
        game.host.headlessPlatform.opensLinks = false;
        game.ui.Click(button);
        game.host.Step(3);

        Assert.True(game.ui.IsShown("GameTipCanvas"), "the message box shows");
        Assert.Equal(CultureManager.Tr.ui(LinkOpener.kTitle), game.ui.TextOf("MessageView/Title"));
        var message = game.ui.Get<Text>("Message");
        var address = AddressOf(button);
        Assert.Equal(address, message.text.Split('\n')[^1]);
        var drawn = string.Concat(message.GetLayout().lines.SelectMany(l => l.runs).Select(r => r.text));
        Assert.EndsWith(address, drawn);
        Assert.False(game.ui.IsShown("Cancel"));
        game.ui.Click("OK");
        Assert.False(game.ui.IsShown("GameTipCanvas"));
    }

    [Theory]
    [MemberData(nameof(LinksAndTheForum))]
    public void ALinkTheSystemOpensShowsNothingElse(string family, string button)
    {
        using var screen = Open(family, opens: true);
        var game = screen.game;
        game.ui.Click(button);
        game.host.Step(3);

        Assert.False(game.ui.IsShown("GameTipCanvas"));
        var platform = game.host.headlessPlatform;
        var asked = button switch
        {
            "SupportButton" => platform.openedMails.Select(m => m.Split('?')[0]["mailto:".Length..]),
            "ForumButton" => DesktopQenClient.current!.CallsOf("VeskDorn_perform").Select(b => b.get("key")?.ToString() ?? ""),
            _ => platform.openedUrls,
        };
        Assert.Equal([AddressOf(button)], asked);
    }

    // The SDK stand-in as the app has it, its answers untouched, and no SDK at all; in both languages.
    [Theory]
    [InlineData(true, "zh")]
    [InlineData(true, "en")]
    [InlineData(false, "zh")]
    public void OnTheDesktopWhereNoGameBoxAppOpensTheForumTheMessageBoxSaysSoInWords(bool sdk, string language)
    {
        using var kit = new LobbyKit(language: language);
        var page = QenSDKManager.Instance!.GoForum;
        if (!sdk)
        {
            EngineObject.Destroy(QenSDKManager.Instance!.gameObject);
            kit.game.host.Step(1);
        }
        kit.game.ui.Click("ForumButton");
        kit.game.host.Step(3);
        Assert.True(kit.game.ui.IsShown("GameTipCanvas"), "nothing says why the forum does not open");
        Assert.Equal(CultureManager.Tr.ui(LinkOpener.kNoForumTitle), kit.game.ui.TextOf("MessageView/Title"));
        var message = kit.game.ui.TextOf("Message");
        Assert.Equal(CultureManager.Tr.ui(LinkOpener.kNoForumMessage), message);
        Assert.DoesNotContain(page, message);
        Assert.Equal(language == "zh", message.Contains("游戏盒", StringComparison.Ordinal));
    }

    [Fact]
    public void ANoticeLinkTheGameBoxRefusesShowsItsPageAsWritten()
    {
        using var screen = Lobby(settings: false, appOpens: false);
        var game = screen.game;
        // A page from the operator's notice is shown as written, tags and all.
        NoticeUIControl.OpenLink("forum/<b>7</b>");
        game.host.Step(3);
        Assert.EndsWith("forum/<b>7</b>", string.Concat(game.ui.Get<Text>("Message").GetLayout().lines.SelectMany(l => l.runs).Select(r => r.text)));
    }
}
