using Engine;
using Game.@interface;
using Game.core;
using Game.lobby;
using Game.sdk;
using Game.session;
using Game.world;

namespace Game.Tests.lobby;

/// <summary>
/// The app's own world, as its embedded default serves it (the stand-ins with the local world as game server),
/// with the real client: the login's signature, one life after another ended by the player, and the display's broadcast.
/// </summary>
public sealed class LocalGameServerTests
{
    internal static HeadlessGame Session(LocalStandIns standIns, string password, string? language = null, Action? more = null) => HeadlessGame.Start(GameScene.kName, _ =>
    {
        if (language is not null) GlobalSettingsManager.instance.firstLanguage = language;
        more?.Invoke();
        // As the app points itself at its stand-ins.
        DeploymentSettings.Parse(standIns.settingsJson).Apply();
        AccountManager.userUid = "u-7";
        AccountManager.userPwd = password;
        QenManager.QenUser.uid = "sdk-7";
        GameServerManager.singleton!.publicServer = new GameServerInfo { addr = "127.0.0.1", port = standIns.gameServer.port, serverId = "bG9jYWw=" };
    });

    /// <summary>An observer's session on the app's own world, watching the player.</summary>
    internal static HeadlessGame Watching(LocalStandIns standIns, int playerId) => Session(standIns, HeadServiceStub.PasswordOf("u-7"), more: () =>
    {
        var target = GameServerManager.singleton!;
        (target.isObserverMode, target.observeTargetId) = (true, playerId);
    });

    /// <summary>
    /// Runs the user's friends server at the local game server, at <paramref name="port"/>, with a token for the
    /// user, as a start leaves it; the returned set-up points the session's client at it, so its login carries
    /// the server's access code.
    /// </summary>
    internal static Action OnFriendsServer(LocalStandIns standIns, string user, string server, int port, int[] settings)
    {
        const string kCode = "code7", kToken = "tok7";
        standIns.privateServers.Change(user, s => (s[0].serverId, s[0].loginCode, s[0].state, s[0].hashes[user], s[0].settings) =
            (server, kCode, PrivateServerServiceStub.EState.Online, kToken, settings));
        return () =>
        {
            var info = new PrivateServerInfo { stat1c = new PrivateServerStatic { serverId = server, loginCode = kCode, privateType = "independent_2", signature = "s" } };
            (info.dynamic.online, info.dynamic.loginHash) = (EPrivateServerOnline.Online, kToken);
            info.dynamic.status = new GameServerInfo { addr = "127.0.0.1", port = port, serverId = server };
            GameServerManager.singleton!.privateServer = info;
        };
    }

    internal static string Log(LocalStandIns standIns) => string.Join(" | ", standIns.gameServer.transcript);

    [Fact]
    public void Each_session_is_a_new_life_whose_stone_is_picked_up_and_which_the_player_ends_with_the_worlds_death_line()
    {
        using var standIns = new LocalStandIns(0);
        for (var run = 1; run <= 2; run++)
        {
            using var game = Session(standIns, HeadServiceStub.PasswordOf("u-7"));
            Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is not null, LobbyKit.kWait), Log(standIns));
            Assert.True(game.logs.Contains("Accepted", ELogLevel.Info));
            var me = PlayerManager.singleton!.selfPlayer!;
            var map = EngineObject.FindObjectOfType<WorldMap>()!;
            // The last life took the stone away: this one finds it where the world began.
            var (x, y, _) = LocalWorld.kObjects.Single(o => o.obj == LocalWorld.kStone.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var stone = map.GetObject(x, y);
            Assert.Equal(LocalWorld.kStone, stone?.id);

            var sender = EngineObject.FindObjectOfType<GameController>()!.commandController!;
            sender.PlayerUse(stone, new Vector2Int(x, y));
            Assert.True(game.StepUntil(() => me.heldObject?.id == LocalWorld.kStone && map.GetObject(x, y) == null, LobbyKit.kWait), Log(standIns));

            EngineObject.FindObjectOfType<GameController>()!.QuitSession();
            // The client gives the server half a second of game time after its goodbye before it closes itself; a
            // frame takes far less than a server's answer here, so once the goodbye is out the answer is waited for unstepped.
            Assert.True(game.StepUntil(() => standIns.gameServer.received.Count(l => l == "EXIT") == run, LobbyKit.kWait), Log(standIns));
            Assert.True(SpinWait.SpinUntil(() => standIns.gameServer.transcript.Contains($"session {run} closed"), TimeSpan.FromSeconds(LobbyKit.kWait)), Log(standIns));
            Assert.True(game.StepUntil(() => game.scene == GameController.kDeathScene, LobbyKit.kWait), Log(standIns));
            // The world's death line came before the close: the life ended, the connection was not lost, and the
            // screen names the cause the world recorded (a young life with no killer starved).
            var death = PlayerDeathInfoManager.instance;
            Assert.Equal(EDeathReason.Hunger, death.deathReason);
            Assert.InRange(death.deathAge, LocalWorld.kPlayers[0].age, LocalWorld.kPlayers[0].age + 1);
            Assert.True(game.StepUntil(() => game.ui.TextOf("ReasonValue") == CultureManager.Tr.ui("Starvation"), LobbyKit.kWait), "the death screen says " + game.ui.TextOf("ReasonValue"));
            var recorded = standIns.lineage.lives.Single(l => l.playerId == standIns.gameServer.ownPlayerId);
            Assert.Equal((-1, death.deathAge), (recorded.killerId, recorded.age));
        }
        Assert.Equal(2, standIns.gameServer.sessions);
    }

    private static string B64(string text) => System.Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Ends the life from the display's quit, as a player does, and waits for the death screen.</summary>
    internal static void EndTheLife(HeadlessGame game, LocalStandIns standIns, int run)
    {
        EngineObject.FindObjectOfType<GameController>()!.QuitSession();
        Assert.True(game.StepUntil(() => standIns.gameServer.received.Count(l => l == "EXIT") == run, LobbyKit.kWait), Log(standIns));
        Assert.True(SpinWait.SpinUntil(() => standIns.gameServer.transcript.Contains($"session {run} closed"), TimeSpan.FromSeconds(LobbyKit.kWait)), Log(standIns));
        Assert.True(game.StepUntil(() => game.scene == GameController.kDeathScene, LobbyKit.kWait), Log(standIns));
    }

    [Fact]
    public void Each_life_played_is_recorded_as_named_and_ended_and_the_lobbys_tree_shows_it_and_pages_to_the_one_before()
    {
        using var standIns = new LocalStandIns(0);
        using var game = Session(standIns, HeadServiceStub.PasswordOf("u-7"));
        var server = standIns.head.serverList.entries[0].serverId;
        Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is not null, LobbyKit.kWait), Log(standIns));
        Assert.Equal(LocalWorld.kOwnPlayer, PlayerManager.singleton!.selfPlayer!.playerId);
        var im = InteractionManager.singleton!;
        im.NameSelf("小明", "李", "我叫李小明");
        im.TypeText("再见");
        Assert.True(game.StepUntil(() => standIns.lineage.lives.Any(l => l.playerId == LocalWorld.kOwnPlayer && l.lastWords == B64("再见")), LobbyKit.kWait), Log(standIns));
        EndTheLife(game, standIns, 1);

        // The service's record of the life: as named, its last words, the age it ended at, born to the family's daughter.
        var first = standIns.lineage.lives.Single(l => l.playerId == LocalWorld.kOwnPlayer && l.serverId == server);
        Assert.Equal((B64("小明") + " " + B64("李"), B64("再见"), 8, 5, 3), (first.name, first.lastWords, first.parentId, first.zarId, first.generation));
        Assert.InRange(first.age, LocalWorld.kPlayers[0].age, LocalWorld.kPlayers[0].age + 1);
        Assert.Contains(LocalWorld.kOwnPlayer, standIns.lineage.lives.Single(l => l.playerId == 8).childIds);

        // A second life: another player id, born later, still alive while it is played.
        SceneManager.LoadScene(GameScene.kName);
        Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is { playerId: not LocalWorld.kOwnPlayer }, LobbyKit.kWait), Log(standIns));
        var secondId = PlayerManager.singleton!.selfPlayer!.playerId;
        Assert.Equal(standIns.gameServer.ownPlayerId, secondId);
        var second = standIns.lineage.lives.Single(l => l.playerId == secondId);
        Assert.True(second.age < 0 && second.birthTime > first.birthTime);
        EndTheLife(game, standIns, 2);

        // The lobby's tree: the life just played, then with the left arrow the first, as named, at the age it ended.
        GlobalSettingsManager.instance.firstLanguage = "zh";
        AccountManager.singleton!.Accept(HeadServiceStub.PasswordOf("u-7"), new GameConfig());
        SceneManager.LoadScene(SceneNames.kLobby);
        Game.lobby.LobbyUIController? lobby = null;
        Game.family.LineageUIController Tree() => lobby!.lineageController!;
        Assert.True(game.StepUntil(() => (lobby = EngineObject.FindObjectOfType<Game.lobby.LobbyUIController>()) is { startFinished: true }
            && Tree().originLifeLog is { playerId: var id } && id == secondId, LobbyKit.kWait), "the tree did not show the life just played");
        Assert.Equal(2, Tree().lifeKeyCount);
        Assert.False(lobby!.rightButton!.interactable);
        game.ui.Click(lobby.leftButton!);
        Assert.True(game.StepUntil(() => Tree().originLifeLog is { playerId: LocalWorld.kOwnPlayer }, LobbyKit.kWait), "the left arrow did not page to the first life");
        game.host.Step(5);
        var card = Tree().GetAllPersonElementControllers().Single(c => c.lifeLog?.playerId == LocalWorld.kOwnPlayer);
        Assert.StartsWith("李 小明 ID" + LocalWorld.kOwnPlayer, card.descText!.text);
        Assert.Contains(CultureManager.Format(CultureManager.Tr.ui("{0} years old"), "20"), card.descText.text);
        Assert.Contains("再见", card.descText.text);
        // The end the death screen named (starvation) is the one the card tells.
        Assert.Contains(CultureManager.Tr.ui("Starved to death"), card.descText.text);
        Assert.False(card.observeButton!.gameObject.activeSelf);
        Assert.False(lobby.leftButton!.interactable);
        Assert.True(lobby.rightButton!.interactable);
    }

    [Fact]
    public void A_life_is_kept_under_the_ids_the_world_announces_which_the_lineage_stand_in_knows()
    {
        using var standIns = new LocalStandIns(0);
        using var game = Session(standIns, HeadServiceStub.PasswordOf("u-7"));
        Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is not null, LobbyKit.kWait), Log(standIns));
        var key = Assert.Single(Game.family.LocalRecordsManager.instance.lifeKeys!);
        Assert.Equal((LocalWorld.kOwnPlayer, standIns.head.serverList.entries[0].serverId, LineageStub.kLocalLineageId), (key.playerId, key.serverId, key.lineageId));
        Assert.Contains(standIns.lineage.lives, l => l.playerId == key.playerId && l.serverId == key.serverId);
    }

    [Fact]
    public void An_observer_follows_the_player_its_login_asks_for_and_keeps_no_life()
    {
        using var standIns = new LocalStandIns(0);
        using var watching = Watching(standIns, LocalWorld.kAdult);
        Assert.True(watching.StepUntil(() => standIns.gameServer.transcript.Contains("session 1 watches player " + LocalWorld.kAdult)
            && PlayerManager.singleton?.GetRealPlayer(LocalWorld.kAdult) is not null, LobbyKit.kWait), Log(standIns));
        Assert.Null(Game.family.LocalRecordsManager.instance.lifeKeys);
    }

    [Fact]
    public void ALoginSignedWithAnotherPasswordIsRefused()
    {
        using var standIns = new LocalStandIns(0);
        using var game = Session(standIns, "not-the-password");
        Assert.True(game.StepUntil(() => game.scene == GameController.kRejectedScene, LobbyKit.kWait), Log(standIns));
        Assert.Contains(standIns.gameServer.transcript, l => l.Contains("login refused, the signature does not match the password of u-7", StringComparison.Ordinal));
    }

    [Fact]
    public void The_displays_ticker_scrolls_the_welcome_the_stand_ins_operator_broadcasts()
    {
        using var standIns = new LocalStandIns(0);
        using var game = Session(standIns, HeadServiceStub.PasswordOf("u-7"));
        BroadcastUIControl? ticker = null;
        Assert.True(game.StepUntil(() => (ticker ??= EngineObject.FindObjectOfType<GameUIController>()?.scrollText) is { isDisplaying: true }, LobbyKit.kWait),
            "the ticker shows nothing: " + string.Join(" | ", game.logs.entries.Select(e => e.message).Where(m => m.Contains("broadcast", StringComparison.OrdinalIgnoreCase))));
        Assert.Equal(OperatorServiceStub.kBroadcastText, ticker!.message!.text.Trim());
        Assert.Equal(1, standIns.op.CountOf("broadcast"));
    }

    [Fact]
    public void A_birth_in_the_chinese_interface_shows_nothing_eaten_and_the_stand_ins_speak_one_language_that_names_no_local_world_in_the_ticker()
    {
        using var standIns = new LocalStandIns(0);
        using var game = Session(standIns, HeadServiceStub.PasswordOf("u-7"), "zh");
        GameUIController? hud = null;
        var adult = LocalWorld.kAdult.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(game.StepUntil(() => (hud ??= EngineObject.FindObjectOfType<GameUIController>()) is { } shown
            && shown.playerSpeechesController!.bubbles.ContainsKey(adult) && shown.notificationController!.isPlaying, LobbyKit.kWait), Log(standIns));
        var me = PlayerManager.singleton!.selfPlayer!;
        // Born hungry with nothing eaten: the food shows, the line of a meal does not.
        Assert.Equal(LocalWorld.kStartFood, me.foodStore);
        Assert.Equal(HungerSlipController.EState.Hungery, hud!.hungerSlipController!.nextState);
        Assert.Equal("", hud.generalInfoText!.text);
        var texts = new List<string> { hud.playerSpeechesController!.bubbles[adult].shownText, hud.notificationController!.contentText!.text };
        Assert.True(game.StepUntil(() => hud.scrollText is { isDisplaying: true }, LobbyKit.kWait), "the ticker shows nothing");
        texts.Add(hud.scrollText!.message!.text.Trim());
        Assert.Equal(new[] { LocalWorld.kSpeech, LocalWorld.kNoticeZh, OperatorServiceStub.kBroadcastText }, texts);
        Assert.All(texts, t => Assert.DoesNotContain(t, char.IsAsciiLetter));
        Assert.Equal("", hud.generalInfoText.text);
        // The operator's broadcast also scrolls in the offline tutorial: it names no world of its own.
        Assert.DoesNotContain("本地", OperatorServiceStub.kBroadcastText, StringComparison.Ordinal);
    }
}
