using static ObjectSetGen.Build;
using static ObjectSetGen.TemplateWriter;

namespace ObjectSetGen;

/// <summary>
/// Person bodies: shadow, two legs ending in feet, a body and a head in three age ranges (baby below 3,
/// child below 14, adult), two arms of upper arm, lower arm and hand, and one sensitive part on the adult
/// body. The head and the body hang on pivot nodes that age-dependent offsets may move later.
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

    public static Obj Make(int id, bool male, int skinIndex)
    {
        var skin = kSkins[skinIndex % kSkins.Length];
        var hair = kHair[(id / 7) % kHair.Length];
        var name = male ? "Man" : "Woman";
        var o = Def(id, $"{name}#person {id}, skin tone {skinIndex}",
            ("person", true), ("male", male), ("race", skinIndex), ("heldOffset", V(0.05f, 0.35f)),
            ("centerOffset", V(0, 0.6f)), ("speedFactor", 1f));
        o.rootExtra.Add(Comp("Game.world.RootAnimData", ("animType", "babyWiggle"), ("randomStartPhase", true)));

        var walk = 2.2f;
        Part Leg(string side, float x, int order, float phase)
        {
            var foot = side + "Foot";
            var flag = side == "Front" ? "isFrontFoot" : "isBackFoot";
            return P(side + "UpperLeg", "box", 't', x, 0.46f, 0.12f, 0.23f, skin, order)
                .Anim(Anim("moving", ("rockOscPerSec", walk), ("rockAmp", 0.06f), ("rockPhase", phase)))
                .Add(P(side + "LowerLeg", "box", 't', 0, -0.22f, 0.11f, 0.24f, skin, order)
                    .Add(P(foot + "Baby", "box", 'b', 0.02f, -0.23f, 0.12f, 0.05f, skin, order + 1).Flag(flag).Ages(0, kBabyEnd),
                         P(foot, "box", 'b', 0.03f, -0.23f, 0.18f, 0.07f, "#5A4632", order + 1).Flag(flag).Ages(kBabyEnd, kLifeEnd)));
        }
        Part Arm(string side, float x, int order, float phase)
        {
            var hand = side == "Back"
                ? P("BackHand", "circle", 'c', 0, -0.19f, 0.1f, 0.1f, skin, order).Flag("isBackHand", "isPartOfArm")
                : P("FrontHand", "circle", 'c', 0, -0.19f, 0.1f, 0.1f, skin, order).Flag("isPartOfArm");
            return P(side + "UpperArm", "box", 't', x, 0.8f, 0.09f, 0.2f, skin, order)
                .Flag("isPartOfArm")
                .Anim(Anim("moving", ("rockOscPerSec", walk), ("rockAmp", 0.05f), ("rockPhase", phase)))
                .Add(P(side + "LowerArm", "box", 't', 0, -0.19f, 0.08f, 0.2f, skin, order).Flag("isPartOfArm").Add(hand));
        }

        var sensitive = male
            ? P("Penis", "box", 't', 0, 0.04f, 0.05f, 0.07f, skin, 6)
            : P("Breasts", "box", 'c', 0, 0.36f, 0.24f, 0.07f, skin, 6);
        sensitive.Ages(kChildEnd, kLifeEnd);

        var bodyBob = Anim("moving", ("yOscPerSec", walk * 2), ("yAmp", 0.015f));
        var wiggle = Anim("babyWiggle", ("xOscPerSec", 1.5f), ("xAmp", 0.02f));
        o.Parts(
            // Exactly at the ground point: the lowest part, whose bottom edge is where the person stands.
            P("Shadow", "circle", 'b', 0, 0, 0.5f, 0.08f, "#00000055", -5),
            Leg("Back", -0.06f, 1, 0.5f),
            Arm("Back", -0.15f, 2, 0),
            // The pivots stay at the origin so that age-dependent offsets can move them; one always-active
            // child under each holds the age variants. Only the head takes its age offset: the arms and legs
            // of these flat bodies do not follow the body pivot, so a lowered young body would leave them behind.
            Node("BodyPivot").Add(Node("Body").Add(
                P("BodyBaby", "box", 'b', 0, 0.34f, 0.3f, 0.32f, skin, 5).Flag("isBody").Ages(0, kBabyEnd).Anim(wiggle),
                P("BodyChild", "box", 'b', 0, 0.39f, 0.32f, 0.4f, skin, 5).Flag("isBody").Ages(kBabyEnd, kChildEnd).Anim(bodyBob),
                P("BodyAdult", "box", 'b', 0, 0.42f, 0.36f, 0.5f, skin, 5).Flag("isBody").Ages(kChildEnd, kLifeEnd).Anim(bodyBob).Add(sensitive))),
            Leg("Front", 0.06f, 7, 0),
            Node("HeadPivot").With(Comp("Game.world.HeadOffsetController")).Add(Node("Head").Add(
                P("HeadBaby", "circle", 'b', 0, 0.66f, 0.28f, 0.28f, skin, 9).Flag("isHead").Ages(0, kBabyEnd),
                P("HeadChild", "circle", 'b', 0, 0.79f, 0.33f, 0.33f, skin, 9).Flag("isHead").Ages(kBabyEnd, kChildEnd)
                    .Anim(Anim("eating", ("rockOscPerSec", 3f), ("rockAmp", 0.02f))),
                P("HeadAdult", "circle", 'b', 0, 0.9f, 0.38f, 0.38f, skin, 9).Flag("isHead").Ages(kChildEnd, kLifeEnd)
                    .Anim(Anim("eating", ("rockOscPerSec", 3f), ("rockAmp", 0.02f))),
                // Beside the heads, not on them: whatever hangs on a head moves to the head of the next age.
                P("HairAdult", "dome", 'b', 0, 1.14f, 0.4f, 0.16f, hair, 10).Ages(kChildEnd, kLifeEnd))),
            Arm("Front", 0.15f, 11, 0.5f));
        return o;
    }
}
