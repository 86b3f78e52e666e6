using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Engine;
using Game.@interface;
using Game.session;
using Game.world;

namespace Game.Tests.lobby;

/// <summary>
/// The stand-ins the app serves itself keep what their services keep in the data folder: the next run, started
/// on the same folder, serves the lives played, the family board and the private servers as the last run left
/// them; a kept file that cannot be read is put aside and the stand-ins start as on a first run.
/// </summary>
public sealed class KeptStandInsTests
{
    private static readonly string kPassword = HeadServiceStub.PasswordOf("u-7");

    private static string Log(LocalStandIns standIns) => string.Join(" | ", standIns.gameServer.transcript);

    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    private static string KeptFile(TempFolder folder, string name) => Path.Combine(folder.path, LocalStandIns.kKeptFolder, name);

    /// <summary>The lineage stand-in's kept file in the folder, whose own folder is there, for a test to write.</summary>
    private static string LineageFileIn(TempFolder folder)
    {
        var file = KeptFile(folder, LocalStandIns.kLineageFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        return file;
    }

    private static string Get(string url)
    {
        using var http = new HttpClient();
        return http.GetStringAsync(url).GetAwaiter().GetResult();
    }

    private static HttpResponseMessage PostToBoard(FamilyBoardStub board, string path, object body)
    {
        using var http = new HttpClient();
        var request = new HttpRequestMessage(HttpMethod.Post, $"http://{board.host}:{board.port}{path}")
        {
            Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", B64("u-7:" + kPassword));
        return http.Send(request);
    }

    [Fact]
    public void The_lives_played_in_one_run_are_served_by_the_next_on_the_same_data_folder_which_numbers_its_lives_on()
    {
        using var folder = new TempFolder("kept-");
        var warnings = new List<string>();
        using (var first = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add))
        {
            using var game = LocalGameServerTests.Session(first, kPassword);
            Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is not null, LobbyKit.kWait), Log(first));
            InteractionManager.singleton!.NameSelf("小明", "李", "");
            Assert.True(game.StepUntil(() => first.lineage.lives.Any(l => l.playerId == LocalWorld.kOwnPlayer && l.name.Length > 0), LobbyKit.kWait), Log(first));
            EngineObject.FindObjectOfType<GameController>()!.QuitSession();
            Assert.True(game.StepUntil(() => game.scene == GameController.kDeathScene, LobbyKit.kWait), Log(first));

            // A second life, cut short: the app ends while it is played.
            SceneManager.LoadScene(GameScene.kName);
            Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is { playerId: not LocalWorld.kOwnPlayer }, LobbyKit.kWait), Log(first));
            InteractionManager.singleton!.TypeText("还没完");
            Assert.True(game.StepUntil(() => first.lineage.lives.Any(l => l.lastWords == B64("还没完")), LobbyKit.kWait), Log(first));
        }
        // A write that a crash cut short leaves only its temporary file: the whole file beside it is what counts.
        File.WriteAllText(KeptFile(folder, LocalStandIns.kLineageFile) + ".tmp", "[{\"playerId\":");

        using var again = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add);
        var server = again.head.serverList.entries[0].serverId;
        var named = again.lineage.lives.Single(l => l.playerId == LocalWorld.kOwnPlayer && l.serverId == server);
        Assert.Equal((B64("小明") + " " + B64("李"), -1), (named.name, named.killerId));
        Assert.InRange(named.age, LocalWorld.kPlayers[0].age, LocalWorld.kPlayers[0].age + 1);
        // The life cut short ended with its run, at the age it had reached, its last words said.
        var cut = again.lineage.lives.Single(l => l.playerId == LocalWorld.kOwnPlayer + 100 && l.serverId == server);
        Assert.Equal(B64("还没完"), cut.lastWords);
        Assert.InRange(cut.age, LocalWorld.kPlayers[0].age, LocalWorld.kPlayers[0].age + 1);
        // Served as the service serves them: the mother's children are the brother and both lives.
        var family = Get(again.lineage.baseUrl + "?action=get_lifelog_with_direct_children&player_id=8&server=" + Uri.EscapeDataString(server));
        var ids = JsonDocument.Parse(family).RootElement.GetProperty("logs").EnumerateArray().Select(l => l.GetProperty("playerId").GetInt32()).ToArray();
        Assert.Equal(new[] { 8, LocalWorld.kAdult, LocalWorld.kOwnPlayer, LocalWorld.kOwnPlayer + 100 }.Order(), ids.Order());

        // The next life of this run is born under a new id, never one of the last run's.
        using (var game = LocalGameServerTests.Session(again, kPassword))
            Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is { playerId: LocalWorld.kOwnPlayer + 200 }, LobbyKit.kWait), Log(again));
        Assert.Empty(warnings);
    }

    [Fact]
    public void The_familys_lives_are_dated_once_and_kept_so_their_ages_go_on_across_runs_also_after_a_file_of_the_earlier_shape()
    {
        using var folder = new TempFolder("kept-");
        var (file, server) = (LineageFileIn(folder), B64(LocalStandIns.kLocalServerName));
        // The earlier shape: the lives played only, as each run made the family afresh from its own start.
        var played = new LineageStub.Life { playerId = LocalWorld.kOwnPlayer, serverId = server, parentId = 8, zarId = 5, displayId = LocalWorld.kWomanBody,
            birthTime = LineageStub.MinutesAgo(90), name = LineageStub.EncodedName("Eve"), age = 30.5f, generation = 3 };
        File.WriteAllText(file, JsonSerializer.Serialize(new[] { played }, new JsonSerializerOptions { IncludeFields = true }));
        var warnings = new List<string>();
        int[] family = [5, 7, 8, 9, LocalWorld.kAdult];

        Dictionary<int, long> Born(LocalStandIns s) => s.lineage.lives.Where(l => family.Contains(l.playerId)).ToDictionary(l => l.playerId, l => l.birthTime);
        Dictionary<int, long> first;
        using (var standIns = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add))
        {
            Assert.Equal((30.5f, 8), standIns.lineage.lives.Single(l => l.playerId == LocalWorld.kOwnPlayer) is var own ? (own.age, own.parentId) : default);
            first = Born(standIns);
            Assert.Equal(family.Order(), first.Keys.Order());
        }
        // Runs later, the same birth times: a living relative is older, never younger, and the mother still has the life played.
        Thread.Sleep(20);
        for (var run = 0; run < 2; run++)
        {
            using var again = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add);
            Assert.Equal(first, Born(again));
            Assert.Contains(LocalWorld.kOwnPlayer, again.lineage.lives.Single(l => l.playerId == 8).childIds);
            Assert.Contains(LocalWorld.kAdult, again.lineage.lives.Single(l => l.playerId == 8).childIds);
        }
        Assert.Empty(warnings);
    }

    /// <summary>
    /// The kept lives as the file would hold them had the run that wrote it been <paramref name="minutes"/> earlier:
    /// every birth time that much earlier, whatever else the file holds left as it is.
    /// </summary>
    private static void KeptEarlierBy(string file, double minutes)
    {
        var lives = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsArray();
        foreach (var life in lives) life!["birthTime"] = life["birthTime"]!.GetValue<long>() - (long)(minutes * 60000);
        File.WriteAllText(file, lives.ToJsonString());
    }

    // The first run's life is the family daughter's child; a later run's is born to a woman alive and grown at its
    // birth: a quarter of an hour on, that first life (15 then); an hour or days on nobody, so it starts a line of its own.
    [Theory]
    [InlineData(15, LocalWorld.kOwnPlayer, 5, 4)]
    [InlineData(60, -1, LocalWorld.kOwnPlayer + 100, 1)]
    [InlineData(3 * 24 * 60, -1, LocalWorld.kOwnPlayer + 100, 1)]
    public void A_life_played_a_run_later_is_born_to_a_mother_alive_at_its_birth_or_else_as_the_first_of_a_new_line_and_its_tree_agrees(
        double minutesLater, int mother, int line, int generation)
    {
        using var folder = new TempFolder("kept-");
        var warnings = new List<string>();
        using (var first = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add))
        {
            using var game = LocalGameServerTests.Session(first, kPassword);
            Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is not null, LobbyKit.kWait), Log(first));
            LocalGameServerTests.EndTheLife(game, first, 1);
            var own = first.lineage.lives.Single(l => l.playerId == LocalWorld.kOwnPlayer);
            Assert.Equal((8, 5, 3), (own.parentId, own.zarId, own.generation));
        }
        KeptEarlierBy(KeptFile(folder, LocalStandIns.kLineageFile), minutesLater);

        using var again = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add);
        using var next = LocalGameServerTests.Session(again, kPassword);
        const int secondId = LocalWorld.kOwnPlayer + 100;
        Assert.True(next.StepUntil(() => PlayerManager.singleton?.selfPlayer is { playerId: secondId }, LobbyKit.kWait), Log(again));
        LocalGameServerTests.EndTheLife(next, again, 1);
        var life = again.lineage.lives.Single(l => l.playerId == secondId);
        Assert.Equal((mother, line, generation), (life.parentId, life.zarId, life.generation));

        // The lobby's tree: the life as old as it ended, born as long ago as that or more; a mother's card older by 14 to 40
        // years and not ended before the birth; a life with no mother alone in its tree, which names it as oneself.
        Game.core.GlobalSettingsManager.instance.firstLanguage = "zh";
        Game.lobby.AccountManager.singleton!.Accept(kPassword, new Game.lobby.GameConfig());
        SceneManager.LoadScene(Game.core.SceneNames.kLobby);
        Game.lobby.LobbyUIController? lobby = null;
        Game.family.LineageUIController Tree() => lobby!.lineageController!;
        Game.family.PersonElementController? Card(int id) => Tree().GetAllPersonElementControllers().FirstOrDefault(c => c.lifeLog?.playerId == id);
        Assert.True(next.StepUntil(() => (lobby = EngineObject.FindObjectOfType<Game.lobby.LobbyUIController>()) is { startFinished: true }
            && Card(secondId) is { relationText.Length: > 0 } && (mother == -1 || Card(mother) is not null), LobbyKit.kWait), "the tree did not show the life just played");
        next.host.Step(5);
        var card = Card(secondId)!;
        var age = LocalWorld.kPlayers[0].age;
        Assert.Contains(Game.core.CultureManager.Format(Game.core.CultureManager.Tr.ui("{0} years old"), ((int)age).ToString(System.Globalization.CultureInfo.InvariantCulture)), card.descText!.text);
        Assert.InRange(card.minutesPassedSinceBorn, life.age, life.age + 2);
        if (mother == -1)
        {
            Assert.Equal([secondId], Tree().GetAllPersonElementControllers().Select(c => c.lifeLog?.playerId ?? 0));
            Assert.Equal(Game.core.CultureManager.GetRelationName(Game.core.ELineageRole.Self, 0, (float)card.minutesPassedSinceBorn, 0, (float)card.minutesPassedSinceBorn, false), card.relationText);
        }
        else
        {
            var her = Card(mother)!;
            Assert.InRange(her.minutesPassedSinceBorn - card.minutesPassedSinceBorn, LocalWorld.kMotherFrom, LocalWorld.kMotherUntil);
            Assert.True(her.lifeLog!.age > her.minutesPassedSinceBorn - card.minutesPassedSinceBorn, "the mother had ended before the birth");
        }
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_life_whose_run_died_mid_life_is_ended_by_the_next_start_at_the_age_it_last_kept_with_its_name_and_last_words()
    {
        using var folder = new TempFolder("kept-");
        using var crashed = new TempFolder("kept-crash-");
        var file = KeptFile(folder, LocalStandIns.kLineageFile);
        var start = LocalWorld.kPlayers[0].age;
        JsonElement? OwnKept(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement.EnumerateArray().Cast<JsonElement?>()
            .FirstOrDefault(l => l!.Value.GetProperty("playerId").GetInt32() == LocalWorld.kOwnPlayer);
        float kept;
        using (var first = new LocalStandIns(0, keepIn: folder.path))
        {
            first.gameServer.ageKeptEvery = TimeSpan.FromMilliseconds(50);
            using var game = LocalGameServerTests.Session(first, kPassword);
            Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is not null, LobbyKit.kWait), Log(first));
            InteractionManager.singleton!.NameSelf("小明", "李", "");
            InteractionManager.singleton!.TypeText("救命");
            // The file as the run's death would leave it now: written as the life goes on, its name, words and the age it reached.
            Assert.True(game.StepUntil(() => OwnKept(file) is { } l && l.GetProperty("lastWords").GetString() == B64("救命") && l.GetProperty("name").GetString()!.Length > 0
                && l.GetProperty("ageReached").ValueKind == JsonValueKind.Number && l.GetProperty("ageReached").GetSingle() > start, LobbyKit.kWait), File.ReadAllText(file));
            Directory.CreateDirectory(Path.GetDirectoryName(KeptFile(crashed, LocalStandIns.kLineageFile))!);
            File.Copy(file, KeptFile(crashed, LocalStandIns.kLineageFile));
            kept = OwnKept(file)!.Value.GetProperty("ageReached").GetSingle();
            Assert.True(OwnKept(file)!.Value.GetProperty("age").GetSingle() < 0, "the life had ended already");
        }

        var warnings = new List<string>();
        using var again = new LocalStandIns(0, keepIn: crashed.path, warn: warnings.Add);
        var served = JsonDocument.Parse(Get(again.lineage.baseUrl + "?action=get_single_lifelog&player_id=" + LocalWorld.kOwnPlayer + "&server=" + Uri.EscapeDataString(B64(LocalStandIns.kLocalServerName))))
            .RootElement.GetProperty("logs")[0];
        Assert.Equal((kept, -1, B64("小明") + " " + B64("李"), B64("救命")),
            (served.GetProperty("age").GetSingle(), served.GetProperty("killerId").GetInt32(), served.GetProperty("name").GetString(), served.GetProperty("lastWords").GetString()));
        // What the service sends has none of the stand-in's own bookkeeping.
        Assert.False(served.TryGetProperty("ageReached", out _));
        // Ended in the file too, so the start after this one finds it ended.
        Assert.Equal(kept, OwnKept(KeptFile(crashed, LocalStandIns.kLineageFile))!.Value.GetProperty("age").GetSingle());
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_life_kept_alive_by_a_version_that_kept_no_age_reached_is_ended_by_the_next_start_at_the_age_its_birth_time_gives()
    {
        using var folder = new TempFolder("kept-");
        var (file, server) = (LineageFileIn(folder), B64(LocalStandIns.kLocalServerName));
        // Two lives the earlier version recorded alive: one born half an hour before this start, one three hours.
        LineageStub.Life Played(int id, double minutes) => new() { playerId = id, serverId = server, parentId = 8, zarId = 5, displayId = LocalWorld.kWomanBody,
            birthTime = LineageStub.MinutesAgo(minutes), name = LineageStub.EncodedName("Eve"), lastWords = B64("再见"), generation = 3 };
        File.WriteAllText(file, JsonSerializer.Serialize(new[] { Played(LocalWorld.kOwnPlayer, 30), Played(LocalWorld.kOwnPlayer + 100, 180) }, new JsonSerializerOptions { IncludeFields = true }));
        var warnings = new List<string>();

        for (var run = 0; run < 2; run++)
        {
            using var standIns = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add);
            var ended = standIns.lineage.lives.Where(l => l.playerId % 100 == LocalWorld.kOwnPlayer).OrderBy(l => l.playerId).Select(l => (l.age, l.killerId, l.lastWords)).ToArray();
            Assert.InRange(ended[0].age, 30, 30.5f);
            Assert.Equal((60f, -1, B64("再见")), ended[1]);
            Assert.Equal(-1, ended[0].killerId);
            // The authored family's living son goes on.
            Assert.True(standIns.lineage.lives.Single(l => l.playerId == LocalWorld.kAdult).age < 0);
        }
        // Ended in the file, so a later start keeps that age rather than a later one.
        var kept = JsonDocument.Parse(File.ReadAllText(file)).RootElement.EnumerateArray().Single(l => l.GetProperty("playerId").GetInt32() == LocalWorld.kOwnPlayer);
        Assert.InRange(kept.GetProperty("age").GetSingle(), 30, 30.5f);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_family_kept_as_the_earlier_version_dated_it_is_dated_again_about_its_youngest_members_kept_birth()
    {
        using var folder = new TempFolder("kept-");
        var (file, server) = (LineageFileIn(folder), B64(LocalStandIns.kLocalServerName));
        // As the earlier version kept it: the elders born some fifty hours before the living son.
        using var earlier = new LineageStub();
        earlier.AddLocalFamily(server, null, LocalWorld.kAdult, LocalWorld.kWomanBody, LocalWorld.kManBody);
        var old = new Dictionary<int, double> { [5] = 3000, [7] = 2980, [8] = 2970, [9] = 2990, [LocalWorld.kAdult] = 30 };
        File.WriteAllText(file, JsonSerializer.Serialize(earlier.lives.Select(l => { l.birthTime = LineageStub.MinutesAgo(old[l.playerId]); return l; }).ToList(), new JsonSerializerOptions { IncludeFields = true }));
        var son = earlier.lives.Single(l => l.playerId == LocalWorld.kAdult).birthTime;
        var warnings = new List<string>();

        for (var run = 0; run < 2; run++)
        {
            using var standIns = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add);
            var born = standIns.lineage.lives.Where(l => old.ContainsKey(l.playerId)).ToDictionary(l => l.playerId, l => l.birthTime);
            Assert.Equal(son, born[LocalWorld.kAdult]);
            foreach (var id in old.Keys)
                Assert.InRange((son - born[id]) / 60000.0 - (LineageStub.kFamilyBornMinutesAgo[id] - LineageStub.kFamilyBornMinutesAgo[LocalWorld.kAdult]), -0.1, 0.1);
        }
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_life_id_is_never_given_twice_on_a_data_folder_also_after_its_lineage_file_was_put_aside()
    {
        using var folder = new TempFolder("kept-");
        var (file, server) = (LineageFileIn(folder), B64(LocalStandIns.kLocalServerName));
        // The lives of an earlier run in a file of another shape (as another version might write it), and
        // one of a run before that put aside already and cut off.
        File.WriteAllText(file, "{\"format\":2,\"lives\":[{\"playerId\":" + LocalWorld.kOwnPlayer + ",\"serverId\":\"" + server + "\",\"parentId\":8}]}");
        File.WriteAllText(file + KeptFile<object>.kBackupSuffix, "[{\"playerId\":" + (LocalWorld.kOwnPlayer + 100) + ",\"serverId\":\"" + server + "\",\"par");
        var warnings = new List<string>();

        // Neither file is trusted for the ids it held, so the numbering starts again past any count a run could
        // have reached, and goes on from there in the next run.
        var given = new List<int>();
        for (var run = 0; run < 2; run++)
        {
            using var standIns = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add);
            using (var game = LocalGameServerTests.Session(standIns, kPassword))
            {
                Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is not null, LobbyKit.kWait), Log(standIns));
                given.Add(PlayerManager.singleton!.selfPlayer!.playerId);
            }
            Assert.True(given[^1] > LocalWorld.kOwnPlayer + 100_000 && (given[^1] - LocalWorld.kOwnPlayer) % 100 == 0, $"life {run} is player {given[^1]}");
            if (run > 0) Assert.Equal(given[0] + 100, given[^1]);
            // The lives the device remembers from the files put aside are not found, as the service says of a life it no longer has.
            foreach (var gone in new[] { LocalWorld.kOwnPlayer, LocalWorld.kOwnPlayer + 100 })
                Assert.Equal("{\"success\":false}", Get(standIns.lineage.baseUrl + "?action=get_single_lifelog&player_id=" + gone + "&server=" + Uri.EscapeDataString(server)));
        }
        Assert.Single(warnings, w => w.Contains("not readable", StringComparison.Ordinal));
    }

    /// <summary>A run of the stand-ins on the folder in which one life is born; the life's record as the lineage took it.</summary>
    private static LineageStub.Life ALifePlayedIn(TempFolder folder, List<string> warnings)
    {
        using var standIns = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add);
        using var game = LocalGameServerTests.Session(standIns, kPassword);
        Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is not null, LobbyKit.kWait), Log(standIns));
        var id = PlayerManager.singleton!.selfPlayer!.playerId;
        return standIns.lineage.lives.Single(l => l.playerId == id && l.serverId == standIns.gameServer.serverId);
    }

    private static void Cut(string file, Func<string, int> at)
    {
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..at(Encoding.UTF8.GetString(bytes))]);
    }

    [Fact]
    public void No_life_id_is_given_twice_whatever_a_damaged_lineage_or_numbering_file_held_so_no_kept_key_opens_another_life()
    {
        using var folder = new TempFolder("kept-");
        var file = LineageFileIn(folder);
        var ids = LineageStub.IdsFileOf(file);
        var warnings = new List<string>();
        var played = new List<LineageStub.Life> { ALifePlayedIn(folder, warnings), ALifePlayedIn(folder, warnings) };
        var older = File.ReadAllText(ids);
        played.Add(ALifePlayedIn(folder, warnings));
        var damages = new (string what, Action damage)[]
        {
            ("the lineage file cut at its start", () => Cut(file, _ => 0)),
            ("the lineage file cut before its first id", () => Cut(file, t => t.IndexOf("\"playerId\"", StringComparison.Ordinal) + "\"playerId\":".Length)),
            ("the lineage file cut mid-way", () => Cut(file, t => t.Length / 2)),
            ("the lineage file cut before its end", () => Cut(file, t => t.Length - 1)),
            ("the numbering file lost", () => File.Delete(ids)),
            ("the numbering file cut mid-way", () => Cut(ids, t => t.Length / 2)),
            ("the numbering file as it was two lives before", () => File.WriteAllText(ids, older)),
        };
        foreach (var (what, damage) in damages)
        {
            damage();
            var life = ALifePlayedIn(folder, warnings);
            Assert.True(played.All(p => p.playerId != life.playerId), $"after {what}: id {life.playerId} given again ({string.Join(", ", played.Select(p => p.playerId))})");
            played.Add(life);
        }

        // A key the device keeps opens its own life, or, its record put aside, none: never a later life under its id.
        using var last = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add);
        foreach (var life in played)
        {
            var served = JsonDocument.Parse(Get(last.lineage.baseUrl + "?action=get_single_lifelog&player_id=" + life.playerId + "&server=" + Uri.EscapeDataString(life.serverId))).RootElement;
            if (served.GetProperty("success").GetBoolean())
                Assert.Equal(life.birthTime, served.GetProperty("logs")[0].GetProperty("birthTime").GetInt64());
        }
    }

    [Fact]
    public void The_board_and_the_private_servers_of_one_run_are_those_of_the_next()
    {
        using var folder = new TempFolder("kept-");
        string serverId, loginCode, slug;
        int postId, liked;
        var warnings = new List<string>();
        using (var first = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add))
        {
            slug = FamilyBoardStub.LocalSlug(first.head.serverList.entries[0].serverId);
            var reply = PostToBoard(first.familyBoard, "/discourse/post/v1", new { message = "我们到了河边", topicId = slug });
            Assert.True(reply.IsSuccessStatusCode, reply.ToString());
            postId = first.familyBoard.TopicOf(slug)!.posts[^1].id;
            liked = first.familyBoard.TopicOf(slug)!.posts[1].id;
            Assert.True(PostToBoard(first.familyBoard, "/discourse/likePost/v1", new { id = liked }).IsSuccessStatusCode);

            // The friends server started with a name: the service gives it its id and access code.
            var s = first.privateServers.ServersOf("u-7")[0];
            var start = Get(first.privateServers.rootUrl + PrivateServerServiceStub.kActivate + "?userId=u-7&userPass=" + kPassword + "&index=0&expireTime=" + s.expireTime
                + "&privateType=" + s.type + "&signature=" + Uri.EscapeDataString(s.signature) + "&serverName=" + Uri.EscapeDataString(B64("河边")));
            Assert.Contains("\"online\":1", start);
            (serverId, loginCode) = (first.privateServers.ServersOf("u-7")[0].serverId, first.privateServers.ServersOf("u-7")[0].loginCode);
            Assert.NotEmpty(serverId);
        }

        using var again = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add);
        Assert.Empty(warnings);
        var posts = again.familyBoard.TopicOf(slug)!.posts;
        Assert.Equal(("u-7", "我们到了河边"), (posts.Single(p => p.id == postId).username, posts.Single(p => p.id == postId).text));
        Assert.Contains("u-7", posts.Single(p => p.id == liked).likers);
        // The next post is numbered after every post kept.
        Assert.True(PostToBoard(again.familyBoard, "/discourse/post/v1", new { message = "又一天", topicId = slug }).IsSuccessStatusCode);
        Assert.Equal(postId + 1, again.familyBoard.TopicOf(slug)!.posts[^1].id);

        // The server keeps its name, id and code, stopped: the game server it ran at ended with the last run.
        var kept = again.privateServers.ServersOf("u-7")[0];
        Assert.Equal((B64("河边"), serverId, loginCode, PrivateServerServiceStub.EState.Offline), (kept.name, kept.serverId, kept.loginCode, kept.state));
        var status = Get(again.privateServers.rootUrl + PrivateServerServiceStub.kStatus + "?userId=u-7&userPass=" + kPassword + "&serverId=" + serverId);
        Assert.Contains("\"online\":0", status);
    }

    [Fact]
    public void A_kept_file_that_cannot_be_read_is_put_aside_beside_an_earlier_backup_and_the_stand_ins_start_as_on_a_first_run_with_a_warning()
    {
        using var folder = new TempFolder("kept-");
        var files = new[] { LocalStandIns.kLineageFile, LocalStandIns.kFamilyBoardFile, LocalStandIns.kPrivateServersFile }.Select(f => KeptFile(folder, f)).ToArray();
        Directory.CreateDirectory(Path.GetDirectoryName(files[0])!);
        foreach (var file in files) File.WriteAllText(file, "{\"cut off");
        File.WriteAllText(files[0] + KeptFile<object>.kBackupSuffix, "an older backup");
        var warnings = new List<string>();

        using var standIns = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add);
        Assert.Equal(3, warnings.Count);
        Assert.All(files, f => Assert.Contains(warnings, w => w.Contains(f, StringComparison.Ordinal) && w.Contains("not readable", StringComparison.Ordinal)));
        Assert.Equal("an older backup", File.ReadAllText(files[0] + KeptFile<object>.kBackupSuffix));
        Assert.Equal("{\"cut off", File.ReadAllText(files[0] + KeptFile<object>.kBackupSuffix + "2"));
        Assert.All(files[1..], f => Assert.Equal("{\"cut off", File.ReadAllText(f + KeptFile<object>.kBackupSuffix)));
        // What was put aside, under which name, for the player to be told.
        Assert.Equal(new[] { (files[0], files[0] + KeptFile<object>.kBackupSuffix + "2") }.Concat(files[1..].Select(f => (f, f + KeptFile<object>.kBackupSuffix))).Order(),
            standIns.putAside.Order());

        // As on a first run: the authored family without a life of the player's, the authored chronicle.
        var server = standIns.head.serverList.entries[0].serverId;
        Assert.DoesNotContain(standIns.lineage.lives, l => l.playerId == LocalWorld.kOwnPlayer);
        Assert.Equal(25, standIns.familyBoard.TopicOf(FamilyBoardStub.LocalSlug(server))!.posts.Count);
        // And it keeps again from there.
        standIns.lineage.Add(new LineageStub.Life { playerId = LocalWorld.kOwnPlayer, serverId = server, parentId = 8, birthTime = 1 });
        Assert.Contains(LocalWorld.kOwnPlayer, JsonDocument.Parse(File.ReadAllText(files[0])).RootElement.EnumerateArray().Select(l => l.GetProperty("playerId").GetInt32()));
    }
    /// <summary>Files that read as JSON but miss what every record has: the stand-ins must not trip over them.</summary>
    public static TheoryData<string, string> FilesWithMissingParts => new()
    {
        { LocalStandIns.kLineageFile, "[null]" },
        { LocalStandIns.kLineageFile, "[{\"playerId\":112,\"serverId\":\"s\",\"childIds\":null}]" },
        { LocalStandIns.kFamilyBoardFile, "{\"topics\":[null]}" },
        { LocalStandIns.kFamilyBoardFile, "{\"topics\":[{\"id\":1,\"slug\":null,\"posts\":[]}]}" },
        { LocalStandIns.kPrivateServersFile, "{\"u-7\":null}" },
        { LocalStandIns.kPrivateServersFile, "{\"u-7\":[{\"serverId\":\"x\",\"hashes\":null}]}" },
    };

    /// <summary>Files that read as JSON but are of another shape than this code writes: another version's members, another stand-in's file.</summary>
    public static TheoryData<string, string> FilesOfAnotherShape => new()
    {
        { LocalStandIns.kFamilyBoardFile, "{\"topics\":[],\"nextTopic\":1,\"nextPost\":30,\"clock\":4,\"format\":2}" },
        { LocalStandIns.kFamilyBoardFile, "{\"topics\":[{\"id\":1,\"slug\":\"5-x\",\"posts\":[],\"pinned\":true}]}" },
        { LocalStandIns.kLineageFile, "[{\"playerId\":112,\"serverId\":\"s\",\"mood\":\"calm\"}]" },
        { LocalStandIns.kPrivateServersFile, "{\"topics\":[{\"id\":1,\"slug\":\"5-x\",\"posts\":[]}]}" },
    };

    [Theory]
    [MemberData(nameof(FilesWithMissingParts))]
    [MemberData(nameof(FilesOfAnotherShape))]
    public void A_kept_file_that_reads_as_JSON_but_not_as_one_this_code_writes_is_put_aside_as_one_that_cannot_be_read(string name, string text)
    {
        using var folder = new TempFolder("kept-");
        var file = KeptFile(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        var warnings = new List<string>();

        using var standIns = new LocalStandIns(0, keepIn: folder.path, warn: warnings.Add);
        Assert.Contains(warnings, w => w.Contains(file, StringComparison.Ordinal) && w.Contains("not readable", StringComparison.Ordinal));
        Assert.Equal(text, File.ReadAllText(file + KeptFile<object>.kBackupSuffix));
        var server = standIns.head.serverList.entries[0].serverId;
        Assert.Equal(25, standIns.familyBoard.TopicOf(FamilyBoardStub.LocalSlug(server))!.posts.Count);
    }
}
