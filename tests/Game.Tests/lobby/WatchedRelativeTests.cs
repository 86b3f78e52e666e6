using Engine;
using Engine.UI;
using Game.core;
using Game.family;
using Game.@interface;
using Game.lobby;
using Game.session;
using Game.Tests.@interface;
using Game.world;
using static Game.Tests.lobby.LocalGameServerTests;

namespace Game.Tests.lobby;

/// <summary>
/// The relative a family-tree card offers to watch is the person the local world serves: the card's name and
/// age in the world, and a life that reaches sixty there ends of old age, in the world and in the lineage. The
/// world's people are those of the session's own server's lineage, sent with their family names and lines, so
/// the world names a relative as the tree does.
/// </summary>
public sealed class WatchedRelativeTests
{
    private const int kFinn = LocalWorld.kAdult;

    private static IndividualPlayerRowController? Row(GameUIController hud, int id)
        => hud.playerBrowserController?.GetComponentsInChildren<IndividualPlayerRowController>().FirstOrDefault(r => r.playerId == id);

    [Fact]
    public void Watch_on_a_card_opens_the_world_on_the_person_it_shows_by_the_cards_name_and_age()
    {
        using var folder = new TempFolder("watch-");
        var version = VersionManager.DataVersionIn(HeadlessGame.packedAssetsPath);
        using var standIns = new LocalStandIns(version, assetsPath: HeadlessGame.packedAssetsPath, keepIn: folder.path);
        var server = standIns.head.serverList.entries[0].serverId;
        // Twenty years after the family was first served: Finn is 54 (not as old as the world's authored man).
        standIns.lineage.Change(kFinn, server, l => l.birthTime = LineageStub.MinutesAgo(54.3));
        var link = $"version=v1&action=lineage&playerId={kFinn}&serverId={server}&lineageId={LineageStub.kLocalLineageId}";
        using var game = InvitationRoadTests.IntoLobby(folder.path, standIns, "u_001", link);
        var lobby = EngineObject.FindObjectOfType<LobbyUIController>()!;
        PersonElementController? Card() => lobby.lineageController?.GetAllPersonElementControllers().FirstOrDefault(c => c.lifeLog?.playerId == kFinn);
        Assert.True(game.StepUntil(() => Card()?.observeButton is { gameObject.activeSelf: true }, LobbyKit.kWait), "no Watch on Finn's card");
        game.host.Step(5);
        var card = Card()!;
        var (name, age) = (card.descText!.text.Split('\n')[0], CultureManager.Format(CultureManager.Tr.ui("{0} years old"), "54"));
        Assert.Contains("Finn", name);
        Assert.Contains(age, card.descText.text);

        game.ui.Click(card.observeButton!);
        GameUIController? hud = null;
        Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is { playerId: kFinn } && (hud = EngineObject.FindObjectOfType<GameUIController>()) is not null, LobbyKit.kWait),
            "not watching Finn: " + Log(standIns));
        Assert.True(GameServerManager.singleton!.isObserverMode);
        game.host.Step(2);
        game.ui.Click("LivingPeopleButton");
        Assert.True(game.StepUntil(() => Row(hud!, kFinn) is not null, LobbyKit.kWait), "no row for Finn");
        game.host.Step(1);
        Assert.Equal($"{name} ({age})", Row(hud!, kFinn)!.playerNameText!.text);
    }

    [Fact]
    public void A_living_person_the_world_has_no_place_for_stands_in_a_row_of_its_own_and_a_name_not_as_a_server_encodes_it_is_left_out()
    {
        using var standIns = new LocalStandIns(0);
        var server = standIns.head.serverList.entries[0].serverId;
        standIns.lineage.Add(new LineageStub.Life { playerId = 77, serverId = server, parentId = 8, zarId = 5, displayId = LocalWorld.kWomanBody,
            birthTime = LineageStub.MinutesAgo(30), name = "Ann#\nPU", generation = 3 });
        using var game = Watching(standIns, 77);
        Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is { playerId: 77, age: > 0 }, LobbyKit.kWait), Log(standIns));
        var ann = PlayerManager.singleton!.selfPlayer!;
        Assert.Equal(new Vector2Int(LocalWorld.kFirstSpareCell.x, LocalWorld.kFirstSpareCell.y), ann.GetGridPos(false));
        Assert.InRange(ann.age, 30, 31);
        Assert.True(PlayerManager.singleton.GetPlayerName(77, out var given, out var family));
        Assert.Equal(("", ""), (given, family));
        Assert.Contains("player 77's recorded name is not Base64 words as a server sends names; served unnamed", standIns.gameServer.transcript);
    }

    [Fact]
    public void However_many_living_people_the_world_has_no_place_for_each_stands_on_a_cell_of_its_own_inside_the_map_it_sends()
    {
        using var standIns = new LocalStandIns(0);
        var server = standIns.head.serverList.entries[0].serverId;
        // More than one row's worth past the first spare cell: the fifteenth and later stood past the map's edge.
        var ids = Enumerable.Range(100, 30).ToList();
        foreach (var id in ids)
            standIns.lineage.Add(new LineageStub.Life { playerId = id, serverId = server, parentId = 8, displayId = LocalWorld.kWomanBody, birthTime = LineageStub.MinutesAgo(20), generation = 3 });
        using var game = Session(standIns, HeadServiceStub.PasswordOf("u-7"));
        Assert.True(game.StepUntil(() => ids.All(id => PlayerManager.singleton?.GetRealPlayer(id) is not null), LobbyKit.kWait), Log(standIns));
        var cells = ids.Select(id => PlayerManager.singleton!.GetRealPlayer(id)!.GetGridPos(false)).ToList();
        Assert.Equal(new Vector2Int(LocalWorld.kFirstSpareCell.x, LocalWorld.kFirstSpareCell.y), cells[0]);
        var map = new Rect(LocalWorld.kCorner, LocalWorld.kCorner, LocalWorld.kSize - 1, LocalWorld.kSize - 1);
        var outside = ids.Zip(cells).Where(p => !map.Contains(new System.Numerics.Vector2(p.Second.x, p.Second.y))).Select(p => $"{p.First} at {p.Second}").ToList();
        Assert.True(outside.Count == 0, "outside the map: " + string.Join(", ", outside));
        Assert.Equal(ids.Count, cells.Distinct().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recorded_relative_reaching_sixty_dies_of_old_age_in_the_world_and_the_lineage_so_the_card_offers_no_watch(bool observing)
    {
        using var standIns = new LocalStandIns(0);
        var server = standIns.head.serverList.entries[0].serverId;
        standIns.lineage.Change(kFinn, server, l => l.birthTime = LineageStub.MinutesAgo(59.5));
        HeadlessGame? started = null;
        standIns.gameServer.clock = () => TimeSpan.FromSeconds(started?.host.clock.seconds ?? 0);
        using var game = started = observing ? Watching(standIns, kFinn) : Session(standIns, HeadServiceStub.PasswordOf("u-7"));
        PlayerController? Finn() => PlayerManager.singleton?.GetRealPlayer(kFinn);
        Assert.True(game.StepUntil(() => Finn() is { age: > 0 }, LobbyKit.kWait), Log(standIns));
        Assert.InRange(Finn()!.age, 59.4f, 59.7f);

        // Half a year on he is sixty: his death line names old age, and he is gone from the world.
        game.RunFor(0.5f * LocalWorld.kSecondsPerYear + 1);
        Assert.True(game.StepUntil(() => Finn() is null, LobbyKit.kWait), Log(standIns));
        Assert.Contains($"S: PU\n{kFinn} X X {LocalWorld.kLifeSpan} reason_{LocalWorld.kOldAgeCause}\n#", standIns.gameServer.transcript);
        var record = standIns.lineage.lives.Single(l => l.playerId == kFinn);
        Assert.Equal((LocalWorld.kLifeSpan, -1), (record.age, record.killerId));
        Assert.Equal(GameScene.kName, game.scene);
        if (observing)
        {
            // The observer stays and asks once for anyone else to watch; the world moves it to the next of the living.
            Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is { playerId: LocalWorld.kBaby }, LobbyKit.kWait), Log(standIns));
            Assert.Single(standIns.gameServer.received, l => l.StartsWith($"SWITCHTARGET {kFinn} -1 ", StringComparison.Ordinal));
        }

        // Back in the lobby his card tells a life ended at sixty, of old age, and offers no Watch.
        EngineObject.FindObjectOfType<GameController>()!.QuitSession();
        Assert.True(game.StepUntil(() => game.scene == GameController.kDeathScene, LobbyKit.kWait), Log(standIns));
        GlobalSettingsManager.instance.firstLanguage = "en";
        AccountManager.singleton!.Accept(HeadServiceStub.PasswordOf("u-7"), new GameConfig());
        SceneManager.LoadScene(SceneNames.kLobby);
        LobbyUIController? lobby = null;
        Assert.True(game.StepUntil(() => (lobby = EngineObject.FindObjectOfType<LobbyUIController>()) is { startFinished: true }, LobbyKit.kWait), "no lobby");
        lobby!.lineageController!.DisplayOther(kFinn, server, LineageStub.kLocalLineageId);
        PersonElementController? Card() => lobby.lineageController.GetAllPersonElementControllers().FirstOrDefault(c => c.lifeLog?.playerId == kFinn);
        Assert.True(game.StepUntil(() => Card() is not null && GameServerManager.singleton!.FindServerInfo(server, false) is not null, LobbyKit.kWait), "no card for Finn");
        game.host.Step(5);
        Assert.EndsWith("60 years old\n" + CultureManager.Tr.ui("Died from old age"), Card()!.descText!.text);
        Assert.False(Card()!.observeButton!.gameObject.activeSelf);
    }

    /// <summary>
    /// A friends server whose lineage records nobody, so the life is the first of a new line and names its
    /// family; or a woman of her own line near sixty, who was of an age to bear the life and so is its mother.
    /// </summary>
    [Theory]
    [InlineData(false, -1, GameUIController.ENamingAction.SelfFamilyName)]
    [InlineData(true, 77, GameUIController.ENamingAction.SelfGivenName)]
    public void A_private_servers_world_holds_the_living_its_own_lineage_records_and_their_ends_are_written_there(bool recorded, int mother, GameUIController.ENamingAction naming)
    {
        const string kBob = "ps-bob";
        const int kAnn = 77;
        using var standIns = new LocalStandIns(0);
        var server = standIns.head.serverList.entries[0].serverId;
        if (recorded)
            standIns.lineage.Add(new LineageStub.Life { playerId = kAnn, serverId = kBob, zarId = kAnn, displayId = LocalWorld.kWomanBody,
                birthTime = LineageStub.MinutesAgo(59.5 - LineageStub.kFirstOfLineAge), name = LineageStub.EncodedName("Ann", "Reed") });
        (int id, float age)[] Public() => standIns.lineage.lives.Where(l => l.serverId == server).Select(l => (l.playerId, l.age)).ToArray();
        var publicBefore = Public();
        HeadlessGame? started = null;
        standIns.gameServer.clock = () => TimeSpan.FromSeconds(started?.host.clock.seconds ?? 0);
        // The server runs at a port of its own of the world, as the private-server service lists it.
        using var game = started = Session(standIns, HeadServiceStub.PasswordOf("u-7"), "en",
            OnFriendsServer(standIns, "u-7", kBob, standIns.gameServer.PortOf(kBob), [1, 1, 1, 1, 1, 1]));
        GameUIController? hud = null;
        Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is { foodCapacity: > 0 } && (hud = EngineObject.FindObjectOfType<GameUIController>()) is not null
            && hud.namingAction != GameUIController.ENamingAction.None, LobbyKit.kWait), Log(standIns));
        var me = PlayerManager.singleton!.selfPlayer!.playerId;
        game.host.Step(5);

        // Nobody of the public server's family nor the world's own people: only what this server's lineage records.
        Assert.Equal(recorded ? [me, kAnn] : [me], PlayerManager.singleton.allPlayerIds.Order());
        // The life is recorded on this server, its mother one of its own women, and names what it has no name for.
        Assert.Equal((kBob, mother), standIns.lineage.lives.Where(l => l.playerId == me).Select(l => (l.serverId, l.parentId)).Single());
        Assert.Equal(naming, hud!.namingAction);
        if (recorded)
        {
            Assert.True(PlayerManager.singleton.GetPlayerName(kAnn, out var given, out var family));
            Assert.Equal(("Ann", "Reed"), (given, family));
            Assert.Equal("Reed", PlayerManager.singleton.selfPlayer!.familyName);
            // Half a year on she is sixty: she dies of old age in this world, and this server's lineage records it.
            game.RunFor(0.5f * LocalWorld.kSecondsPerYear + 1);
            Assert.True(game.StepUntil(() => PlayerManager.singleton.GetRealPlayer(kAnn) is null, LobbyKit.kWait), Log(standIns));
            var ann = standIns.lineage.lives.Single(l => l.playerId == kAnn);
            Assert.Equal((kBob, LocalWorld.kLifeSpan, -1), (ann.serverId, ann.age, ann.killerId));
        }
        Assert.Equal(publicBefore, Public());
    }

    [Fact]
    public void A_life_born_into_the_family_names_only_its_given_name_and_the_world_names_her_brother_as_the_tree_does()
    {
        using var standIns = new LocalStandIns(0);
        using var game = Session(standIns, HeadServiceStub.PasswordOf("u-7"), "en");
        GameUIController? hud = null;
        Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is { foodCapacity: > 0 } && (hud = EngineObject.FindObjectOfType<GameUIController>()) is not null
            && hud.namingAction != GameUIController.ENamingAction.None, LobbyKit.kWait), Log(standIns));
        var me = PlayerManager.singleton!.selfPlayer!;
        Assert.Equal(8, standIns.lineage.lives.Single(l => l.playerId == me.playerId).parentId);

        // Born to Bea, the life has her family's name: the name button asks only for the given name.
        Assert.Equal(GameUIController.ENamingAction.SelfGivenName, hud!.namingAction);
        game.ui.Click("NameButton");
        Assert.True(game.StepUntil(() => OnScreenKeyboard.visible, LobbyKit.kWait), "no keyboard");
        Assert.Equal(CultureManager.Tr.ui("Enter your given name"), OnScreenKeyboard.current!.placeholder);
        game.ui.pointer.Type("Zed");
        game.host.Step(1);
        game.ui.pointer.PressKey("Enter");
        Assert.True(game.StepUntil(() => me.givenName == "Zed" && hud.namingAction == GameUIController.ENamingAction.None, LobbyKit.kWait), Log(standIns));
        Assert.Equal(("Zed", "Stone"), (me.givenName, me.familyName));
        Assert.Equal(LineageStub.EncodedName("Zed", "Stone"), standIns.lineage.lives.Single(l => l.playerId == me.playerId).name);

        // A tap on Finn: the info line names him as the family tree does, her big brother.
        var finn = PlayerManager.singleton.GetRealPlayer(kFinn)!;
        new WorldFinger(game.host, EngineObject.FindObjectOfType<WorldViewer>()!).Tap(GestureWorld.On(finn));
        Assert.True(game.StepUntil(() => hud.generalInfoText!.text.Contains(" - ID" + kFinn, StringComparison.Ordinal), LobbyKit.kWait), hud.generalInfoText!.text);
        var inWorld = hud.generalInfoText.text.Split(" - ")[1];
        EndTheLife(game, standIns, 1);

        AccountManager.singleton!.Accept(HeadServiceStub.PasswordOf("u-7"), new GameConfig());
        SceneManager.LoadScene(SceneNames.kLobby);
        LobbyUIController? lobby = null;
        Assert.True(game.StepUntil(() => (lobby = EngineObject.FindObjectOfType<LobbyUIController>()) is { startFinished: true }
            && lobby.lineageController!.originLifeLog?.playerId == me.playerId, LobbyKit.kWait), "the tree did not show the life just played");
        PersonElementController? Card() => lobby!.lineageController!.GetAllPersonElementControllers().FirstOrDefault(c => c.lifeLog?.playerId == kFinn);
        Assert.True(game.StepUntil(() => Card() is not null, LobbyKit.kWait), "no card for Finn");
        game.host.Step(5);
        // Focused on Finn, the tree names his relation to the life played.
        Card()!.OnPersonClicked();
        Assert.True(game.StepUntil(() => Card()!.relationText.Length > 0, LobbyKit.kWait), "the tree names no relation");
        Assert.Equal("Your big brother", Card()!.relationText);
        Assert.Equal(Card()!.relationText, inWorld);
    }
}
