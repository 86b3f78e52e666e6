namespace DemoRecordingGen;

/// <summary>
/// The eight demos' scenes. The camera stays on (2, 0); the object the hand points at lies in cell (3, 0)
/// and the own player stands beside it on (2, 0). Ids are those of the packed object set.
/// </summary>
internal static class Demos
{
    public const int kBush = 30, kBerry = 31, kStone = 33, kSharpStone = 34, kTule = 121, kHarvestedTule = 123;
    public const int kBackpack = 198, kBasket = 292, kPine = 1600, kCoat = 712;
    // Tile actions as the server names them.
    public const int kRemove = 1, kAdd = 2, kChange = 3;
    private static readonly (int x, int y) kTarget = (3, 0), kBeside = (2, 0);

    /// <summary>Each demo's name, the recording and the pause points its script expects.</summary>
    public static IEnumerable<(string name, Recording recording, int pauses)> All()
    {
        yield return ("PickupObjectDemo", Pickup(), 1);
        yield return ("DropObjectDemo", Drop(), 1);
        yield return ("EatFoodDemo", Eat(), 2);
        yield return ("CraftObjectDemo", Craft(), 1);
        yield return ("GeneralUseDemo", GeneralUse(), 1);
        yield return ("UseBasketDemo", Basket(), 3);
        yield return ("WearClothesDemo", Wear(), 2);
        yield return ("UseBackpackDemo", Backpack(), 2);
    }

    /// <summary>The opening of every demo: the map chunk, the own player, its food and the frame's end.</summary>
    private static Recording Scene(Dictionary<(int, int), string> objects, (int x, int y) at, string held = "0", string clothing = Recording.kNothingWorn)
    {
        objects.TryAdd((-2, 2), kPine.ToString());
        return new Recording().Chunk(objects).Status(at, held, clothing).Food(12, 20).FrameComplete();
    }

    /// <summary>The player walks up to the stone and a tap picks it up.</summary>
    private static Recording Pickup() => Scene(new() { [kTarget] = kStone.ToString() }, (1, 0))
        .At(1.0f).Pause()
        .Move(0.3f, (1, 0), kBeside).FrameComplete()
        .At(1.5f).Status(kBeside, kStone.ToString(), action: kTarget, fromCell: true).Tile(kTarget, "0", kRemove, 0, kStone).FrameComplete()
        .At(2.5f).Say("A round stone").FrameComplete();

    /// <summary>A swipe down onto the empty cell beside drops the held stone there.</summary>
    private static Recording Drop() => Scene(new(), kTarget, kStone.ToString())
        .At(1.0f).Pause()
        .Status(kTarget, action: (4, 0)).Tile((4, 0), kStone.ToString(), kAdd, 0, kStone).FrameComplete()
        .At(2.0f).Say("Down it goes").FrameComplete();

    /// <summary>The player picks a berry off the bush, and a swipe onto herself eats it.</summary>
    private static Recording Eat() => Scene(new() { [kTarget] = kBush.ToString() }, kBeside)
        .At(0.8f).Pause()
        .Status(kBeside, kBerry.ToString(), action: kTarget, source: kBush).FrameComplete()
        .At(1.8f).Pause()
        .Status(kBeside, ate: kBerry).Food(15, 20, kBerry, 3).FrameComplete()
        .At(2.8f).Say("Yum").FrameComplete();

    /// <summary>A round stone used on a round stone makes a sharp stone.</summary>
    private static Recording Craft() => Scene(new() { [kTarget] = kStone.ToString() }, kBeside, kStone.ToString())
        .At(1.0f).Pause()
        .Status(kBeside, kSharpStone.ToString(), action: kTarget, source: kStone).Tile(kTarget, "0", kRemove, kStone, kSharpStone).FrameComplete();

    /// <summary>A sharp stone used on the reeds harvests them.</summary>
    private static Recording GeneralUse() => Scene(new() { [kTarget] = kTule.ToString() }, kBeside, kSharpStone.ToString())
        .At(1.0f).Pause()
        .Status(kBeside, kSharpStone.ToString(), action: kTarget, source: kTule).Tile(kTarget, kHarvestedTule.ToString(), kChange, kTule, kHarvestedTule).FrameComplete();

    /// <summary>A stone goes into the basket by a tap, a second by a swipe down, and one comes out by a swipe up.</summary>
    private static Recording Basket() => Scene(new() { [kTarget] = kBasket.ToString(), [(2, 1)] = kStone.ToString() }, kBeside, kStone.ToString())
        .At(1.0f).Pause()
        .Status(kBeside, action: kTarget).Tile(kTarget, $"{kBasket},{kStone}", kAdd, kBasket, kStone).FrameComplete()
        .At(1.8f).Status(kBeside, kStone.ToString(), action: (2, 1), fromCell: true).Tile((2, 1), "0", kRemove, 0, kStone).FrameComplete()
        .At(2.8f).Pause()
        .Status(kBeside, action: kTarget).Tile(kTarget, $"{kBasket},{kStone},{kStone}", kAdd, kBasket, kStone).FrameComplete()
        .At(3.8f).Pause()
        .Status(kBeside, kStone.ToString(), action: kTarget).Tile(kTarget, $"{kBasket},{kStone}", kRemove, kBasket, kStone).FrameComplete();

    /// <summary>A swipe onto herself puts the coat on; a swipe up from the worn coat takes it off.</summary>
    private static Recording Wear() => Scene(new(), kBeside, kCoat.ToString())
        .At(1.0f).Pause()
        .Status(kBeside, clothing: $"0;{kCoat};0;0;0;0;0").FrameComplete()
        .At(2.2f).Pause()
        .Status(kBeside, kCoat.ToString()).FrameComplete()
        .At(3.0f).Say("Too warm").FrameComplete();

    /// <summary>A tap on herself puts the held stone into the worn backpack; a second tap takes it out again.</summary>
    private static Recording Backpack() => Scene(new(), kBeside, kStone.ToString(), $"0;0;0;0;0;{kBackpack};0")
        .At(1.0f).Pause()
        .Status(kBeside, clothing: $"0;0;0;0;0;{kBackpack},{kStone};0").FrameComplete()
        .At(2.2f).Pause()
        .Status(kBeside, kStone.ToString(), $"0;0;0;0;0;{kBackpack};0").FrameComplete();
}
