using Engine;
using Game.core;
using Game.@interface;
using Game.session;
using Game.Tests.@interface;
using Game.world;
using static Game.Tests.lobby.LocalGameServerTests;

namespace Game.Tests.lobby;

/// <summary>
/// A life in the app's own world as time goes on, with the real client: its food store falls, warns and
/// starves it, Extra Food is eaten when it is about to starve, and an observer switches the player it watches.
/// The world's clock is the engine's, so years pass in a moment.
/// </summary>
public sealed class LocalWorldLifeTests
{
    private const int kWaitSeconds = (int)LobbyKit.kWait;
    private const int kOnion = (int)ExtraPlayBenefitsUIController.EItem.Onion, kCarrot = (int)ExtraPlayBenefitsUIController.EItem.Carrot,
        kBanana = (int)ExtraPlayBenefitsUIController.EItem.Banana;

    /// <summary>A player's session whose world keeps the engine's time.</summary>
    private static HeadlessGame Living(LocalStandIns standIns, Action? more = null)
    {
        HeadlessGame? game = null;
        standIns.gameServer.clock = () => TimeSpan.FromSeconds(game?.host.clock.seconds ?? 0);
        game = Session(standIns, HeadServiceStub.PasswordOf("u-7"), more: more);
        Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is { foodCapacity: > 0 }, kWaitSeconds), Log(standIns));
        return game;
    }

    /// <summary>Lets the world see the engine's time (it looks every tenth of a second) and takes in what it sent.</summary>
    private static void Settle(HeadlessGame game)
    {
        Thread.Sleep(400);
        game.host.Step(3);
    }

    [Fact]
    public void The_food_store_falls_a_unit_every_two_years_warns_when_low_and_an_empty_store_starves_the_player()
    {
        using var standIns = new LocalStandIns(0);
        using var game = Living(standIns);
        var me = PlayerManager.singleton!.selfPlayer!;
        var slip = EngineObject.FindObjectOfType<GameUIController>()!.hungerSlipController!;
        var start = game.host.clock.seconds;
        void RunTo(double lifeSeconds) => game.RunFor((float)(start + lifeSeconds - game.host.clock.seconds));

        Assert.Equal((LocalWorld.kStartFood, HungerSlipController.EState.Hungery), (me.foodStore, slip.nextState));
        RunTo(LocalWorld.kSecondsPerFood - 2);
        Settle(game);
        Assert.Equal(LocalWorld.kStartFood, me.foodStore);
        RunTo(LocalWorld.kSecondsPerFood + 1);
        Assert.True(game.StepUntil(() => me.foodStore == LocalWorld.kStartFood - 1, kWaitSeconds), Log(standIns));

        // Three units gone: the slip says the player is starving.
        RunTo(3 * LocalWorld.kSecondsPerFood + 1);
        Assert.True(game.StepUntil(() => me.foodStore == 4 && slip.nextState == HungerSlipController.EState.Starving, kWaitSeconds), Log(standIns));
        Assert.Equal(LocalWorld.kFoodCapacity, me.foodCapacity);

        // The store is empty at seven units gone; the next unit due starves the player, two years after.
        RunTo(LocalWorld.kStartFood * LocalWorld.kSecondsPerFood + 1);
        Assert.True(game.StepUntil(() => me.foodStore == 0, kWaitSeconds), Log(standIns));
        Settle(game);
        Assert.Equal(GameScene.kName, game.scene);
        RunTo((LocalWorld.kStartFood + 1) * LocalWorld.kSecondsPerFood + 1);
        Assert.True(game.StepUntil(() => game.scene == GameController.kDeathScene, kWaitSeconds), Log(standIns));
        var death = PlayerDeathInfoManager.instance;
        var starvedAt = LocalWorld.kPlayers[0].age + (LocalWorld.kStartFood + 1) * LocalWorld.kSecondsPerFood / LocalWorld.kSecondsPerYear;
        Assert.Equal((EDeathReason.Hunger, starvedAt), (death.deathReason, death.deathAge));
        Assert.True(starvedAt < LocalWorld.kOldAge, "a life that never eats starves before sixty");
        var recorded = standIns.lineage.lives.Single(l => l.playerId == standIns.gameServer.ownPlayerId);
        Assert.Equal((-1, starvedAt), (recorded.killerId, recorded.age));
    }

    [Fact]
    public void Extra_food_is_eaten_each_time_the_player_is_about_to_starve_as_a_meal_and_so_fed_the_life_reaches_sixty()
    {
        using var standIns = new LocalStandIns(0);
        var earned = new[] { (id: kOnion, food: 4), (id: kCarrot, food: 5), (id: kBanana, food: 6) };
        using var game = Living(standIns, () => GlobalSettingsManager.instance.extraPlayBenefitItems.AddRange(earned.Select(e => e.id)));
        var me = PlayerManager.singleton!.selfPlayer!;
        var items = GlobalSettingsManager.instance.extraPlayBenefitItems;
        var hud = EngineObject.FindObjectOfType<GameUIController>()!;
        var start = game.host.clock.seconds;
        void RunTo(double lifeSeconds) => game.RunFor((float)(start + lifeSeconds - game.host.clock.seconds));
        Assert.True(game.StepUntil(() => hud.extraBenefitItemRoot!.childCount == earned.Length, kWaitSeconds));
        var icons = Enumerable.Range(0, earned.Length).Select(i => hud.extraBenefitItemRoot!.GetChild(i).gameObject).ToArray();
        Assert.All(icons, i => Assert.True(i.activeSelf));

        // Asked for while the store holds more than the condition, nothing is eaten (the speech after it is answered first).
        EngineObject.FindObjectOfType<GameController>()!.commandController!.PlayerConsumeExtraBenefit("cond-eat:1", kOnion);
        InteractionManager.singleton!.TypeText("饿了");
        Assert.True(game.StepUntil(() => standIns.gameServer.transcript.Any(l => l.StartsWith("S: PS\n", StringComparison.Ordinal) && l.Contains($"{me.playerId}/0", StringComparison.Ordinal)), kWaitSeconds), Log(standIns));
        game.host.Step(3);
        Assert.Equal(LocalWorld.kStartFood, me.foodStore);
        Assert.Equal(earned.Select(e => e.id), items);

        // Each time the store is down to one, a second later the client asks for the next item and the world feeds it:
        // the line names the player as having fed itself, so the item is used and its icon plays its consume animation and goes.
        var store = LocalWorld.kStartFood;
        double lived = 0;
        for (var i = 0; i < earned.Length; i++)
        {
            lived += (store - 1) * LocalWorld.kSecondsPerFood;
            RunTo(lived + 2);
            store = 1 + earned[i].food;
            Assert.True(game.StepUntil(() => me.foodStore == store && items[i] == 0, kWaitSeconds), $"item {i}: {Log(standIns)}");
            Assert.Contains($"S: FX\n{store} {LocalWorld.kFoodCapacity} {earned[i].id} {earned[i].food} 3.75 -{me.playerId} 0 0\n#", standIns.gameServer.transcript);
            Assert.True(game.StepUntil(() => !icons[i].activeSelf, kWaitSeconds), $"the eaten item {i}'s icon stayed");
        }
        Assert.Equal(1 + earned.Length, standIns.gameServer.received.Count(l => l.StartsWith("EXTRABENEFIT cond-eat:1 ", StringComparison.Ordinal)));

        // Fed so, the life does not starve: it ends at sixty, of old age.
        RunTo((LocalWorld.kLifeSpan - LocalWorld.kPlayers[0].age) * LocalWorld.kSecondsPerYear + 1);
        Assert.True(game.StepUntil(() => game.scene == GameController.kDeathScene, kWaitSeconds), Log(standIns));
        var death = PlayerDeathInfoManager.instance;
        Assert.Equal((EDeathReason.OldAge, LocalWorld.kLifeSpan), (death.deathReason, death.deathAge));
        Assert.Equal(LocalWorld.kLifeSpan, standIns.lineage.lives.Single(l => l.playerId == standIns.gameServer.ownPlayerId).age);
    }

    /// <summary>Hunger rate and birth mode of the server, the seconds a unit of food then lasts, and whether the life is the first of a new line.</summary>
    public static TheoryData<int, int, float, bool> PrivateWorlds => new()
    {
        { 1, 1, LocalWorld.kSecondsPerFood, false },
        { 2, 2, 2 * LocalWorld.kSecondsPerFood, true },
        { 3, 1, 4 * LocalWorld.kSecondsPerFood, false },
    };

    [Theory]
    [MemberData(nameof(PrivateWorlds))]
    public void A_life_on_a_private_server_is_its_one_player_while_it_lasts_and_goes_by_its_hunger_rate_and_birth_mode(int hunger, int birth, float perFood, bool firstOfLine)
    {
        using var standIns = new LocalStandIns(0);
        const string kUser = "u-7", kServer = "ps-7";
        // The user's friends server runs at the local game server with a token for the user, as a start leaves it.
        var onIt = OnFriendsServer(standIns, kUser, kServer, standIns.gameServer.port, [hunger, 1, 1, 1, birth, 1]);
        using var http = new HttpClient();
        int Players()
        {
            var query = $"?userId={kUser}&userPass={Uri.EscapeDataString(HeadServiceStub.PasswordOf(kUser))}&serverId={kServer}";
            using var reply = System.Text.Json.JsonDocument.Parse(http.GetStringAsync(standIns.privateServers.rootUrl + PrivateServerServiceStub.kStatus + query).Result);
            using var total = System.Text.Json.JsonDocument.Parse(http.GetStringAsync(standIns.privateServers.rootUrl + PrivateServerServiceStub.kSummary + query).Result);
            var players = reply.RootElement.GetProperty("status").GetProperty("currPlayers").GetInt32();
            Assert.Equal(standIns.privateServers.otherPlayers + players, total.RootElement.GetProperty("players").GetInt32());
            return players;
        }
        // Registered with a token, the user is nobody playing there yet.
        Assert.Equal(0, Players());

        using var game = Living(standIns, onIt);
        Assert.DoesNotContain(standIns.gameServer.transcript, l => l.Contains("login refused", StringComparison.Ordinal));
        Assert.Equal(1, Players());
        var me = PlayerManager.singleton!.selfPlayer!;
        var start = game.host.clock.seconds;
        void RunTo(double lifeSeconds) => game.RunFor((float)(start + lifeSeconds - game.host.clock.seconds));
        RunTo(perFood - 2);
        Settle(game);
        Assert.Equal(LocalWorld.kStartFood, me.foodStore);
        RunTo(perFood + 1);
        Assert.True(game.StepUntil(() => me.foodStore == LocalWorld.kStartFood - 1, kWaitSeconds), Log(standIns));
        // On the first run the family's daughter could be the mother; the birth mode "Adults" makes every life the first of its line.
        var life = standIns.lineage.lives.Single(l => l.playerId == standIns.gameServer.ownPlayerId);
        Assert.Equal(firstOfLine, life.parentId == -1);

        EndTheLife(game, standIns, 1);
        Assert.Equal(0, Players());
    }

    [Fact]
    public void An_observer_switches_to_the_living_player_chosen_in_the_list_or_picked_on_screen_and_is_told_who_cannot_be_watched()
    {
        using var standIns = new LocalStandIns(0);
        // Two lives played: the first one's player has ended and is no longer in the world.
        for (var run = 1; run <= 2; run++)
        {
            using var life = Session(standIns, HeadServiceStub.PasswordOf("u-7"));
            Assert.True(life.StepUntil(() => PlayerManager.singleton?.selfPlayer is not null, kWaitSeconds), Log(standIns));
            EndTheLife(life, standIns, run);
        }
        HeadlessGame? started = null;
        standIns.gameServer.clock = () => TimeSpan.FromSeconds(started?.host.clock.seconds ?? 0);
        using var game = started = Watching(standIns, LocalWorld.kAdult);
        GameUIController? hud = null;
        PlayerController? Watched() => PlayerManager.singleton?.selfPlayer;
        // The world the observer sees holds the living only: the last life played has ended, so its player is not there.
        var ended = standIns.gameServer.ownPlayerId;
        bool Shows(int id) => Watched()?.playerId == id && hud!.waitingPanel is { activeSelf: false }
            && EngineObject.FindObjectOfType<WorldViewer>()!.trackTarget == Watched()!.transform
            && LocalWorld.kPlayers.Skip(1).All(p => PlayerManager.singleton!.GetRealPlayer(p.id) is not null)
            && PlayerManager.singleton!.GetRealPlayer(ended) is null;
        Assert.True(game.StepUntil(() => (hud ??= EngineObject.FindObjectOfType<GameUIController>()) is not null && Shows(LocalWorld.kAdult), kWaitSeconds), Log(standIns));

        // Two years on, the list of the living: the second adult's row moves the view to her, as old as the years made her.
        game.RunFor(2 * LocalWorld.kSecondsPerYear);
        game.ui.Click("LivingPeopleButton");
        IndividualPlayerRowController? Row(int id) => hud!.playerBrowserController?.GetComponentsInChildren<IndividualPlayerRowController>().FirstOrDefault(r => r.playerId == id);
        // The watched man's family opens by itself; the nameless players' group is opened by its button.
        ExpandableFamilyGroupController[] Groups() => hud!.playerBrowserController?.GetComponentsInChildren<ExpandableFamilyGroupController>() ?? [];
        Assert.True(game.StepUntil(() => Groups().Length == 2, kWaitSeconds), "groups: " + string.Join(", ", Groups().Select(g => g.title)));
        game.host.Step(2);
        game.ui.Click(Groups().Single(g => !g.expanded).collapseButton!);
        Assert.True(game.StepUntil(() => Row(LocalWorld.kSecondAdult) is not null, kWaitSeconds), "groups: " + string.Join(", ", Groups().Select(g => $"{g.title} {g.expanded} {g.rowCount} {g.gameObject.activeInHierarchy}")));
        game.host.Step(1);
        Assert.Equal(LocalWorld.kPlayers.Skip(1).Select(p => p.id).Order(),
            hud!.playerBrowserController!.GetComponentsInChildren<IndividualPlayerRowController>().Select(r => r.playerId).Order());
        game.ui.Click(Row(LocalWorld.kSecondAdult)!.selectButton!);
        Assert.True(game.StepUntil(() => Shows(LocalWorld.kSecondAdult), kWaitSeconds), Log(standIns));
        Assert.StartsWith($"SWITCHTARGET {LocalWorld.kAdult} {LocalWorld.kSecondAdult} ", standIns.gameServer.received[^1]);
        game.host.Step(2);
        Assert.InRange(Watched()!.age - LocalWorld.kPlayers.Single(p => p.id == LocalWorld.kSecondAdult).age, 2, 2.2f);

        // The pick toggle, then a tap on the baby.
        game.ui.Click("PickTargetToggle");
        var finger = new WorldFinger(game.host, EngineObject.FindObjectOfType<WorldViewer>()!);
        finger.Tap(GestureWorld.On(PlayerManager.singleton!.GetRealPlayer(LocalWorld.kBaby)!));
        Assert.True(game.StepUntil(() => Shows(LocalWorld.kBaby), kWaitSeconds), Log(standIns));

        // A player the world does not know, and the two lives played, ended: the client is told they cannot be watched and stays.
        foreach (var id in new[] { 999, LocalWorld.kOwnPlayer, ended })
        {
            InteractionManager.singleton!.SwitchObserveTarget(id);
            Assert.True(game.StepUntil(() => standIns.gameServer.transcript.Contains($"S: TARGET_FAILED\n{LocalWorld.kBaby} {id}\n#"), kWaitSeconds), Log(standIns));
            Settle(game);
            Assert.True(Shows(LocalWorld.kBaby) && game.scene == GameScene.kName, Log(standIns));
        }
    }
}
