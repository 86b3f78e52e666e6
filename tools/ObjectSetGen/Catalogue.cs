/*
 * Builds the authored objects as Obj values in memory: people through Persons, everything else
 * from the short forms of Build plus the local shapes for animals, containers, clothing, ditches
 * and the bridge. All chains the group iterators in a fixed order, and Useable filters whatever
 * sequence it is given without reordering it. Nothing is cached, so enumerating All again builds
 * new Obj instances, and changes made to an earlier set are not seen in the next. Some facts about
 * an object stand outside its definition, in kNatural and kVariable, and are tied to it only by
 * id.
 */
using System.Text.Json.Nodes;
using static ObjectSetGen.Build;
using static ObjectSetGen.TemplateWriter;

namespace ObjectSetGen;

/// <summary>The authored object set: what the world, the tutorial and the interface need, small and flat.</summary>
internal static class Catalogue
{
    /// <summary>
    /// Upper bound of the authored ids: a new object here needs an id no higher than this, or it
    /// enters the gap kept free below kNextObjectId.
    /// </summary>
    public const int kOriginalMaxId = 10904;
    /// <summary>Leaves ids 10905..10949 unused between the authored ids and the first derived id.</summary>
    public const int kNextObjectId = 10950;

    /// <summary>
    /// Repeats, in ascending order, the ids this class defines with a mapChance above zero, from 30
    /// (0.1) to 2142 (0.04). Nothing derives one from the other, so giving an object a mapChance or
    /// taking it away means editing this list too.
    /// </summary>
    public static readonly int[] kNatural = { 30, 32, 121, 404, 575, 761, 763, 804, 805, 1600, 2142 };

    /// <summary>
    /// Colours shared by several objects, so a change shows in more than one place: kStump, for
    /// instance, colours the stubs of 122, 123 and 1927 alike.
    /// </summary>
    private const string kGreen = "#4E8F3A", kDarkGreen = "#2F5E2A", kBrown = "#7A5230", kStone = "#8C8C88", kReed = "#B7A85C", kStump = "#8A7A3E";

    /// <summary>
    /// The order of the groups decides the block order of Useable. Passed this sequence, it takes
    /// from the groups below (30, 4), (400, 3), (2142, 3) and then (570, 4), because the tutorial
    /// objects come before the world ones whatever their ids.
    /// </summary>
    public static IEnumerable<Obj> All()
    {
        foreach (var (id, male, skin) in Persons.kPeople) yield return Persons.Make(id, male, skin);
        foreach (var o in Tutorial()) yield return o;
        foreach (var o in World()) yield return o;
        foreach (var o in Clothing()) yield return o;
        foreach (var o in Linked()) yield return o;
    }

    /// <summary>Useable objects in block order: (id, uses).</summary>
    public static IEnumerable<(int id, int uses)> Useable(IEnumerable<Obj> all)
        => all.Where(o => o.data["numUses"] is JsonValue v && (int)v > 1).Select(o => (o.id, (int)o.data["numUses"]!));

    /// <summary>Variable objects in block order: (id, variants).</summary>
    public static readonly (int id, int variants)[] kVariable = { (1105, 3) };

    /// <summary>What cut reeds leave: three short upright stubs where the stalks stood, so no one takes them for a bundle lying there.</summary>
    private static Part[] Stumps() =>
    [
        P("StumpA", "box", 'b', -0.15f, 0, 0.06f, 0.14f, kStump, 1), P("StumpB", "box", 'b', 0, 0, 0.06f, 0.18f, kStump, 2),
        P("StumpC", "box", 'b', 0.15f, 0, 0.06f, 0.12f, kStump, 3),
    ];

    /// <summary>The bush picked bare: its last berry gone, it stays where it grew.</summary>
    private const int kBareBush = 29;

    /// <summary>A berry on the bush, placed as on a bush standing on its cell's centre.</summary>
    private static Part Berry(int i, float x, float y) => P("Berry" + i, "circle", 'c', x, y, 0.1f, 0.1f, "#3B5FC0", 3).Flag("vanishAfterUse");

    /// <summary>The gooseberry bush, with the berries still on it; a plant taller than its cell leaves room for, it stands low in its own cell.</summary>
    private static Obj Bush(int id, string description, float mapChance, params Part[] berries)
        => Plant(id, description, "dome", 0.8f, kBrown, kGreen, mapChance, berries);

    private static IEnumerable<Obj> Tutorial()
    {
        // Four berries flagged vanishAfterUse answer to numUses 4, so the two counts must change
        // together. Plant lowers a bush 0.8 high by 0.45 - 0.8 = -0.35, berries included: the one
        // given at y 0.65 ends at 0.30, inside a crown that spans -0.07 to 0.45.
        yield return Bush(30, "Gooseberry Bush#picked four times", 0.1f,
            Berry(0, -0.2f, 0.45f), Berry(1, 0.15f, 0.55f), Berry(2, -0.05f, 0.65f), Berry(3, 0.22f, 0.35f))
            .Set("numUses", 4).Sound("usingSound", 0.5f, "rustle");
        // Goes through the same Bush as 30 and so has the same size and the same drop of 0.35; the
        // picture does not jump when one replaces the other. Its mapChance of 0 keeps it out of
        // kNatural.
        yield return Bush(kBareBush, "Gooseberry Bush#picked bare", 0);
        yield return Food(31, "Gooseberry", "circle", 0.14f, 0.14f, "#3B5FC0", 3);
        // Up to its cell's centre and as high as a plant is at most: short of the cell above.
        yield return Def(32, "Big Hard Rock", ("permanent", true), ("mapChance", 0.05f), ("centerOffset", V(0, kPlantTop / 2)))
            .Parts(P("Rock", "dome", 'b', 0, 0, 0.7f, kPlantTop, "#77736D", 1));
        yield return Item(33, "Round Stone", "circle", 0.2f, 0.16f, kStone).InHand().Sound("creationSound", 0.6f, "knock");
        // Item applies these fields after its own defaults, and InHand then replaces the
        // heldOffset Item had set, so the order of the chain decides which value stays.
        yield return Item(34, "Sharp Stone", "tri", 0.18f, 0.22f, "#9A9A96", ("useDistance", 1), ("vertContainRotOffset", 0f))
            .InHand().Sound("creationSound", 0.7f, "knock");
        yield return Plant(36, "Seeding Wild Carrot", "circle", 0.6f, kGreen, "#EDE7C8");
        yield return Item(39, "Dug Wild Carrot", "tri", 0.3f, 0.2f, "#E39A3B", ("permanent", false)).Sound("decaySound", 0.4f, "fizzle");
        yield return Food(40, "Wild Carrot", "tri", 0.12f, 0.3f, "#E39A3B", 5);
        // The stalks stand at x -0.15, 0 and 0.15, the same places as the stubs of Stumps, so cut
        // reeds appear to stay rooted where they grew. Moving a stalk means moving its stub.
        yield return Def(121, "Tule Reeds#tall", ("permanent", true), ("mapChance", 0.1f), ("centerOffset", V(0, 0.5f)))
            .Parts(P("ReedA", "box", 'b', -0.15f, 0, 0.06f, 1.0f, kReed, 1), P("ReedB", "box", 'b', 0, 0, 0.06f, 1.15f, kReed, 2),
                   P("ReedC", "box", 'b', 0.15f, 0, 0.06f, 0.9f, kReed, 3))
            .Sound("usingSound", 0.5f, "rustle");
        yield return Def(122, "Tule Stumps", ("permanent", true)).Parts(Stumps());
        // Stumps builds new parts on each call, so 122, 123 and 1927 share no Part instance and
        // one can be altered without the others. The cut bundle has order 4 to lie over the stubs,
        // which use 1 to 3.
        yield return Def(123, "Harvested Tule", ("permanent", true), ("centerOffset", V(0, 0.1f)))
            .Parts(Stumps()).Parts(P("Cut", "box", 'b', 0.1f, 0.02f, 0.5f, 0.08f, "#CFC27A", 4));
        yield return Item(124, "Reed Bundle", "box", 0.4f, 0.12f, "#CFC27A").InHand().Sound("creationSound", 0.5f, "rustle");
        yield return Item(227, "Straw", "box", 0.35f, 0.06f, "#E4D27A").InHand();
        // The row is a box of 0.8 by 0.12 here and in 396, 399 and 400; only the colour tells the
        // states apart, and the row keeps its place as it passes from one to another.
        yield return Def(213, "Deep Tilled Row", ("permanent", true))
            .Parts(P("Row", "box", 'b', 0, 0, 0.8f, 0.12f, "#5B3B22", 1)).Sound("creationSound", 0.5f, "rustle");
        yield return Container(235, "Clay Bowl", 1, 0.3f, 0.14f, "#B0603A", ("containable", true)).InHand();
        // Its containSize of 2 exceeds the slotSize of 1 that Container gives by default; the
        // Storage Box, 1220, raises its slotSize to 2 to match.
        yield return Container(292, "Basket", 3, 0.5f, 0.3f, "#C49A52", ("containable", true), ("containSize", 2f));
        yield return Item(336, "Basket of Soil", "box", 0.5f, 0.32f, "#5B3B22");
        yield return Item(382, "Bowl of Water", "box", 0.3f, 0.14f, "#3C7FC8").InHand();
        yield return Item(395, "Carrot Seed Head", "circle", 0.16f, 0.16f, "#EDE7C8").InHand();
        yield return Def(396, "Dry Planted Carrots", ("permanent", true)).Parts(P("Row", "box", 'b', 0, 0, 0.8f, 0.12f, "#8A6A44", 1));
        yield return Def(399, "Wet Planted Carrots", ("permanent", true)).Parts(P("Row", "box", 'b', 0, 0, 0.8f, 0.12f, "#3F2A18", 1));
        // Three tops flagged vanishAfterUse stand for the three uses. They start at y 0.1,
        // slightly under the row's upper edge at 0.12, so no gap shows between leaf and soil.
        yield return Def(400, "Carrot Row#picked three times", ("permanent", true), ("numUses", 3))
            .Parts(P("Row", "box", 'b', 0, 0, 0.8f, 0.12f, "#5B3B22", 1),
                   P("Top0", "tri", 'b', -0.25f, 0.1f, 0.12f, 0.2f, kGreen, 2).Flag("vanishAfterUse"),
                   P("Top1", "tri", 'b', 0, 0.1f, 0.12f, 0.2f, kGreen, 2).Flag("vanishAfterUse"),
                   P("Top2", "tri", 'b', 0.25f, 0.1f, 0.12f, 0.2f, kGreen, 2).Flag("vanishAfterUse"))
            .Sound("usingSound", 0.5f, "rustle");
        yield return Food(402, "Carrot", "tri", 0.12f, 0.3f, "#F08A24", 5);
        yield return Plant(404, "Wild Carrot Plant", "tri", 0.5f, kGreen, kGreen, 0.1f);
        // Animal takes no mapChance, so it is set afterwards; with dog false the ear keeps the
        // fleece colour and the description gets no "#dog".
        yield return Animal(575, "Domestic Sheep", "#EDEBE4", 0.7f, false).Set("mapChance", 0.02f).Sound("usingSound", 0.4f, "pop");
        yield return Wearable(712, "Sealskin Coat", "Tunic", "#5E5A57", V(0, 0.05f), 0.4f, 0.44f);
        yield return Plant(761, "Barrel Cactus", "dome", 0.5f, kDarkGreen, kDarkGreen, 0.05f);
        // The fruit's position is given as for a plant standing on the centre. A size of 0.5
        // lowers all parts by 0.05, so its centre moves from y 0.55 to 0.5.
        yield return Plant(763, "Fruiting Barrel Cactus#tall", "dome", 0.5f, kDarkGreen, kDarkGreen, 0.05f,
            P("Fruit", "circle", 'c', 0, 0.55f, 0.12f, 0.12f, "#D03C6A", 3));
        yield return Food(768, "Cactus Fruit", "circle", 0.16f, 0.16f, "#D03C6A", 8);
        yield return Plant(804, "Burdock", "circle", 0.6f, kGreen, "#6E8F3A", 0.08f);
        yield return Plant(805, "Wild Onion Plant", "tri", 0.4f, kGreen, "#9FC46A", 0.08f);
        yield return Item(806, "Dug Burdock", "box", 0.4f, 0.12f, "#6E5A3A", ("permanent", true));
        yield return Food(807, "Burdock Root", "box", 0.1f, 0.3f, "#8A6E46", 7);
        yield return Food(808, "Wild Onion", "circle", 0.16f, 0.16f, "#E8E0C8", 4);
        // Overrides the containable value of true that Item sets first.
        yield return Item(1101, "Fertile Soil Pile", "dome", 0.5f, 0.22f, "#3F2A18", ("containable", false));
        // A puppy and its grown dog, 1645 and 1660 or 1649 and 1662, share a colour and differ in
        // size alone, 0.35 against 0.55, since Animal scales its whole picture from that number.
        yield return Animal(1645, "Beagle Puppy", "#C58F4A", 0.35f, true);
        yield return Animal(1649, "Poodle Puppy", "#F0EEE8", 0.35f, true);
        yield return Animal(1660, "Beagle", "#C58F4A", 0.55f, true);
        yield return Animal(1662, "Poodle", "#F0EEE8", 0.55f, true);
        // The basket made on the stumps holds one thing until it is picked up (a tool laid in it leaves with it).
        yield return Def(1927, "Tule Stumps with Basket", ("permanent", true), ("numSlots", 1), ("slotSize", 1f))
            .Parts(Stumps()).Parts(P("Basket", "box", 'b', 0.2f, 0.02f, 0.4f, 0.25f, "#C49A52", 4))
            .Slot(0.2f, 0.18f)
            .Sound("creationSound", 0.5f, "rustle");
        // The three bananas carry vanishAfterUse to match numUses 3. The leaves begin at y 1.0,
        // below the trunk's top at 1.2, and their higher order hides the overlap.
        yield return Def(2142, "Banana Tree#tall, picked three times", ("permanent", true), ("blocksWalking", true), ("mapChance", 0.04f),
                ("numUses", 3), ("centerOffset", V(0, 0.8f)))
            .Parts(P("Trunk", "box", 'b', 0, 0, 0.14f, 1.2f, "#8A7A4A", 1),
                   P("Leaves", "dome", 'b', 0, 1.0f, 0.9f, 0.5f, kGreen, 2),
                   P("BananaA", "box", 'c', -0.12f, 1.0f, 0.08f, 0.2f, "#F2D64B", 3).Flag("vanishAfterUse"),
                   P("BananaB", "box", 'c', 0, 0.95f, 0.08f, 0.2f, "#F2D64B", 3).Flag("vanishAfterUse"),
                   P("BananaC", "box", 'c', 0.12f, 1.0f, 0.08f, 0.2f, "#F2D64B", 3).Flag("vanishAfterUse"))
            .Sound("usingSound", 0.5f, "rustle");
        yield return Food(2143, "Banana", "box", 0.1f, 0.28f, "#F2D64B", 6);
    }

    private static IEnumerable<Obj> World()
    {
        // A food eaten in four bites: slices vanish, crumbs appear.
        yield return Def(570, "Berry Pie#four bites", ("containable", true), ("foodValue", 6), ("numUses", 4), ("centerOffset", V(0, 0.08f)))
            .Parts(P("Dish", "box", 'b', 0, 0, 0.5f, 0.06f, "#C8C0B0", 1),
                   P("Slice0", "box", 'b', -0.15f, 0.05f, 0.1f, 0.1f, "#7B3A8C", 2).Flag("vanishAfterUse"),
                   P("Slice1", "box", 'b', -0.05f, 0.05f, 0.1f, 0.1f, "#7B3A8C", 2).Flag("vanishAfterUse"),
                   P("Slice2", "box", 'b', 0.05f, 0.05f, 0.1f, 0.1f, "#7B3A8C", 2).Flag("vanishAfterUse"),
                   P("Slice3", "box", 'b', 0.15f, 0.05f, 0.1f, 0.1f, "#7B3A8C", 2).Flag("vanishAfterUse"),
                   P("Crumbs0", "circle", 'c', 0.1f, 0.08f, 0.05f, 0.05f, "#A0703A", 3).Flag("appearAfterUse"),
                   P("Crumbs1", "circle", 'c', -0.1f, 0.08f, 0.05f, 0.05f, "#A0703A", 3).Flag("appearAfterUse"))
            .Sound("eatingSound", 0.6f, "eat_a", "eat_b");
        // The number of variants is not a field of the object: it stands in kVariable as (1105,
        // 3), which has to follow any change of this id.
        yield return Def(1105, "Painted Post#three variants", ("permanent", true), ("centerOffset", V(0, 0.4f)))
            .Parts(P("Post", "box", 'b', 0, 0, 0.12f, 0.8f, kBrown, 1), P("Board", "box", 'c', 0, 0.65f, 0.5f, 0.22f, "#D9C38A", 2))
            .Sound("creationSound", 0.6f, "knock");
        yield return Cart();
        // Container first makes a plain body and three evenly spaced slots, then Replace swaps
        // both out. Replace leaves numSlots alone, so the slots listed here must still number
        // three; the first two are upright, the last is not.
        yield return Container(1210, "Tool Rack#two upright slots", 3, 0.8f, 0.5f, kBrown, ("permanent", true))
            .Replace(0, P("Frame", "box", 'b', 0, 0, 0.8f, 0.6f, "#6A4A2A", 1), (-0.25f, 0.3f, true), (0f, 0.3f, true), (0.25f, 0.1f, false));
        yield return Container(1220, "Storage Box#holds a basket", 2, 0.9f, 0.4f, "#8B6A3E", ("slotSize", 2f), ("permanent", true))
            .Replace(0, P("Box", "box", 'b', 0, 0, 0.9f, 0.4f, "#8B6A3E", 1), (-0.22f, 0.25f, false), (0.22f, 0.25f, false));
        // One unit square centred on the cell, so tiles on neighbouring cells meet without a gap;
        // order 0 puts it under the stones that 1501 draws at order 1.
        yield return Def(1500, "Packed Earth#floor", ("floor", true), ("permanent", true))
            .Parts(P("Tile", "box", 'c', 0, 0, 1f, 1f, "#9C7B52", 0))
            .Sound("usingSound", 0.3f, "step_hard_a", "step_hard_b"); // footsteps on the floor take this sound
        yield return Def(1501, "Stone Road#floor, faster walking", ("floor", true), ("permanent", true), ("rideable", true), ("speedFactor", 1.5f))
            .Parts(P("Tile", "box", 'c', 0, 0, 1f, 1f, "#A7A39A", 0), P("Stones", "box", 'c', 0, 0, 0.8f, 0.2f, "#8C887F", 1))
            .Sound("usingSound", 0.45f, "step_hard_a", "step_hard_b");
        var tree = Def(1600, "Pine Tree", ("permanent", true), ("blocksWalking", true), ("mapChance", 0.05f), ("centerOffset", V(0, 0.9f)))
            .Parts(P("Trunk", "box", 'b', 0, 0, 0.16f, 0.5f, "#6A4A2A", 1),
                   P("Crown", "tri", 'b', 0, 0.35f, 0.9f, 1.4f, kDarkGreen, 2)
                       .Anim(Anim("ground", ("rockOscPerSec", 0.3f), ("rockAmp", 0.005f))));
        // Adding to rootExtra does not return the object, which is why the tree is held in a
        // local. The random start phase goes on the root, while the sway itself is on the crown;
        // both name the same animType, "ground".
        tree.rootExtra.Add(Comp("Game.world.RootAnimData", ("animType", "ground"), ("randomStartPhase", true)));
        yield return tree;
        // The cap is 3 wide and spans x -1.5 to 1.5: the wall's own cell and one on each side. The
        // two blocking radii of 1 describe the same three cells, so width and radii must change
        // together.
        yield return Def(1601, "Stone Wall#wide", ("permanent", true), ("blocksWalking", true), ("wide", true),
                ("leftBlockingRadius", 1), ("rightBlockingRadius", 1), ("centerOffset", V(0, 0.4f)))
            .Parts(P("Wall", "box", 'b', 0, 0, 2.9f, 0.8f, "#7C7872", 1), P("Cap", "box", 'b', 0, 0.8f, 3f, 0.1f, "#66625C", 2));
        // Only the lattice is flagged to be drawn behind the player; posts and roof are not, so
        // the flag sits on the part, unlike the Grave's behindPlayer, which covers the object.
        yield return Def(1610, "Reed Arbour#back lattice drawn behind players", ("permanent", true), ("centerOffset", V(0, 0.7f)))
            .Parts(P("PostL", "box", 'b', -0.4f, 0, 0.08f, 1.3f, kBrown, 2), P("PostR", "box", 'b', 0.4f, 0, 0.08f, 1.3f, kBrown, 2),
                   P("Lattice", "box", 'b', 0, 0.1f, 0.8f, 1.1f, "#CFC27AAA", 1).Flag("spriteBehindPlayer"),
                   P("Roof", "box", 'b', 0, 1.25f, 1f, 0.12f, kReed, 3));
        yield return Def(1700, "Grave", ("permanent", true), ("behindPlayer", true), ("centerOffset", V(0, 0.2f)))
            .Parts(P("Mound", "dome", 'b', 0, 0, 0.8f, 0.25f, "#6B5540", 1), P("Stone", "dome", 'b', 0, 0.15f, 0.3f, 0.4f, "#9A9A96", 2));
        yield return Def(1710, "Home Stone#home marker", ("permanent", true), ("homeMarker", true), ("centerOffset", V(0, 0.2f)))
            .Parts(P("Stone", "dome", 'b', 0, 0, 0.35f, 0.4f, "#B8B4AC", 1), P("Mark", "circle", 'c', 0, 0.2f, 0.12f, 0.12f, "#C0392B", 2));
        // The glow's alpha moves between 0.3 and 1 at 0.5 oscillations a second, one full cycle
        // every two seconds.
        var monument = Def(1720, "Bell Monument", ("permanent", true), ("blocksWalking", true), ("centerOffset", V(0, 0.9f)))
            .Parts(P("Base", "box", 'b', 0, 0, 0.9f, 0.3f, "#9A9A96", 1), P("Tower", "box", 'b', 0, 0.3f, 0.5f, 1.2f, "#B8B4AC", 2),
                   P("Glow", "circle", 'c', 0, 1.2f, 0.3f, 0.3f, "#F5D76E", 3)
                       .Anim(Anim("ground", ("alphaOscPerSec", 0.5f), ("alphaHardness", 0.5f), ("alphaMin", 0.3f), ("alphaMax", 1f))));
        yield return monument.Sound("creationSound", 0.8f, "bell");
        yield return Def(1800, "Marker Stone#tutorial 1", ("permanent", true)).Parts(P("Stone", "dome", 'b', 0, 0, 0.3f, 0.3f, "#6F8FA8", 1));
        yield return Def(1801, "Marker Stone#tutorial 2 done", ("permanent", true)).Parts(P("Stone", "dome", 'b', 0, 0, 0.3f, 0.3f, "#8FA86F", 1));
        var splat = Def(2406, "Snowball Splat", ("noFlip", true))
            .Parts(P("Splat", "circle", 'c', 0, 0, 0.22f, 0.18f, "#F4F8FF", 1))
            .Sound("decaySound", 0.4f, "fizzle");
        // A property of Obj rather than a data field, so it cannot be part of the chain above; no
        // other object in this class sets it.
        splat.extraFolder = true;
        yield return splat;
    }

    private static Obj Cart()
    {
        // The wheel's centre is at y 0.14, equal to its radius, so the rim touches the ground. The
        // spoke is a child at the wheel's own centre and turns with it; without it the rotation of
        // a plain circle could not be seen.
        var wheel = P("Wheel", "circle", 'c', 0.15f, 0.14f, 0.28f, 0.28f, "#4A3A2A", 4)
            .Anim(Anim("moving", ("rotPerSec", 1f)))
            .Add(P("Spoke", "box", 'c', 0, 0, 0.04f, 0.26f, "#C8B48A", 5));
        // Four Slot calls must match numSlots 4. They are 0.16 apart at y 0.4, just under the
        // bed's top at 0.44.
        return Def(1200, "Hand Cart#rideable, four slots", ("rideable", true), ("numSlots", 4), ("slotSize", 1f), ("speedFactor", 1.2f),
                ("heldOffset", V(0.3f, 0f)), ("centerOffset", V(0, 0.35f)))
            .Parts(P("Handle", "box", 'c', -0.45f, 0.45f, 0.4f, 0.05f, kBrown, 1),
                   P("Bed", "box", 'b', 0, 0.14f, 0.7f, 0.3f, "#9A6A3A", 2), wheel)
            .Slot(-0.24f, 0.4f).Slot(-0.08f, 0.4f).Slot(0.08f, 0.4f).Slot(0.24f, 0.4f);
    }

    /// <summary>
    /// Every measure is a fraction of size, so one number scales the animal; dog changes only the
    /// ear colour and the description's suffix.
    /// </summary>
    private static Obj Animal(int id, string description, string color, float size, bool dog)
    {
        var leg = size * 0.35f;
        // The leg hangs from its top pivot at height leg and is exactly that long, so the foot
        // reaches y 0 and the leg swings from the hip. Phases 0 and 0.5 are half a cycle apart.
        Part Leg(string name, float x, float phase, int order) => P(name, "box", 't', x, leg, size * 0.09f, leg, color, order)
            .Anim(Anim("moving", ("rockOscPerSec", 3f), ("rockAmp", 0.07f), ("rockPhase", phase)));
        // Diagonal legs share a phase: BackLegA with FrontLegB at 0.5, FrontLegA with BackLegB at
        // 0. The A legs have order 1, behind the body at 2, and the B legs 5, in front. The body
        // spans 0.3 to 0.7 of size and so covers the hips at 0.35.
        return Def(id, description + (dog ? "#dog" : ""), ("centerOffset", V(0, size * 0.5f)), ("heldOffset", V(0.1f, 0.3f)))
            .Parts(P("Shadow", "circle", 'c', 0, 0.01f, size, size * 0.15f, "#00000044", -2),
                   Leg("BackLegA", -size * 0.3f, 0.5f, 1), Leg("FrontLegA", size * 0.3f, 0, 1),
                   P("Body", "dome", 'c', 0, leg + size * 0.15f, size * 0.9f, size * 0.4f, color, 2),
                   P("Head", "circle", 'c', size * 0.5f, leg + size * 0.4f, size * 0.35f, size * 0.35f, color, 3),
                   P("Ear", "tri", 'b', size * 0.52f, leg + size * 0.5f, size * 0.12f, size * 0.2f, dog ? "#6B4A2A" : color, 4),
                   Leg("BackLegB", -size * 0.2f, 0, 5), Leg("FrontLegB", size * 0.2f, 0.5f, 5));
    }

    private static Obj Container(int id, string description, int slots, float w, float h, string color, params (string key, JsonNode? value)[] fields)
    {
        var o = Def(id, description, ("numSlots", slots), ("slotSize", 1f), ("centerOffset", V(0, h / 2)), ("heldOffset", V(0.1f, 0.2f)));
        // Applied after the defaults, so a caller can override slotSize or containable. A numSlots
        // passed here would not change the loop below, which counts by the slots parameter.
        foreach (var (k, v) in fields) o.Set(k, v);
        // The body has to be the first part, since callers of Replace address it as index 0.
        o.Parts(P("Body", "box", 'b', 0, 0, w, h, color, 1));
        // Centres each slot in an equal share of the width. A basket 0.5 wide with 3 slots gets x
        // of about -0.167, 0 and 0.167, all at y 0.3 * 0.7 = 0.21.
        for (var i = 0; i < slots; i++) o.Slot(-w / 2 + w * (i + 0.5f) / slots, h * 0.7f);
        return o;
    }

    /// <summary>
    /// Changes the given object in place and returns it for chaining. The index must name an
    /// existing part, and the fields, numSlots and centerOffset among them, stay as Container
    /// computed them.
    /// </summary>
    private static Obj Replace(this Obj o, int partIndex, Part part, params (float x, float y, bool vert)[] slots)
    {
        o.parts[partIndex] = part;
        // Without clearing, the new slots would follow the evenly spaced ones: the Tool Rack would
        // have six for a numSlots of 3.
        o.slots.Clear();
        o.slots.AddRange(slots);
        return o;
    }

    /// <summary>A piece of clothing: its lying look and its worn look (renderers off until worn).</summary>
    private static Obj Wearable(int id, string description, string slot, string color, JsonArray clothingOffset, float w, float h,
        string shape = "box", char wornPivot = 'b', float wornY = 0, params Part[] extra)
    {
        var o = Def(id, description, ("clothing", slot), ("containable", true), ("clothingOffset", clothingOffset),
            ("centerOffset", V(0, 0.1f)), ("heldOffset", V(0.1f, 0.2f)));
        // The lying look is at most 0.2 high: the coat, 0.44 high when worn, lies as a flat 0.2,
        // while a belt of 0.05 keeps its height.
        var lying = Node("Default").Add(P("Lying", shape, 'b', 0, 0, w, MathF.Min(h, 0.2f), color, 1));
        var worn = Node("Worn").Add(P("OnBody", shape, wornPivot, 0, wornY, w, h, color, 1).Off());
        foreach (var e in extra) worn.Add(e);
        // The switch finds the two looks by path, so "Look", "Worn" and "Default" must be spelled
        // as the nodes are named; renaming a node means changing its Ref too.
        o.Parts(Node("Look").With(Comp("Game.world.ObjectSwitchClothingController", ("wornVisual", Ref("Parts/Look/Worn")), ("defaultVisual", Ref("Parts/Look/Default"))))
            .Add(lying, worn));
        return o;
    }

    private static IEnumerable<Obj> Clothing()
    {
        yield return Wearable(1300, "Straw Hat", "Hat", "#D8B860", V(0, 0.3f), 0.46f, 0.12f, "dome", 'b', 0,
            P("Feather", "tri", 'b', 0.12f, 0.1f, 0.06f, 0.2f, "#C0392B", 2).With(Comp("Game.world.PremiumVisualController")));
        // The top pivot makes the worn skirt hang down from its offset, where the other pieces
        // rise from theirs.
        yield return Wearable(1301, "Reed Skirt", "Bottom", "#B7A85C", V(0, 0.12f), 0.4f, 0.22f, "box", 't', 0);
        yield return Wearable(1302, "Rope Belt", "Belt", "#8A6E46", V(0, 0.1f), 0.38f, 0.05f);
        yield return Wearable(10400, "Leather Shoe", "Shoe", "#4A3626", V(0.02f, 0), 0.2f, 0.08f);
        // Wearable marks everything containable, so this is turned off afterwards; numSlots is set
        // here because Wearable has no slots of its own, and the next line adds the three.
        var backpack = Wearable(198, "Backpack#worn, three slots", "Backpack", "#7A5A3A", V(-0.2f, 0.12f), 0.22f, 0.32f)
            .Set("numSlots", 3).Set("containable", false);
        backpack.Slot(-0.05f, 0.15f).Slot(0, 0.25f).Slot(0.05f, 0.35f);
        yield return backpack;
    }

    private static IEnumerable<Obj> Linked()
    {
        yield return Ditch(1400, "Ditch", false);
        yield return Ditch(1401, "Ditch Bed#floor", true);
        yield return Bridge();
    }

    /// <summary>A ditch: a pit in the middle and one side switch per direction, extended toward linked neighbours.</summary>
    private static Obj Ditch(int id, string description, bool floor)
    {
        // Colour and the floor field are all that separate the two ditches; their shape and their
        // switches are the same.
        var color = floor ? "#4A3A2A" : "#3A2C20";
        var o = Def(id, description, ("permanent", true), ("floor", floor));
        o.expansion = Comp("Game.world.ObjectExpansionController", ("expansion_type", "Ditch"));
        Part Side(string name, float x, float y, float w, float h, string dir)
        {
            // The small piece sits at 0.6 of the offset with 0.3 of the size, but at least 0.1 so
            // that it stays visible. For North, 0.25 high, 0.075 becomes 0.1, centred at y 0.225,
            // and juts just past the pit's edge at 0.25. The extended piece starts hidden.
            var side = Node(name).Add(P("Small", "box", 'c', x * 0.6f, y * 0.6f, Math.Max(w * 0.3f, 0.1f), Math.Max(h * 0.3f, 0.1f), color, 1),
                                     P("Extended", "box", 'c', x, y, w, h, color, 1).Hidden());
            // The direction is itself the field name, set to true, while the node's name builds
            // the two paths; Side therefore needs both, "North" and "north".
            return side.With(Comp("Game.world.ObjectSwitchSideController", (dir, true),
                ("smallVisual", Ref($"Parts/{name}/Small")), ("extendedVisual", Ref($"Parts/{name}/Extended"))));
        }
        // The pit reaches 0.25 from the centre and each extended side covers 0.25 to 0.5, so a
        // linked side runs without a gap to the cell's edge.
        o.Parts(P("Pit", "box", 'c', 0, 0, 0.5f, 0.5f, color, 1),
                Side("North", 0, 0.375f, 0.5f, 0.25f, "north"), Side("South", 0, -0.375f, 0.5f, 0.25f, "south"),
                Side("East", 0.375f, 0, 0.25f, 0.5f, "east"), Side("West", -0.375f, 0, 0.25f, 0.5f, "west"));
        return o;
    }

    /// <summary>A bridge deck drawn in four corners, each by a corner switch.</summary>
    private static Obj Bridge()
    {
        var o = Def(1410, "Plank Bridge", ("permanent", true));
        o.expansion = Comp("Game.world.ObjectExpansionController", ("expansion_type", "Bridge"));
        Part Corner(string name, float sx, float sy, string flag)
        {
            // The signs pick a quarter of the cell, and 0.25 is the distance from the cell's
            // centre to the middle of that quarter.
            float cx = sx * 0.25f, cy = sy * 0.25f;
            // Five pictures of one quarter, with only Small shown at first. Small covers 0 to 0.3
            // both ways from the cell's centre, Side stretches to 0.5 in x, Pole to 0.5 in y.
            // Corner and Full both fill the quarter and differ in colour.
            var c = Node(name).Add(
                P("Small", "box", 'c', cx * 0.6f, cy * 0.6f, 0.3f, 0.3f, "#A67C4E", 1),
                P("Side", "box", 'c', cx, cy * 0.6f, 0.5f, 0.3f, "#A67C4E", 1).Hidden(),
                P("Pole", "box", 'c', cx * 0.6f, cy, 0.3f, 0.5f, "#A67C4E", 1).Hidden(),
                P("Corner", "box", 'c', cx, cy, 0.5f, 0.5f, "#8E6A40", 1).Hidden(),
                P("Full", "box", 'c', cx, cy, 0.5f, 0.5f, "#A67C4E", 1).Hidden());
            // Node names and field names differ here: Side feeds extendedSideVisual, Pole
            // extendedPoleVisual and Full extendedVisual, so a swapped path would show the wrong
            // picture without a compile error.
            return c.With(Comp("Game.world.ObjectSwitchCornerController", (flag, true),
                ("smallVisual", Ref($"Parts/{name}/Small")), ("extendedSideVisual", Ref($"Parts/{name}/Side")),
                ("extendedPoleVisual", Ref($"Parts/{name}/Pole")), ("cornerVisual", Ref($"Parts/{name}/Corner")),
                ("extendedVisual", Ref($"Parts/{name}/Full"))));
        }
        // The signs must agree with the flag, as -1, 1 does with north_west. With all four
        // extended, the quarters tile the whole cell.
        return o.Parts(Corner("NE", 1, 1, "north_east"), Corner("NW", -1, 1, "north_west"),
                       Corner("SE", 1, -1, "south_east"), Corner("SW", -1, -1, "south_west"));
    }
}
