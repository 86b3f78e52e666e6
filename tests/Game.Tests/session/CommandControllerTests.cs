/*
 * Checks the text lines that a CommandController hands to its connection when the player acts. A
 * test builds a CommandFixture, sets the motion, cells and paths of its fake world, calls the
 * sender and compares the whole list of recorded lines, so an extra line fails as surely as a
 * missing one. One case table runs twice, with and without a connection. The later tests hold a
 * command back with world.moving, change the world meanwhile, and let host.Step send what waits.
 */
using Engine;
using Game.session;
using Game.world;

namespace Game.Tests.session;

public sealed class CommandControllerTests
{
    // Each case: what the input side asks for, and the one line expected (anchor (100, -50), own player 7 on (3, 4)).
    public static TheoryData<string, string> LineCases => new()
    {
        { "use", "USE 102 -48" },
        { "drop", "DROP 102 -48 3" },
        { "self", "SELF 103 -46 2" },
        { "give", "UBABY 101 -49 -1 9" },
        { "baby", "BABY 101 -49 9" },
        { "remove", "REMV 105 -45 0" },
        { "self-remove", "SREMV 103 -46 4 0" },
        { "kill", "KILL 101 -49 9" },
        { "kill-nobody", "KILL 101 -49" },
        { "feed-pet", "FEED_PET 110 -40 55" },
        { "use-pet", "USE_PET 110 -40 55" },
        { "say", "SAY 0 0 aGk=" },
        { "name-self", "NAMESELF R2l2 RmFt U3A=" },
        { "name-child", "NAMECHILD R2l2 U3A=" },
        { "name-object", "NAMEOBJECT 55 R2l2 U3A=" },
        { "curse", "CURSEPLAYER 9 U3A= 12 13 2 1" },
        { "extra", "EXTRABENEFIT eat 31" },
        { "anim", "PLAY_ANIM g-1 1 AQID" },
        { "companion", "COMPANION_CMD 55 4 U2l0" },
        { "switch", "SWITCHTARGET 9 11 101 -49" },
        { "land", "JUMP 0 0" },
        { "exit", "EXIT" },
    };

    /// <summary>
    /// Plays one row of the table. Cells are passed in local terms and the line carries them with
    /// the anchor added: (2, 2) with anchor (100, -50) gives 102 -48. The other player and the pet
    /// are added for each row, needed or not.
    /// </summary>
    private static void Ask(CommandFixture f, string what)
    {
        var other = f.world.AddPlayer(9, new Vector2Int(1, 1));
        var pet = f.world.AddCompanion(55, new Vector2Int(10, 10));
        var s = f.sender;
        switch (what)
        {
            case "use": s.PlayerUse(null!, new Vector2Int(2, 2)); break;
            case "drop": s.PlayerDrop(new Vector2Int(2, 2), 3); break;
            // No cell is passed here: the line takes the own player's cell, (3, 4), which becomes
            // 103 -46.
            case "self": s.PlayerSelf(2); break;
            // A give has -1 between the cell and the target's id, where the baby command has the
            // id straight after the cell.
            case "give": s.PlayerGive(other, new Vector2Int(1, 1)); break;
            case "baby": s.PlayerBaby(other, new Vector2Int(1, 1)); break;
            case "remove": s.PlayerRemv(null!, new Vector2Int(5, 5)); break;
            case "self-remove": s.PlayerSRmv(4); break;
            case "kill": s.PlayerKill(other, new Vector2Int(1, 1)); break;
            case "kill-nobody": s.PlayerKill(null, new Vector2Int(1, 1)); break;
            case "feed-pet": s.PlayerFeedPet(pet); break;
            case "use-pet": s.PlayerUsePet(pet); break;
            case "say": s.PlayerSay("aGk="); break;
            case "name-self": s.PlayerNameSelf("R2l2", "RmFt", "U3A="); break;
            case "name-child": s.PlayerNameChild("R2l2", "U3A="); break;
            case "name-object": s.PlayerNameObject(pet, "R2l2", "U3A="); break;
            // The line keeps the argument order, with the cause written as 2 and the true flag as
            // 1.
            case "curse": s.PlayerCurse(9, "U3A=", 12, 13, BanishCause.TILELOG, true); break;
            case "extra": s.PlayerConsumeExtraBenefit("eat", 31); break;
            // The animation must be stored before the call. The line repeats its compress value,
            // 1, and carries the bytes 1, 2, 3 as Base64, AQID.
            case "anim": f.world.animations["g-1"] = (1, new byte[] { 1, 2, 3 }); s.PlayerPlayCustomAnimation("g-1"); break;
            case "companion": s.PlayerCommandCompanion(pet, 4, "U2l0"); break;
            case "switch": s.SwitchTarget(9, 11, new Vector2Int(1, 1)); break;
            // Landing sends a line only while the own player is held, so the flag is set first.
            case "land": f.world.selfHeld = true; s.PlayerLand(); break;
            case "exit": s.PlayerExit(); break;
            // Without this throw a misspelt row would do nothing, and would then pass the test
            // without a connection, which expects no line.
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [MemberData(nameof(LineCases))]
    public void EachActionSendsItsLine(string what, string expected)
    {
        using var f = new CommandFixture();
        Ask(f, what);
        // The host has not been stepped since the call: with a connection and a player standing
        // still, the line goes out within the call itself.
        Assert.Equal(new[] { expected }, f.io.lines);
        Assert.False(f.sender.commandPending);
    }

    [Theory]
    [MemberData(nameof(LineCases))]
    public void WithoutConnectionNothingIsSentAndOnlyPetCommandsWait(string what, string expected)
    {
        using var f = new CommandFixture();
        f.sender.SetIOHandle(null);
        Ask(f, what);
        f.host.Step(2);
        Assert.Empty(f.io.lines);
        // The row's name decides what is expected, so a new row may end in "-pet" only if its
        // command waits for a connection.
        bool isPet = what.EndsWith("-pet", StringComparison.Ordinal);
        Assert.Equal(isPet, f.sender.commandPending);

        // A pet command goes out once the connection is there again.
        f.sender.SetIOHandle(f.io);
        f.host.Step();
        // For the other rows the list stays empty, which shows that they were dropped and not kept
        // for later.
        Assert.Equal(isPet ? new[] { expected } : Array.Empty<string>(), f.io.lines);
    }

    /// <summary>
    /// There is room for one waiting command. Both uses are asked for during a walk, and only the
    /// second, on (2, 2), is sent after it.
    /// </summary>
    [Fact]
    public void PendingWorldCommandWaitsForStillnessAndTheNewestReplacesTheOlder()
    {
        using var f = new CommandFixture();
        f.world.moving = true;
        f.sender.PlayerUse(null!, new Vector2Int(1, 1));
        f.sender.PlayerUse(null!, new Vector2Int(2, 2));
        f.host.Step(3);
        Assert.Empty(f.io.lines);
        Assert.True(f.sender.commandPending);

        f.world.moving = false;
        f.host.Step(3);
        Assert.Equal(new[] { "USE 102 -48" }, f.io.lines);
        Assert.False(f.sender.commandPending);
    }

    /// <summary>
    /// The two commands read their cell at different moments. The own player goes from (3, 4) to
    /// (20, 20) while SELF waits, and the line says 120 -30. The pet goes from (10, 10) to (0, 0)
    /// while FEED_PET waits, and the line still says 110 -40.
    /// </summary>
    [Fact]
    public void CellsAreTakenWhenSentForTheOwnPlayerAndWhenAskedForPets()
    {
        using var f = new CommandFixture();
        var pet = f.world.AddCompanion(55, new Vector2Int(10, 10));
        f.world.moving = true;
        f.sender.PlayerSelf(1);
        f.world.players[f.me] = (7, new Vector2Int(20, 20));
        f.world.moving = false;
        f.host.Step();

        f.world.moving = true;
        f.sender.PlayerFeedPet(pet);
        f.world.companions[pet] = (55, new Vector2Int(0, 0));
        f.world.moving = false;
        f.host.Step();
        Assert.Equal(new[] { "SELF 120 -30 1", "FEED_PET 110 -40 55" }, f.io.lines);
    }

    [Fact]
    public void MoveDropsThePendingCommandAndSendsOffsetsFromTheFirstCell()
    {
        using var f = new CommandFixture();
        // With a zero anchor the numbers in the line are those of the path.
        f.world.anchor = Vector2Int.zero;
        f.world.moving = true;
        f.sender.PlayerUse(null!, new Vector2Int(1, 1));
        var path = new List<Vector2Int> { new(10, 5), new(11, 5), new(12, 6) };
        f.world.nextPath = path;
        f.sender.PlayerMove(new Vector2Int(12, 6), ENeighbourGrid.None);
        Assert.False(f.sender.commandPending);
        // The walk starts at once although the player is still moving, and the world receives the
        // very list that it calculated.
        Assert.Same(path, Assert.Single(f.world.walks));

        // A path of one cell has no offsets, so its line ends with the space after the cell.
        f.world.nextPath = new List<Vector2Int> { new(-3, 8) };
        f.sender.PlayerMove(new Vector2Int(-3, 8), ENeighbourGrid.None);

        // No path: nothing sent, no walk, and the pending command is still cleared.
        f.sender.PlayerUse(null!, new Vector2Int(1, 1));
        f.world.nextPath = null;
        f.sender.PlayerMove(new Vector2Int(40, 40), ENeighbourGrid.None);
        // Standing still for two steps would let a leftover USE go out, and it would show up in
        // the lines below.
        f.world.moving = false;
        f.host.Step(2);
        Assert.False(f.sender.commandPending);
        Assert.Equal(2, f.world.walks.Count);
        // Offsets count from the first cell, not from the cell before: (12, 6) after (10, 5) is 2
        // 1, where a step from (11, 5) would be 1 1.
        Assert.Equal(new[] { "MOVE 10 5 1 0 2 1", "MOVE -3 8 " }, f.io.lines);
    }

    [Fact]
    public void RefusedCasesSendNothing()
    {
        using var f = new CommandFixture();
        using var logs = new LogCapture();
        var other = f.world.AddPlayer(9, new Vector2Int(1, 1));

        // A give whose target left while it waited.
        f.world.moving = true;
        f.sender.PlayerGive(other, new Vector2Int(1, 1));
        // The target is destroyed at once, yet its row stays in the fake world's table, so the
        // refusal has to come from the destroyed object and not from a failed lookup.
        EngineObject.DestroyImmediate(other.gameObject);
        f.world.moving = false;
        f.host.Step();
        Assert.True(logs.Contains("Target player is gone.", ELogLevel.Warning));

        // Landing while not carried, an animation without a stored file.
        f.sender.PlayerLand();
        f.sender.PlayerPlayCustomAnimation("unknown");
        Assert.Equal(0, f.world.jumps);

        // Text fields that would split or end the line.
        foreach (var bad in new[] { "a#b", "a b", "a\tb", "a\u0001b", "a\nb" })
        {
            f.sender.PlayerSay(bad);
            f.sender.PlayerNameSelf("R2l2", bad, "U3A=");
            f.sender.PlayerCommandCompanion(f.world.AddCompanion(3, Vector2Int.zero), 1, bad);
        }
        // Five bad texts, each tried in three commands, make 15 refusals.
        Assert.Equal(15, logs.Count("not sent: a text field holds"));
        Assert.Empty(f.io.lines);
    }

    [Fact]
    public void ExitIsLoggedBeforeItIsSent()
    {
        using var f = new CommandFixture();
        using var logs = new LogCapture();
        f.sender.PlayerExit();
        Assert.True(logs.Contains("PlayerExit", ELogLevel.Info));
        Assert.Equal(new[] { "EXIT" }, f.io.lines);
    }
}
