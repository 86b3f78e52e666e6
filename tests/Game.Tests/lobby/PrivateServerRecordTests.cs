/*
 * Checks private-server records on three levels: the plain values, their JSON text and the running
 * manager. The first tests need no game; they build records and settings with two small factories
 * and compare results directly. The manager tests first boot a headless game with a fixed clock,
 * then drive the manager through profile updates, invitations and settings changes. The registry's
 * saved form is read back from the player preferences. The booted game must stay alive for the
 * whole test, so each of these holds it in a using.
 */
using Game.lobby;
using static Game.lobby.PrivateServerSettings;

namespace Game.Tests.lobby;

/// <summary>The private-server records, their JSON form, and the manager's registry, profile, invitations and settings.</summary>
public sealed class PrivateServerRecordTests
{
    /// <summary>
    /// Takes exactly six values in the order h, m, d, p, s, e; fewer than six throws an index
    /// error, and extra ones are ignored.
    /// </summary>
    private static PrivateServerSettings S(params int[] v) => new(v[0], v[1], v[2], v[3], v[4], v[5]);

    /// <summary>
    /// Defaults describe an invitation the manager accepts. Two calls with the same arguments give
    /// equal records, which the duplicate check below relies on; changing only the code gives a
    /// newer version of the same server.
    /// </summary>
    private static PrivateServerStatic Friend(string id, string code = "c1", string type = "independent_2")
        => new() { serverId = id, ownerUid = "owner", privateType = type, loginCode = code, signature = "sig", expireTime = 4_000_000_000 };

    /// <summary>
    /// Names match case-sensitively, and a numeric text is read as the enum's value, not as the
    /// digit in a name: "1" gives independent_2. Null, empty, unknown names and undefined numbers
    /// such as "7" fall back to unknown instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("independent_2", EPrivateServerType.independent_2)]
    [InlineData("independent_1", EPrivateServerType.independent_1)]
    [InlineData("Independent_2", EPrivateServerType.unknown)]
    [InlineData("", EPrivateServerType.unknown)]
    [InlineData(null, EPrivateServerType.unknown)]
    [InlineData("1", EPrivateServerType.independent_2)]
    [InlineData("7", EPrivateServerType.unknown)]
    [InlineData("solo", EPrivateServerType.unknown)]
    public void The_type_reads_by_exact_name_or_number(string? text, EPrivateServerType expected)
        => Assert.Equal(expected, new PrivateServerStatic { privateType = text! }.privateTypeEnum);

    [Fact]
    public void Initialised_complete_and_equal_follow_signature_id_and_every_field()
    {
        // A signature alone makes a record initialised but not complete; the next line shows that
        // an id alone gives neither.
        Assert.Equal((true, false), (new PrivateServerStatic { signature = "s" }.isInitialized, new PrivateServerStatic { signature = "s" }.isComplete));
        Assert.Equal((false, false), (new PrivateServerStatic { serverId = "x" }.isInitialized, new PrivateServerStatic { serverId = "x" }.isComplete));
        var a = Friend("x");
        var b = a;
        b.loginCode = "other";
        Assert.True(a.Equals(Friend("x")));
        Assert.False(a.Equals(b));
        // A null name differs from the default name in Equals, although the JSON form writes null
        // as an empty text.
        Assert.False(new PrivateServerStatic { serverName = null! }.Equals(new PrivateServerStatic()));
        // A copy is a value: changing it leaves the record's own part alone.
        var info = new PrivateServerInfo { stat1c = a };
        var copy = info.stat1c;
        copy.serverId = "y";
        Assert.Equal("x", info.stat1c.serverId);
    }

    [Fact]
    public void Settings_add_sub_cast_and_compare()
    {
        // 7 is outside the known hunger rates, so the typed view gives NoChange while the raw h
        // keeps 7. A negative value is treated the same way.
        var h7 = S(7, 0, 0, 0, 0, 0);
        Assert.Equal(EHungerRate.NoChange, h7.hungerRate);
        Assert.Equal(7, h7.h);
        Assert.Equal(EHungerRate.NoChange, S(-1, 0, 0, 0, 0, 0).hungerRate);
        Assert.Equal(new int[6], CreateByAdd(null, null).ToArray());
        // Adding overlays rather than sums: a non-zero value on the right wins, and zero keeps the
        // left one. For m, 1 and 3 give 3, not 4; for h, 1 and 0 give 1.
        Assert.Equal(new[] { 1, 3, 1, 1, 2, 1 }, CreateByAdd(S(1, 1, 1, 1, 1, 1), S(0, 3, 0, 0, 2, 0)).ToArray());
        // Subtracting keeps the left value where the two differ and writes zero where they agree,
        // so m stays 3 instead of becoming 2. Adding the result back onto the right operand
        // restores the left one.
        Assert.Equal(new[] { 0, 3, 0, 0, 2, 0 }, CreateBySub(S(1, 3, 1, 1, 2, 1), S(1, 1, 1, 1, 1, 1)).ToArray());
        var one = S(1, 2, 3, 4, 2, 4);
        Assert.True(CreateBySub(one, one).isAllZero);
        // A new object comes back even when there is nothing to add, so changing the result can't
        // alter the input.
        Assert.NotSame(one, CreateByAdd(one, null));
        Assert.True(one.Equals(S(1, 2, 3, 4, 2, 4)));
        Assert.False(one.Equals(null));
    }

    [Fact]
    public void The_JSON_forms_are_compact_in_field_order_with_absent_texts_and_records_written_empty()
    {
        Assert.Equal("{\"h\":1,\"m\":0,\"d\":0,\"p\":2,\"s\":0,\"e\":0}", S(1, 0, 0, 2, 0, 0).ToJson());
        // Unknown properties are skipped, and missing fields read as zero.
        Assert.Equal("{\"h\":2,\"m\":0,\"d\":0,\"p\":0,\"s\":0,\"e\":0}", PrivateServerJson.Read<PrivateServerSettings>("{\"x\":9,\"h\":2}").ToJson());
        var info = new PrivateServerInfo { stat1c = new PrivateServerStatic { serverId = "a+b", serverName = null!, index = 2, expireTime = 5 } };
        info.dynamic.loginHash = "never stored";
        Assert.Equal("{\"stat1c\":{\"serverId\":\"a+b\",\"ownerUid\":\"\",\"privateType\":\"\",\"loginCode\":\"\",\"serverName\":\"\",\"index\":2,\"expireTime\":5,\"signature\":\"\"}}",
            PrivateServerJson.Write(info));
        Assert.Equal("{\"serverId\":\"x\",\"liveSettings\":{\"h\":0,\"m\":0,\"d\":0,\"p\":0,\"s\":0,\"e\":0},\"pendSettings\":{\"h\":0,\"m\":0,\"d\":0,\"p\":0,\"s\":0,\"e\":0}}",
            PrivateServerJson.Write(new OwnServerSettings { serverId = "x" }));
        var profile = PrivateServerJson.Read<UserProfile>("{\"id\":\"u\",\"more\":[1],\"servers\":[{\"index\":3,\"privateType\":null}]}");
        Assert.Equal((3, ""), (profile.servers![0].index, profile.servers[0].privateType));
        // The JSON literal null raises an exception, so callers of Read don't receive a null
        // record.
        Assert.Throws<System.Text.Json.JsonException>(() => PrivateServerJson.Read<UserProfile>("null"));
    }

    [Fact]
    public void The_expiry_instant_itself_is_not_yet_expired()
    {
        var end = DateTime.UnixEpoch.AddSeconds(1000);
        Assert.False(PrivateServerStatic.HasExpired(1000, end));
        // One tick, 100 nanoseconds, past the end is enough to count as expired.
        Assert.True(PrivateServerStatic.HasExpired(1000, end.AddTicks(1)));
        // This many seconds lies far beyond the DateTime range, so the check has to cope without
        // an overflow exception.
        Assert.False(PrivateServerStatic.HasExpired(long.MaxValue, DateTime.UtcNow));
    }

    /// <summary>The game booted with its managers, the clock held at a fixed instant.</summary>
    private static HeadlessGame Booted(Action? setUp = null)
        => HeadlessGame.Start(Game.core.SceneNames.kLobby, _ =>
        {
            // Set before the caller's own set-up, which can therefore replace it. At 1,000,000
            // seconds, the expiry of 2,000,000 used below is still ahead.
            PrivateServerManager.utcNow = () => DateTime.UnixEpoch.AddSeconds(1_000_000);
            setUp?.Invoke();
        });

    /// <summary>
    /// Reads the singleton on each use, so call Booted first.
    /// </summary>
    private static PrivateServerManager M => PrivateServerManager.singleton!;

    [Fact]
    public void The_registry_starts_empty_round_trips_and_reads_back_with_fresh_live_parts()
    {
        using (var game = Booted())
        {
            Assert.Equal((0, 0, false, false), (M.ownServers.Count, M.friendServers.Count, M.firstSyncWithServerDone, M.hasAnyValidPrivateServer));
            // The profile lists index 2 before index 0 and carries no server ids; the manager's
            // list comes out ordered by index.
            M.UpdateFromProfile(new UserProfile { servers = new() { new() { privateType = "independent_2", index = 2, expireTime = 2_000_000, signature = "s2" },
                new() { privateType = "independent_1", index = 0, expireTime = 2_000_000, signature = "s0", loginCode = "c0" } } });
            Assert.Equal(new[] { 0, 2 }, M.ownServers.Select(s => s.stat1c.index));
            Assert.True(M.ownServers.All(s => s.stat1c.serverId == "" && s.dynamic.online == EPrivateServerOnline.Unknown));
            Assert.True(M.hasAnyValidPrivateServer && M.hasAnyValidNormalFriendServer);
            var kept = M.ownServers[1];
            kept.stat1c = kept.stat1c with { };
            M.UpdateServerStatic(kept, new PrivateServerStatic { serverId = "own2", privateType = "independent_2", index = 2, expireTime = 2_000_000, signature = "s2", serverName = "bmFtZQ==" });
            kept.dynamic.loginHash = "h";
            // Merging updates the existing object: the code, expiry and signature are replaced,
            // while the id and name absent from the profile survive. Index 0 is missing here yet
            // stays listed, which is why the kept record is still at position 1.
            M.UpdateFromProfile(new UserProfile { servers = new() { new() { privateType = "independent_2", index = 2, expireTime = 3_000_000, signature = "s2b", loginCode = "new" } } });
            Assert.Same(kept, M.ownServers[1]);
            Assert.Equal(("own2", "bmFtZQ==", "new", 3_000_000L, "s2b"), (kept.stat1c.serverId, kept.stat1c.serverName, kept.stat1c.loginCode, kept.stat1c.expireTime, kept.stat1c.signature));
            Assert.Equal(PrivateServerManager.EAddFriendPrivateServerResult.Success, M.AddFriendPrivateServer(Friend("f1")));
            // No live settings are known yet, so every chosen value differs from zero and all six
            // are stored.
            M.SetExpectedServerSettings(kept, S(1, 3, 1, 1, 1, 1));
            var text = Engine.PlayerPrefs.GetString(PrivateServerManager.kJsonDataTag, "");
            M.LoadServersFromDisk();
            // Writing the reloaded lists must reproduce the saved text exactly. Live parts aren't
            // in that text, so the login hash set earlier is gone after loading.
            Assert.Equal(text, PrivateServerJson.Write(new RegisteredServers { ownServers = M.ownServers, otherServers = M.friendServers, ownSettings = M.ownSettings.ToList() }));
            Assert.Equal("", M.ownServers[1].dynamic.loginHash);
            Assert.Null(M.ownServers[1].dynamic.status);
            Assert.Equal(EPrivateServerOnline.Unknown, M.ownServers[1].dynamic.online);
            Assert.Equal(new[] { 1, 3, 1, 1, 1, 1 }, M.GetOwnSettingOverrides("own2")!.ToArray());
        }
    }

    [Fact]
    public void An_unreadable_registry_starts_empty_and_is_kept_aside_before_the_next_save()
    {
        using var game = Booted();
        Engine.PlayerPrefs.SetString(PrivateServerManager.kJsonDataTag, "{not json");
        M.LoadServersFromDisk();
        Assert.Empty(M.ownServers);
        // Loading alone leaves the bad text in place; the next save moves it to the backup key
        // before writing the new registry.
        Assert.Equal("{not json", Engine.PlayerPrefs.GetString(PrivateServerManager.kJsonDataTag, ""));
        M.AddFriendPrivateServer(Friend("f1"));
        Assert.Equal("{not json", Engine.PlayerPrefs.GetString(PrivateServerManager.kBackupTag, ""));
        Assert.Contains("\"f1\"", Engine.PlayerPrefs.GetString(PrivateServerManager.kJsonDataTag, ""));
    }

    [Fact]
    public void Invitations_are_accepted_refused_or_replace_the_known_record_in_place()
    {
        using var game = Booted();
        M.UpdateFromProfile(new UserProfile { servers = new() { new() { privateType = "independent_1", index = 0, expireTime = 2_000_000, signature = "s" } } });
        // The profile gives no id, so one is set here for the own-server check to match.
        M.UpdateServerStatic(M.ownServers[0], M.ownServers[0].stat1c with { serverId = "mine" });
        Assert.Equal(PrivateServerManager.EAddFriendPrivateServerResult.Failure_InvalidParam, M.AddFriendPrivateServer(Friend("") with { }));
        // This type would also be refused as not eligible, so the result shows that ownership is
        // checked first.
        Assert.Equal(PrivateServerManager.EAddFriendPrivateServerResult.Failure_OwnServer, M.AddFriendPrivateServer(Friend("mine", type: "independent_1")));
        Assert.Equal(PrivateServerManager.EAddFriendPrivateServerResult.Failure_NotEligible, M.AddFriendPrivateServer(Friend("solo", type: "independent_1")));
        Assert.Equal(PrivateServerManager.EAddFriendPrivateServerResult.Success, M.AddFriendPrivateServer(Friend("f")));
        var record = M.friendServers[0];
        record.dynamic.loginHash = "h";
        Assert.Equal(PrivateServerManager.EAddFriendPrivateServerResult.Failure_AlreadyAdded, M.AddFriendPrivateServer(Friend("f")));
        // Same id but a new code: the record is replaced inside the existing object, and the login
        // hash obtained with the old code is cleared.
        Assert.Equal(PrivateServerManager.EAddFriendPrivateServerResult.Success, M.AddFriendPrivateServer(Friend("f", code: "c2")));
        Assert.Same(record, Assert.Single(M.friendServers));
        Assert.Equal(("c2", ""), (record.stat1c.loginCode, record.dynamic.loginHash));
    }

    [Fact]
    public void Chosen_settings_keep_only_what_differs_from_the_live_ones_until_the_server_runs_with_them()
    {
        using var game = Booted();
        var info = new PrivateServerInfo { stat1c = new PrivateServerStatic { serverId = "own", signature = "s", privateType = "independent_2" } };
        M.ownServers.Add(info);
        M.UpdateServerLiveSettings(info, S(1, 1, 1, 1, 1, 1));
        var chosen = M.GetExpectedServerSettings(info)!;
        // Edits a copy; nothing changes in the manager until the settings are set.
        chosen.m = 3;
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1 }, M.GetExpectedServerSettings(info)!.ToArray());
        M.SetExpectedServerSettings(info, chosen);
        Assert.Equal(new[] { 0, 3, 0, 0, 0, 0 }, M.GetOwnSettingOverrides("own")!.ToArray());
        // Live m is now 3, equal to the override, so nothing is left to wait for and the entry
        // reads as null.
        M.UpdateServerLiveSettings(info, S(1, 3, 1, 1, 1, 1));
        Assert.Null(M.GetOwnSettingOverrides("own"));
        // Against live 1, 3, 1, 1, 1, 1 this differs in m and s, so an override exists until the
        // live values are chosen again.
        M.SetExpectedServerSettings(info, S(1, 1, 1, 1, 2, 1));
        Assert.NotNull(M.GetOwnSettingOverrides("own"));
        M.SetExpectedServerSettings(info, S(1, 3, 1, 1, 1, 1));
        Assert.Null(M.GetOwnSettingOverrides("own"));
        // A friend's server has no settings entry.
        var friend = new PrivateServerInfo { stat1c = Friend("f") };
        friend.dynamic.status = new GameServerInfo { settings = S(2, 2, 2, 2, 2, 2) };
        Assert.Equal(new[] { 2, 2, 2, 2, 2, 2 }, M.GetExpectedServerSettings(friend)!.ToArray());
        // False asks for a lookup only, so a server without an entry gives null.
        Assert.Null(M.GetOrCreateOwnServerSettings("f", false));
    }
}
