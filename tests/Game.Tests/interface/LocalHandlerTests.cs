/*
 * Plays taps and drags in a GestureWorld that has its gesture and command handlers replaced by
 * local ones, then reads the result from the player, the map and the clothing. Each test gets its
 * world from Local, since the handlers must be installed before the first gesture.
 */
using System.Numerics;
using Engine;
using Game.@interface;
using Game.world;
using static Game.Tests.@interface.GestureWorld;
using static Game.Tests.world.PlayersFixture;

namespace Game.Tests.@interface;

/// <summary>With the local handlers installed, gestures act on the world on the device, with no server.</summary>
public sealed class LocalHandlerTests
{
    private const int kSharpStone = 34;

    /// <summary>
    /// Both handlers are given the same map, so what a gesture changes is what the commands and the
    /// checks see. The caller disposes the world.
    /// </summary>
    private static GestureWorld Local()
    {
        var w = new GestureWorld();
        w.interaction.SetGestureHandler(new TestGestureHandler(w.viewer, w.f.map));
        w.interaction.SetCommandHandler(new TestCommandHandler(w.f.map));
        return w;
    }

    [Fact]
    public void A_tap_picks_a_thing_up_at_once_and_a_drag_down_slides_a_new_one_from_the_hand_to_the_cell()
    {
        using var w = Local();
        var tool = w.Place(kSharpStone, 1, 0);
        w.Tap(On(tool));
        Assert.Same(tool, w.me.heldObject);
        Assert.Null(w.f.map.GetObject(1, 0));
        Assert.False(w.me.isLocalMoving);

        // The hand's position is noted before the drag, while the tool is still held there.
        var hand = tool.transform.position.XY();
        w.Drag(new Vector2(3, 1.5f), new Vector2(3, 0));
        Assert.Null(w.me.heldObject);
        // Looked up by id because the object put down is a new one, not tool. Its grid cell is the
        // target at once, while its drawn position still starts near the hand.
        var put = w.f.map.GetComponentsInChildren<ObjectController>().Single(o => o.id == kSharpStone);
        Assert.Equal(new Vector2(3, 0), put.gridWdPos);
        Assert.True(Vector2.Distance(hand, put.transform.position.XY()) < 0.5f, "the new one starts at the hand");
        Assert.True(w.host.RunUntil(() => Vector2.Distance(put.transform.position.XY(), new Vector2(3, 0)) < 0.01f, 120), "it slides to the cell");
    }

    [Fact]
    public void Clothes_go_on_with_a_tap_on_oneself_and_come_off_into_the_hand_with_a_drag_up_and_a_tap_on_the_ground_walks()
    {
        using var w = Local();
        w.Hold(kHat);
        w.Tap(new Vector2(0, 1.05f));
        Assert.Null(w.me.heldObject);
        var hat = w.me.clothing!.GetWearable(EClothing.Hat, 0)!;
        Assert.Equal(kHat, hat.id);
        Assert.NotEqual(0, w.me.ownObject.highlightId);

        var at = On(hat, 0.06f);
        w.Drag(at, at + new Vector2(0, 1));
        Assert.Null(w.me.clothing.GetWearable(EClothing.Hat, 0));
        Assert.Equal(kHat, w.me.heldObject?.id);

        w.Tap(new Vector2(3, 1));
        Assert.True(w.me.isLocalMoving);
        // The last step of the path is the tapped cell itself.
        Assert.Equal(new Vector2Int(3, 1), w.me.path2Dest[^1]);
    }
}
