/*
 * Measures where a person's sprites are drawn before, during and after custom animations.
 * PlayersFixture shows one person, a first step settles it, and the positions at rest are
 * recorded. A pack is then stored with Keep and started through Execute, or the pose is set
 * directly through CustomAnimPlaybackCore. What is drawn afterwards is compared with the rest
 * positions, turned or shifted by hand.
 */
using System.Numerics;
using Engine;
using Game.animation;
using Game.Tests.world;
using Game.world;

namespace Game.Tests.animation;

/// <summary>
/// Where a person's parts are drawn while a custom animation turns or lifts the body, and once a move is over:
/// the head, the hair and the hands go where the body takes them.
/// </summary>
public sealed class PersonPoseTests
{
    /// <summary>The middle of what a part's sprite draws, in the world.</summary>
    internal static Vector2 Drawn(Component part) => part.GetComponent<SpriteRenderer>()!.bounds is var b ? (b.min + b.max) / 2 : default;

    /// <summary>
    /// Takes the positions by part name, so that a snapshot at rest can be matched with a later
    /// one. The person must be an adult: Single throws unless exactly one part is called
    /// "HairAdult".
    /// </summary>
    internal static Dictionary<string, Vector2> Carried(ObjectController o)
    {
        var hair = o.parts.Single(p => p.name == "HairAdult");
        return new()
        {
            ["head"] = Drawn(o.currentHead!), ["hair"] = Drawn(hair),
            ["back hand"] = Drawn(o.currentBackHand!), ["front hand"] = Drawn(o.currentFrontHand!),
        };
    }

    /// <summary>
    /// Turns counterclockwise for positive degrees, with y pointing up. A point one unit above the
    /// pivot turned by -60 lands at (0.87, 0.5) from it, so the head leans towards positive x.
    /// </summary>
    private static Vector2 Turn(Vector2 p, Vector2 about, float degree)
    {
        var r = degree * MathF.PI / 180;
        var d = p - about;
        return about + new Vector2(d.X * MathF.Cos(r) - d.Y * MathF.Sin(r), d.X * MathF.Sin(r) + d.Y * MathF.Cos(r));
    }

    /// <summary>
    /// Stores the pack as a session animation, without writing a file, and returns its id. The same
    /// id must go into the file and the call, because the store refuses a mismatch.
    /// </summary>
    private static string Keep(CustomAnimData.AnimDataPack pack)
    {
        var guid = CustomAnimManager.NewGuid();
        CustomAnimManager.singleton.SetCompressedAnimationData(guid, 1, AnimFiles.File(guid, "", pack), false);
        return guid;
    }

    /// <summary>
    /// The text also selects the case: a move starting with "body turned" plays a pack, anything
    /// else takes the jump branch.
    /// </summary>
    public static TheoryData<string> Moves => new() { "body turned by -60", "body lifted by a jump" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Head_hair_and_hands_are_drawn_where_the_turned_or_lifted_body_puts_them(string move)
    {
        using var f = new PlayersFixture();
        var p = f.Show(1, age: 25);
        f.host.Step();
        var o = p.ownObject;
        var rest = Carried(o);
        // The body's own position is the pivot of the turn, so it is taken before the move starts.
        var hip = o.currentBody!.transform.position.XY();
        Dictionary<string, Vector2> expected;
        if (move.StartsWith("body turned"))
        {
            // Both ends of the section hold -60, so the angle is the same whenever it is sampled
            // while the move runs.
            var pack = new CustomAnimData.AnimDataPack { tracks =
            {
                new(ECustomAnimatable.Body, HingeTrackPayload.SerializeToBytes(new List<AngleAnimData> { AnimFiles.Section(0, 120, (0, -60), (120, -60)) })),
            } };
            p.Execute(new PlayerAnimationUpdate { animGuid = Keep(pack) });
            f.host.RunFor(0.5f);
            // Makes sure the body did turn before the parts are judged; otherwise a move that
            // failed to start would look like a fault of the hands or hair.
            Assert.Equal(-60, CustomAnimPlaybackCore.GetAngle(o.currentBody!.transform), 1);
            expected = rest.ToDictionary(kv => kv.Key, kv => Turn(kv.Value, hip, -60));
        }
        else
        {
            // The lift is applied directly, without playback or a further step, and should raise
            // each part by the same 0.4.
            CustomAnimPlaybackCore.MoveCentroidToJumpInAir(o, 0.4f, 1, 1, false);
            expected = rest.ToDictionary(kv => kv.Key, kv => kv.Value + new Vector2(0, 0.4f));
        }
        var now = Carried(o);
        foreach (var (part, at) in expected)
            Assert.True(Vector2.Distance(at, now[part]) < 0.01f, $"{move}: the {part} is drawn at {now[part]}, the body puts it at {at} (at rest {rest[part]})");
    }

    [Fact]
    public void The_hair_turns_with_the_head()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1, age: 25);
        f.host.Step();
        var o = p.ownObject;
        var hair = o.parts.Single(x => x.name == "HairAdult");
        var before = Drawn(hair);
        var neck = o.currentHead!.transform.position.XY();
        o.SetAnimationType(EAnimType.free);
        // The hair is read straight after the turn with no step in between, so it has to follow
        // through its transform rather than through a later update.
        CustomAnimPlaybackCore.SetAngle(o.currentHead!.transform, 30);
        Assert.True(Vector2.Distance(Turn(before, neck, 30), Drawn(hair)) < 0.01f, $"the hair is drawn at {Drawn(hair)}, the head puts it at {Turn(before, neck, 30)}");
    }

    [Fact]
    public void Once_a_move_ends_the_person_stands_as_before_and_walks_with_straight_legs()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1, age: 25);
        f.host.Step();
        var o = p.ownObject;
        // Rest positions, taken before any move, that the stance after the move and after the walk
        // is held against.
        var feet = (back: Drawn(o.currentBackFoot!), front: Drawn(o.currentFrontFoot!));
        var hand = Drawn(o.currentFrontHand!);
        // The move ends with the front knee bent and the front arm raised.
        var pack = new CustomAnimData.AnimDataPack { tracks =
        {
            new(ECustomAnimatable.RightLeg, LimbTrackPayload.SerializeToBytes(
                new List<AngleAnimData> { AnimFiles.Section(0, 30, (0, 0), (30, 10)) }, new List<AngleAnimData> { AnimFiles.Section(0, 30, (0, 0), (30, -90)) })),
            new(ECustomAnimatable.RightArm, LimbTrackPayload.SerializeToBytes(
                new List<AngleAnimData> { AnimFiles.Section(0, 30, (0, 0), (30, -150)) }, new List<AngleAnimData> { AnimFiles.Section(0, 30, (0, 0), (30, -20)) })),
        } };
        p.Execute(new PlayerAnimationUpdate { animGuid = Keep(pack) });
        f.host.RunFor(0.4f);
        // Guards the test itself: if the knee had not bent, the return to the old stance would
        // prove nothing.
        Assert.True(Vector2.Distance(feet.front, Drawn(o.currentFrontFoot!)) > 0.1f, "the move bends the knee");
        f.host.RunFor(0.5f);
        // After 0.9 seconds in total the move is over and the person has gone back to the ground
        // type by itself.
        Assert.Equal(EAnimType.ground, o.currentAnimType);
        Assert.True(Vector2.Distance(feet.front, Drawn(o.currentFrontFoot!)) < 0.01f, $"after the move the front foot is drawn at {Drawn(o.currentFrontFoot!)}, it stood at {feet.front}");
        Assert.True(Vector2.Distance(hand, Drawn(o.currentFrontHand!)) < 0.01f, $"after the move the front hand is drawn at {Drawn(o.currentFrontHand!)}, it hung at {hand}");

        // A walk rocks the legs about the hips; the lower legs stay straight under them.
        o.SetAnimationType(EAnimType.moving);
        // The foot's parent is the lower leg. Its angle is checked at each of the 40 steps, so a
        // knee still bent from the move shows up anywhere in the stride.
        for (var i = 0; i < 40; i++)
        {
            f.host.Step();
            foreach (var foot in new[] { o.currentBackFoot!, o.currentFrontFoot! })
                Assert.Equal(0, CustomAnimPlaybackCore.GetAngle(foot.transform.parent), 1);
        }
        o.SetAnimationType(EAnimType.ground);
        f.host.Step();
        Assert.True(Vector2.Distance(feet.front, Drawn(o.currentFrontFoot!)) < 0.02f, $"after the walk the front foot is drawn at {Drawn(o.currentFrontFoot!)}, it stood at {feet.front}");
    }

    [Fact]
    public void A_move_without_some_part_leaves_it_alone_whatever_the_move_before_did()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1, age: 25);
        f.host.Step();
        var o = p.ownObject;
        var hand = Drawn(o.currentFrontHand!);
        var speech = new SpeechAnimData { t = "Wave hello" };
        speech.SetTimeDivident(60);
        (speech.o, speech.l) = ((short)0, (short)60);
        // The arm is held up to the very end of the move, so a pose left over from it would be
        // plain in the next one.
        var wave = new CustomAnimData.AnimDataPack { tracks =
        {
            new(ECustomAnimatable.RightArm, LimbTrackPayload.SerializeToBytes(
                new List<AngleAnimData> { AnimFiles.Section(0, 60, (0, -150), (60, -150)) }, new List<AngleAnimData> { AnimFiles.Section(0, 60, (0, -20), (60, -20)) })),
            new(ECustomAnimatable.Speech, SpeechTrackPayload.SerializeToBytes(new() { speech })),
        } };
        var said = new List<string>();
        // Only events that carry typed text are collected, so said counts how often the speech was
        // played.
        p.typeTextEvent.AddListener((_, t) => { if (t is CustomAnimPlaybackCore.TypeTextEventParam s) said.Add(s.text); });
        p.Execute(new PlayerAnimationUpdate { animGuid = Keep(wave) });
        // Runs past the end of the wave; the ground type below confirms that it is over before the
        // nod begins.
        f.host.RunFor(1.3f);
        Assert.Equal(EAnimType.ground, o.currentAnimType);
        Assert.Equal(new[] { "Wave hello" }, said);
        // This pack moves the head alone. While it still plays, the hand must hang at its rest
        // place and the earlier speech must not be said again.
        p.Execute(new PlayerAnimationUpdate { animGuid = Keep(AnimFiles.HeadTurn(15, 1)) });
        f.host.RunFor(0.5f);
        Assert.Equal(EAnimType.free, o.currentAnimType);
        Assert.True(Vector2.Distance(hand, Drawn(o.currentFrontHand!)) < 0.01f, $"the nod raised the arm of the wave: the hand is drawn at {Drawn(o.currentFrontHand!)}, it hung at {hand}");
        Assert.Equal(new[] { "Wave hello" }, said);
    }
}
