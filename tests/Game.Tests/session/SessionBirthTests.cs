/*
 * Drives an accepted game session by calling its controller directly with player status updates,
 * while a scripted server holds the connection open. The tests then check what a birth leaves
 * behind: the stored life key, and the request for an extra food item once the player goes hungry.
 */
using Game.core;
using Game.family;
using Game.session;
using Game.Tests.world;
using Game.world;

namespace Game.Tests.session;

public sealed class SessionBirthTests
{
    /// <summary>
    /// Keeps the script waiting while a test works; disposing the server cuts the wait short, so
    /// tests do not take this long.
    /// </summary>
    private static readonly TimeSpan kHold = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A key is stored only for a player with a real lineage: "none" and an observer each prevent
    /// it. The second status, for player 13, must add no key.
    /// </summary>
    [Theory]
    [InlineData(false, "lin", true)]
    [InlineData(false, "none", false)]
    [InlineData(true, "lin", false)]
    public void OwnBirthStoresTheLifeKeyOfAPlayingSession(bool observer, string lineage, bool stored)
    {
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x => x.Pause(kHold), observer, lineage: lineage);
        s.controller!.RecvPlayerStatusUpdate(12, PlayersFixture.Status(12));
        s.controller.RecvPlayerStatusUpdate(13, PlayersFixture.Status(13, 1, 1));
        var keys = LocalRecordsManager.instance.lifeKeys ?? new List<LifeKey>();
        Assert.Equal(stored ? new[] { "12 srv lin" } : Array.Empty<string>(), keys.Select(k => $"{k.playerId} {k.serverId} {k.lineageId}"));
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(2f, false)]
    public void ExtraFoodIsAskedForASecondAfterHungerAndMarkedUsedWhenEaten(float age, bool asked)
    {
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x => x.Pause(kHold));
        var items = GlobalSettingsManager.instance.extraPlayBenefitItems;
        // The list belongs to a shared singleton and must start empty for the final comparison to
        // hold. The 0 stands for a used item, so 31 is the first one available.
        items.AddRange(new[] { 0, 31, 32 });
        var sent = new List<string>();
        CommandController.lineSent.AddListener(sent.Add);
        int changes = 0;
        s.controller!.extraBenefitsChangedEvent.AddListener(() => changes++);

        s.controller.RecvPlayerStatusUpdate(12, PlayersFixture.Status(12, age: age));
        s.controller.RecvFrameComplete();
        s.host.Step(2);
        var me = PlayerManager.singleton!.selfPlayer!;
        Assert.Equal(age, me.age, 1);
        Assert.Equal(1, changes);

        me.Execute(new PlayerFoodUpdate { foodStore = 3, foodCapacity = 10, lastSpeed = -1 });
        s.host.Step(2);
        me.Execute(new PlayerFoodUpdate { foodStore = 1, foodCapacity = 10, lastSpeed = -1 });
        // No request may go out within these 30 steps; it is due by the end of the next 35, and
        // only at age 20, not at 2.
        s.host.Step(30);
        Assert.DoesNotContain(sent, l => l.StartsWith("EXTRABENEFIT", StringComparison.Ordinal));
        s.host.Step(35);
        Assert.Equal(asked ? new[] { "EXTRABENEFIT cond-eat:1 31" } : Array.Empty<string>(), sent.Where(l => l.StartsWith("EXTRABENEFIT", StringComparison.Ordinal)));

        // Eating it by the player's own hand marks the first such item used.
        me.Execute(new PlayerFoodUpdate { foodStore = 6, foodCapacity = 10, lastAteId = 31, responsibleId = -12, lastSpeed = -1 });
        // Responsible id -12 is the player's own id negated. Item 31 turns to 0 in both cases,
        // even at age 2 where it was not asked for, and raises the second change event.
        Assert.Equal(new[] { 0, 0, 32 }, items);
        Assert.Equal(2, changes);
    }
}
