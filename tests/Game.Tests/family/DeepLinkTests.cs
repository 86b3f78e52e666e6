/*
 * Follows links into and out of the game. Incoming ones are built by Link and handed to
 * DeeplinkManager.OnLinkSessionInitialized, which leaves a life or an invitation waiting to be
 * popped once, or passes a ticket to GameServerManager. Outgoing ones go through
 * DeeplinkManager.service, replaced by a recorder or by the desktop service. The family tests
 * start a whole lobby with FamilyKit, so a link has to be in place before the kit starts the game.
 */
using Engine;
using Engine.UI;
using Game.core;
using Game.family;
using Game.lobby;

namespace Game.Tests.family;

/// <summary>Links into the game: received at start-up, taken by the lobby, and shared.</summary>
public sealed class DeepLinkTests
{
    /// <summary>
    /// Stands in for the sharing platform: it opens with an empty link and answers a share with an
    /// error, so the failure path can be seen.
    /// </summary>
    private sealed class RecordingLinks : IDeepLinkService
    {
        public readonly List<IReadOnlyDictionary<string, string>> shared = new();
        public void InitSession(Action<LinkContent?, LinkProperties?, string?> callback) => callback(new LinkContent(), new LinkProperties(), null);
        public void Share(LinkContent content, LinkProperties properties, string message, Action<IReadOnlyDictionary<string, string>?, string?> callback)
        {
            // Stores a copy, so later changes to the properties do not alter what was recorded.
            shared.Add(new Dictionary<string, string>(properties.controlParams));
            callback(null, "no share dialog");
        }
    }

    /// <summary>
    /// Puts the same pairs into the metadata and the control parameters, so a test does not depend
    /// on which of them is read. Splitting at the first "=" keeps later ones in the value: "a=b=c"
    /// gives "b=c", and "a" alone gives an empty value. Nothing is unescaped.
    /// </summary>
    private static (LinkContent, LinkProperties) Link(string query)
    {
        var (content, properties) = (new LinkContent(), new LinkProperties());
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            content.customMetadata[kv[0]] = kv.Length > 1 ? kv[1] : "";
            properties.controlParams[kv[0]] = kv.Length > 1 ? kv[1] : "";
        }
        return (content, properties);
    }

    /// <summary>
    /// A v1 link that is incomplete, has a malformed player id or lacks an action logs one error.
    /// Another version, no version or an unknown action is passed over without one.
    /// </summary>
    [Theory]
    [InlineData("version=v1&action=lineage&playerId=42&serverId=s1&lineageId=l1", "42 s1 l1", false)]
    [InlineData("version=v1&action=lineage&playerId=x42&serverId=s1&lineageId=l1", "none", true)]
    [InlineData("version=v1&action=lineage&playerId=42&serverId=s1", "none", true)]
    [InlineData("version=v2&action=lineage&playerId=42&serverId=s1&lineageId=l1", "none", false)]
    [InlineData("action=lineage&playerId=42&serverId=s1&lineageId=l1", "none", false)]
    [InlineData("version=v1&action=other", "none", false)]
    [InlineData("version=v1&playerId=42", "none", true)]
    [InlineData("", "none", false)]
    public void AReceivedLinkLeavesALifeWaitingOnceOrNothing(string query, string waiting, bool logged)
    {
        using var game = HeadlessGame.Start(SceneNames.kEntry);
        var links = DeeplinkManager.singleton!;
        var (content, properties) = Link(query);
        using var logs = new LogCapture();
        links.OnLinkSessionInitialized(content, properties, null);
        var first = links.TryPopReceivedLineageInfo();
        Assert.Equal(waiting, first is null ? "none" : $"{first.playerId} {first.serverId} {first.lineageId}");
        // Popping takes the life away, so a second call finds nothing.
        Assert.Null(links.TryPopReceivedLineageInfo());
        Assert.False(links.TryPopReceivedPrivateServerInfo(out var invitation));
        // Even when nothing waits, the out value is usable and has an empty server id.
        Assert.Equal("", invitation.serverId);
        Assert.Equal(logged ? 1 : 0, logs.entries.Count(e => e.level == ELogLevel.Error));
    }

    /// <summary>An invitation waits whole until the lobby takes it; one with a field missing or empty is dropped with a line naming it.</summary>
    [Theory]
    [InlineData("serverId=p1&ownerUid=u2&privateType=independent_2&loginCode=c&serverName=n", "p1 u2 independent_2 c n", null)]
    [InlineData("ownerUid=u2&privateType=independent_2&loginCode=c&serverName=n", "none", "serverId")]
    [InlineData("serverId=p1&privateType=independent_2&loginCode=c&serverName=n", "none", "ownerUid")]
    [InlineData("serverId=p1&ownerUid=u2&privateType=&loginCode=c&serverName=n", "none", "privateType")]
    [InlineData("serverId=p1&ownerUid=u2&privateType=independent_2&loginCode=&serverName=n", "none", "loginCode")]
    [InlineData("serverId=p1&ownerUid=u2&privateType=independent_2&loginCode=c", "none", "serverName")]
    public void AReceivedInvitationWaitsOnceWhenEveryFieldIsThere(string fields, string waiting, string? missing)
    {
        using var game = HeadlessGame.Start(SceneNames.kEntry);
        var links = DeeplinkManager.singleton!;
        // A complete invitation waiting from before is not left in place by a bad one.
        links.ReceivePrivateServerInfo(new PrivateServerStatic { serverId = "old", signature = "s" });
        var (content, properties) = Link("version=v1&action=privateServer&" + fields);
        using var logs = new LogCapture();
        links.OnLinkSessionInitialized(content, properties, null);
        var taken = links.TryPopReceivedPrivateServerInfo(out var info);
        Assert.Equal(waiting, taken ? $"{info.serverId} {info.ownerUid} {info.privateType} {info.loginCode} {info.serverName}" : "none");
        // When nothing was taken, the out value must also report itself as incomplete, so a caller
        // testing either one reaches the same answer.
        Assert.Equal(taken, info.isComplete);
        Assert.False(links.TryPopReceivedPrivateServerInfo(out _));
        Assert.Null(links.TryPopReceivedLineageInfo());
        // Compares the whole list of errors, so an accepted link must log none and a bad one
        // exactly the line that names its field.
        Assert.Equal(missing is null ? [] : [$"Cannot accept this link: its \"{missing}\" is missing or empty."],
            logs.entries.Where(e => e.level == ELogLevel.Error).Select(e => e.message));
    }

    [Fact]
    public void ATicketLinkInstallsItsTicketWithTheServerManager()
    {
        using var game = HeadlessGame.Start(SceneNames.kEntry);
        var (content, properties) = Link("version=v1&action=ticket&eventId=e1&ticketId=t1&signature=sig&description=Fair&expireDate=4102444800000");
        DeeplinkManager.singleton!.OnLinkSessionInitialized(content, properties, null);
        // The ticket is looked for after two frames, not directly after the link came in.
        game.host.Step(2);
        Assert.Contains(GameServerManager.singleton!.eventTickets, t => t.eventId == "e1" && t.ticketId == "t1");
        // A failed session brings no content or properties; the manager must cope with both being
        // null and log the error.
        DeeplinkManager.singleton.OnLinkSessionInitialized(null, null, "service down");
        Assert.True(game.logs.Contains("service down", ELogLevel.Error));
    }

    [Fact]
    public void TheAppOpenedByALifeLinkShowsItInTheTreeAsAnotherPlayers()
    {
        // The link is set in setUp because the game reads it while starting. The server id is
        // escaped, as it travels inside a query string.
        using var kit = new FamilyKit([12], setUp: () => DesktopDeepLinkService.openedWith = "version=v1&action=lineage&playerId=13&serverId=" + Uri.EscapeDataString(FamilyKit.serverId) + "&lineageId=" + LineageStub.kLocalLineageId);
        kit.Settle();
        // The player's own life is 12 and the link names 13, so the tree must start from the
        // linked life and treat it as another player's.
        Assert.Equal((ELineageRole.Other, 13), (kit.tree.originRole, kit.tree.originPlayerId));
        Assert.StartsWith("The player was born as Finn Stone", kit.game.ui.TextOf("FamilyTreePanel/Header"));
        Assert.False(kit.lobby.rightButton!.gameObject.activeSelf);
        Assert.True(kit.lobby.leftButton!.interactable);
        // The lobby has already taken the life, so nothing is left waiting to be shown a second
        // time.
        Assert.Null(DeeplinkManager.singleton!.TryPopReceivedLineageInfo());
    }

    [Fact]
    public void TheLinkPanelSharesALifeAndClosesWhenIdle()
    {
        var links = new RecordingLinks();
        using var kit = new FamilyKit([12], setUp: () => DeeplinkManager.service = links);
        kit.Settle();
        // Asking the tree for a link opens the panel; nothing is shared until its button is
        // clicked.
        kit.tree.CreateLineageLink(12, "s1", "l1");
        kit.game.host.Step(2);
        var panel = kit.lobby.createLineageLinkPanel!;
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(CreateLineageLinkUIController.EState.NotStarted, panel.state);
        Assert.Equal("Share", kit.game.ui.TextOf("LineageLinkPanel/Window/CreateButton/Label"));
        kit.game.ui.Click("LineageLinkPanel/Window/CreateButton");
        var shared = Assert.Single(links.shared);
        // The order of the parameters is checked too, because the pairs are compared as a
        // sequence.
        Assert.Equal(["version=v1", "action=lineage", "playerId=12", "serverId=s1", "lineageId=l1"], shared.Select(p => p.Key + "=" + p.Value));
        Assert.True(kit.game.logs.Contains("no share dialog", ELogLevel.Error));
        // A share that failed leaves the panel open, so the player can try again or go back.
        Assert.True(panel.gameObject.activeSelf);
        // While a share is in progress, going back must be ignored. The state is set by hand, as
        // the recorder answers immediately and would not stay in it.
        panel.state = CreateLineageLinkUIController.EState.InProgress;
        kit.game.host.Step(1);
        panel.OnReturnClicked();
        Assert.True(panel.gameObject.activeSelf);
        panel.state = CreateLineageLinkUIController.EState.NotStarted;
        kit.game.ui.Click("LineageLinkPanel/Window/ReturnButton");
        Assert.False(panel.gameObject.activeSelf);
        // The cards never offer it: their link buttons stay hidden.
        Assert.All(kit.tree.GetAllPersonElementControllers(), c => Assert.False(c.linkButton!.gameObject.activeSelf));
    }

    /// <summary>
    /// Runs once with a clipboard and once without. The message box and the log line must appear in
    /// both cases; the title and the clipboard's content differ.
    /// </summary>
    [Theory]
    [InlineData(true, "链接已复制")]
    [InlineData(false, "链接")]
    public void TheDesktopShareShowsAndLogsTheLinkTextInABoxOfTheInterfacesLanguageAndPutsItOnTheClipboardWhereThereIsOne(bool hasClipboard, string title)
    {
        using var host = new HeadlessHost();
        host.headlessPlatform.hasClipboard = hasClipboard;
        using var logs = new LogCapture();
        // Selects the interface language that the expected title and button text are written in.
        GlobalSettingsManager.instance.firstLanguage = "zh";
        DeeplinkManager.service = new DesktopDeepLinkService();
        var go = new GameObject("links");
        var manager = go.AddComponent<DeeplinkManager>();
        // The space and the "&" show the escaping: they must arrive as %20 and %26, or the link
        // would break into wrong arguments when read back.
        manager.SharePrivateServerLink("u 1", new PrivateServerStatic { serverId = "p1", privateType = "1", loginCode = "c&d", serverName = "Oak" });
        const string kText = "survival://link?version=v1&action=privateServer&serverId=p1&ownerUid=u%201&privateType=1&loginCode=c%26d&serverName=Oak";
        Assert.True(logs.Contains(DesktopDeepLinkService.kSharedLog + kText));
        var box = Assert.Single(AlertDialog.open, a => a.message == kText);
        // The box's text cannot be copied: the clipboard holds the link to paste, and the title says so only when it does.
        Assert.Equal((title, "确定"), (box.title, box.okText));
        Assert.Equal(hasClipboard ? kText : "", host.headlessPlatform.clipboardText);
    }
}
