using static ObjectSetGen.Build;
using static ObjectSetGen.TemplateWriter;

namespace ObjectSetGen;

/// <summary>
/// Person bodies: shadow, two legs ending in feet, a body, two arms of upper arm, lower arm and hand and a
/// head, each in three age ranges (baby below 3, child below 14, adult), one sensitive part on the adult
/// body and the footstep sound. The body hangs on a pivot node that moves with age, and each body carries
/// the arms and the head (on a pivot of its own) of its age range.
/// </summary>
internal static class Persons
{
    public const float kBabyEnd = 3f, kChildEnd = 14f, kLifeEnd = 200f;

    private static readonly string[] kSkins = { "#F2D3B8", "#D9A882", "#A8714A", "#6B4429", "#E8C9A0", "#C58F63" };
    private static readonly string[] kHair = { "#2B1E14", "#6E4A26", "#C89B4A", "#111111", "#8A3A1C" };

    // (id, male, skin tone index)
    public static readonly (int id, bool male, int skin)[] kPeople =
    {
        (19, false, 1), (347, true, 1), (350, false, 2), (351, false, 2), (352, true, 0), (353, false, 3),
        (354, true, 2), (355, false, 5), (1007, true, 0), (1008, false, 1), (1009, true, 3), (1010, false, 4),
        (1628, false, 0), (1629, true, 3), (2403, true, 5), (2404, false, 5), (2462, true, 4), (2464, false, 2),
        (10045, true, 5), (10046, false, 4), (10047, true, 1), (10048, false, 3),
        (10900, true, 2), (10901, false, 0), (10902, true, 4), (10903, false, 1), (10904, true, 0),
    };

    /// <summary>The proportions of one age range: where the body stands and how long the limbs are.</summary>
    private readonly record struct Stage(string suffix, float ageStart, float ageEnd, float bodyY, float bodyW, float bodyH,
        float headY, float headSize, float legScale, float armScale, float shoulderY, float armX);

    // The head of a young body sinks by 0.6 × (head origin − body origin) × (20 − age) / 20 and the body by
    // 0.75 × body origin × the same factor; with the head origin 1.25 × the body origin above it, both sink
    // alike, so the head stays on the body at every age below 20 (each head overlaps its body by 0.02).
    private static readonly Stage[] kStages =
    {
        new("Baby", 0, kBabyEnd, 0.26f, 0.3f, 0.345f, 0.585f, 0.28f, 0.5f, 0.55f, 0.52f, 0.11f),
        new("Child", kBabyEnd, kChildEnd, 0.32f, 0.32f, 0.42f, 0.72f, 0.33f, 0.75f, 0.8f, 0.64f, 0.13f),
        new("", kChildEnd, kLifeEnd, 0.42f, 0.36f, 0.5f, 0.9f, 0.38f, 1f, 1f, 0.8f, 0.15f),
    };

    public static Obj Make(int id, bool male, int skinIndex)
    {
        var skin = kSkins[skinIndex % kSkins.Length];
        var hair = kHair[(id / 7) % kHair.Length];
        var name = male ? "Man" : "Woman";
        var o = Def(id, $"{name}#person {id}, skin tone {skinIndex}",
            ("person", true), ("male", male), ("race", skinIndex), ("heldOffset", V(0.05f, 0.35f)),
            ("centerOffset", V(0, 0.6f)), ("speedFactor", 1f));
        o.rootExtra.Add(Comp("Game.world.RootAnimData", ("animType", "babyWiggle"), ("randomStartPhase", true)));

        const float walk = 2.2f;
        // One chain of limb parts per age range; the upper part, and the foot or hand that registers with
        // the body, carry the range, so exactly one chain of each limb shows.
        Part Leg(Stage s, string side, float x, int order, float phase)
        {
            var k = s.legScale;
            var width = 0.5f + 0.5f * k;
            var flag = side == "Front" ? "isFrontFoot" : "isBackFoot";
            var foot = s.suffix == "Baby"
                ? P(side + "FootBaby", "box", 'b', 0.02f, -0.23f * k, 0.12f, 0.05f, skin, order + 1)
                : P(side + "Foot" + s.suffix, "box", 'b', 0.03f * k, -0.23f * k, 0.18f * width, 0.07f * width, "#5A4632", order + 1);
            return P(side + "UpperLeg" + s.suffix, "box", 't', x, 0.46f * k, 0.12f * width, 0.23f * k, skin, order).Ages(s.ageStart, s.ageEnd)
                .Anim(Anim("moving", ("rockOscPerSec", walk), ("rockAmp", 0.06f), ("rockPhase", phase)))
                .Add(P(side + "LowerLeg" + s.suffix, "box", 't', 0, -0.22f * k, 0.11f * width, 0.24f * k, skin, order)
                    .Add(foot.Flag(flag).Ages(s.ageStart, s.ageEnd)));
        }
        Part Arm(Stage s, string side, int order, float phase)
        {
            var k = s.armScale;
            var x = side == "Back" ? -s.armX : s.armX;
            var hand = P(side + "Hand" + s.suffix, "circle", 'c', 0, -0.19f * k, 0.1f * k, 0.1f * k, skin, order).Flag("isPartOfArm").Ages(s.ageStart, s.ageEnd);
            if (side == "Back") hand.Flag("isBackHand");
            return P(side + "UpperArm" + s.suffix, "box", 't', x, s.shoulderY, 0.09f * k, 0.2f * k, skin, order).Ages(s.ageStart, s.ageEnd)
                .Flag("isPartOfArm")
                .Anim(Anim("moving", ("rockOscPerSec", walk), ("rockAmp", 0.05f), ("rockPhase", phase)))
                .Add(P(side + "LowerArm" + s.suffix, "box", 't', 0, -0.19f * k, 0.08f * k, 0.2f * k, skin, order).Flag("isPartOfArm").Add(hand));
        }

        var sensitive = male
            ? P("Penis", "box", 't', 0, 0.04f, 0.05f, 0.07f, skin, 6)
            : P("Breasts", "box", 'c', 0, 0.36f, 0.24f, 0.07f, skin, 6);
        sensitive.Ages(kChildEnd, kLifeEnd);

        var bodyBob = Anim("moving", ("yOscPerSec", walk * 2), ("yAmp", 0.015f));
        var wiggle = Anim("babyWiggle", ("xOscPerSec", 1.5f), ("xAmp", 0.02f));
        var eating = Anim("eating", ("rockOscPerSec", 3f), ("rockAmp", 0.02f));
        Part HeadOf(Stage s)
        {
            var p = P("Head" + (s.suffix.Length == 0 ? "Adult" : s.suffix), "circle", 'b', 0, s.headY, s.headSize, s.headSize, skin, 9)
                .Flag("isHead").Ages(s.ageStart, s.ageEnd);
            // The hair sits on the head it belongs to, so it turns and nods with it.
            if (s.suffix.Length == 0) p.Add(P("HairAdult", "dome", 'b', 0, 1.14f - s.headY, 0.4f, 0.16f, hair, 10).Ages(kChildEnd, kLifeEnd));
            return s.suffix == "Baby" ? p : p.Anim(eating);
        }
        // Each body carries its own arms and head: a turn of the body, or the lift of a jump, takes them along
        // about the hip. They hang on a node at the body's origin less its height, so their places stay counted
        // from the ground. The head hangs on a pivot that moves with age like the body's, less what the body
        // has already moved it.
        Part BodyOf(Stage s)
        {
            var p = P("Body" + (s.suffix.Length == 0 ? "Adult" : s.suffix), "box", 'b', 0, s.bodyY, s.bodyW, s.bodyH, skin, 5)
                .Flag("isBody").Ages(s.ageStart, s.ageEnd).Anim(s.suffix == "Baby" ? wiggle : bodyBob);
            if (s.suffix.Length == 0) p.Add(sensitive);
            return p.Add(Node("Carried", 0, -s.bodyY).Add(
                Arm(s, "Back", 2, 0), Arm(s, "Front", 11, 0.5f),
                Node("HeadPivot").With(Comp("Game.world.HeadOffsetController")).Add(Node("Head").Add(HeadOf(s)))));
        }

        // The pivot stays at the origin so that the age offsets can move it; its first child is always active
        // and holds the age variants. The legs stand on the ground and the body covers more of them the younger
        // it is.
        var bodyPivot = Node("BodyPivot").With(Comp("Game.world.BodyOffsetController")).Add(Node("Body").Add(kStages.Select(BodyOf).ToArray()));
        o.Parts(
            // Exactly at the ground point: the lowest part, whose bottom edge is where the person stands.
            P("Shadow", "circle", 'b', 0, 0, 0.5f, 0.08f, "#00000055", -5));
        foreach (var s in kStages) o.Parts(Leg(s, "Back", -0.06f, 1, 0.5f));
        o.Parts(bodyPivot);
        foreach (var s in kStages) o.Parts(Leg(s, "Front", 0.06f, 7, 0));
        o.rootChildren.Add(Footsteps(walk));
        return o;
    }

    /// <summary>
    /// The footstep node: one step per foot of the walk cycle, the first a little after walking starts;
    /// on a floor whose definition has a using sound that sound replaces the node's own.
    /// </summary>
    private static Part Footsteps(float walkPerSec) => Node("Footsteps")
        .With(Comp("AudioSource", ("spatialBlend", 1f), ("maxDistance", 10f), ("mixerParameter", Sounds.kMixerParameter)))
        .With(SoundData(0.35f, "step_a", "step_b"))
        .With(Comp("Game.world.AnimSoundController", ("animType", "moving"), ("startTime", 0.1f), ("loopDuration", 1f / (2 * walkPerSec)),
            ("activationAge", 0f), ("deactivationAge", kLifeEnd), ("isFootstepSound", true)));
}
