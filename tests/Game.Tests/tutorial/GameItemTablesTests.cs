/*
 * Checks the tutorial's item lookups against expected values written here and against the JSON
 * object definitions packed for the game. Two theories take their rows from the static tables
 * Answers and Missing, whose delegates run only inside the test. The other two tests walk the
 * GameItem enum, whose numeric values serve as object ids, and Packed turns such an id into the
 * raw data of its file. No game is booted here; HeadlessGame only supplies the path of the assets.
 */
using System.Text.Json.Nodes;
using Game.tutorial;
using Game.world;
using static Game.tutorial.GameItem;

namespace Game.Tests.tutorial;

/// <summary>The tutorial's fixed outcome tables: answers, the questions that never fail and the lookups that do.</summary>
public sealed class GameItemTablesTests
{
    /// <summary>
    /// Each row holds a label, a question and its answer. The question is a delegate, so a lookup
    /// that throws fails its own row and not the building of the table. Answers are boxed, so their
    /// type counts as well as their value: 10046 matches only an int, Basket only a GameItem.
    /// </summary>
    public static TheoryData<string, Func<object>, object> Answers => new()
    {
        { "a stone knapped on the rock turns sharp", () => GameItemHelpers.ShouldTransformTool(Stone, BigHardRock), true },
        { "the sharp stone from it", () => GameItemHelpers.GetToolTransformation(Stone, BigHardRock), SharpStone },
        { "the rock keeps its form", () => GameItemHelpers.ShouldTransformTarget(Stone, BigHardRock), false },
        { "a sharp stone on reeds stays sharp", () => GameItemHelpers.ShouldTransformTool(SharpStone, TuleReeds), false },
        { "reeds cut by the sharp stone", () => GameItemHelpers.GetToolTargetTransformation(SharpStone, TuleReeds), HarvestedTule },
        { "a bundle on a bundle leaves the hand empty", () => GameItemHelpers.GetToolTransformation(ReedBundle, ReedBundle), Empty },
        { "and makes a basket", () => GameItemHelpers.GetToolTargetTransformation(ReedBundle, ReedBundle), Basket },
        { "a bundle on cut reeds", () => GameItemHelpers.GetToolTargetTransformation(ReedBundle, HarvestedTule), TuleStumpsWithBasket },
        { "a known tool on an unlisted target", () => GameItemHelpers.ShouldTransformTool(SharpStone, BigHardRock), false },
        { "female asian", () => GameItemHelpers.GetDisplayIdFromGenderAndSkinTone(HumanGender.Female, SkinTone.Asian), 10046 },
        { "male tone 5", () => GameItemHelpers.GetDisplayIdFromGenderAndSkinTone(HumanGender.Male, SkinTone.Tone5), 10045 },
        { "a bush keeps its form", () => GameItemHelpers.PickedPlantShouldTransform(GooseberryBush), false },
        { "a banana tree keeps its form", () => GameItemHelpers.PickedPlantShouldTransform(BananaTree), false },
        { "a picked onion goes", () => GameItemHelpers.PickedPlantTransform(WildOnionPlant), Empty },
        { "and disappears", () => GameItemHelpers.PickedPlantShouldDisappear(WildOnionPlant), true },
        { "a seeding carrot turns plain", () => GameItemHelpers.PickedPlantTransform(SeedingWildCarrot), WildCarrotPlant },
        { "and stays", () => GameItemHelpers.PickedPlantShouldDisappear(SeedingWildCarrot), false },
        { "a bush never disappears", () => GameItemHelpers.PickedPlantShouldDisappear(GooseberryBush), false },
        { "cut reeds picked up", () => GameItemHelpers.PickedUpObjectTransform(HarvestedTule), ReedBundle },
        { "leave stumps", () => GameItemHelpers.PickedUpObjectGroundTransform(HarvestedTule), TuleStumps },
        { "a dug carrot leaves nothing", () => GameItemHelpers.PickedUpObjectShouldLeaveObject(DugWildCarrot), false },
        { "cactus fruit fills 8", () => GameItemHelpers.GetFoodStoreAddition(CactusFruit), 8 },
        { "reeds are tall", () => GameItemHelpers.MidPointOffset(TuleReeds), true },
        { "cut reeds are not", () => GameItemHelpers.MidPointOffset(HarvestedTule), false },
        { "a coat is a tunic", () => GameItemHelpers.GetClothingSlotIndexForItem(SealskinCoat), 1 },
        { "a soil basket emptied", () => GameItemHelpers.GetEmptyContainer(BasketOfSoil), Basket },
        { "lets out soil", () => GameItemHelpers.GetContentFromFullContainer(BasketOfSoil), FertileSoilPile },
        { "a basket filled from soil", () => GameItemHelpers.GetFullContainerFromFillingGameItem(FertileSoilPile), BasketOfSoil },
    };

    /// <summary>
    /// The static Equals copes with null on either side and compares boxed values by content.
    /// Assert.True is used because it can carry the row's label into the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void The_tables_answer(string what, Func<object> ask, object expected) => Assert.True(Equals(expected, ask()), what);

    /// <summary>
    /// The sharp stone on the big rock also stands in Answers, where ShouldTransformTool says
    /// false. Fetching the result for that same pair throws, so callers have to ask the Should
    /// method first.
    /// </summary>
    public static TheoryData<string, Action> Missing => new()
    {
        { "a basket is no tool", () => GameItemHelpers.ShouldTransformTool(Basket, ReedBundle) },
        { "no light-skinned man", () => GameItemHelpers.GetDisplayIdFromGenderAndSkinTone(HumanGender.Male, SkinTone.Light) },
        { "a banana has no food value listed", () => GameItemHelpers.GetFoodStoreAddition(Banana) },
        { "a known tool on an unlisted target", () => GameItemHelpers.GetToolTransformation(SharpStone, BigHardRock) },
        { "a stone is no plant", () => GameItemHelpers.GetItemFromPlant(Stone) },
    };

    /// <summary>
    /// Assert.Throws accepts exactly KeyNotFoundException: a returned default or another exception
    /// type fails the row. The label is there only to name the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Missing))]
    public void A_lookup_of_what_the_tables_do_not_list_fails(string what, Action ask) => Assert.Throws<KeyNotFoundException>(ask);

    [Fact]
    public void Every_item_is_its_object_id_in_ascending_order()
    {
        var values = Enum.GetValues<GameItem>().Select(v => (int)v).ToArray();
        // The count includes Empty, so it has to be raised or lowered with each item added to or
        // taken from the enum.
        Assert.Equal(44, values.Length);
        Assert.Equal(values.Order(), values);
        // Pins one id outright, since a shifted value would make Packed open another object's
        // file.
        Assert.Equal(1101, (int)FertileSoilPile);
    }

    /// <summary>The packed definition's fields of the id, as the object set generator wrote them.</summary>
    private static JsonObject Packed(int id)
    {
        // Id 1101, for example, is read from ObjectPrefabs/1101.json.
        var path = Path.Combine(HeadlessGame.packedAssetsPath, "ObjectPrefabs", id + ".json");
        Assert.True(File.Exists(path), $"object {id} is not packed");
        // Single throws unless exactly one component is an ObjectRawData. A component without a
        // type reads as null and is passed over.
        return JsonNode.Parse(File.ReadAllText(path))!["components"]!.AsArray().Select(c => c!.AsObject())
            .Single(c => (string?)c["type"] == "Game.world.ObjectRawData");
    }

    [Fact]
    public void The_packed_object_set_has_every_item_and_agrees_with_the_tables()
    {
        // Empty is what the tables return for a bare hand or a vanished plant, so no definition is
        // looked for.
        foreach (var item in Enum.GetValues<GameItem>().Where(i => i != Empty))
        {
            // This call is the presence check for every item, foods or not, because Packed asserts
            // that the file exists.
            var data = Packed((int)item);
            // Only foods with a listed value are compared; Banana is absent because its lookup
            // throws. A definition without foodValue reads as null and fails.
            if (item is Gooseberry or BurdockRoot or Carrot or CactusFruit or WildCarrot or WildOnion)
                Assert.Equal(GameItemHelpers.GetFoodStoreAddition(item), (int?)data["foodValue"]);
        }
        // Worn in the slot the table gives: the slots run hat, tunic, front shoe, back shoe, bottom, backpack, belt.
        Assert.Equal(1, GameItemHelpers.GetClothingSlotIndexForItem(SealskinCoat));
        // The definition stores the slot as the enum member's name, while the table gives a
        // zero-based number: hat is 0, so tunic is 1.
        Assert.Equal(nameof(EClothing.Tunic), (string?)Packed((int)SealskinCoat)["clothing"]);
        Assert.Equal(5, GameItemHelpers.GetClothingSlotIndexForItem(Backpack));
        Assert.Equal(nameof(EClothing.Backpack), (string?)Packed((int)Backpack)["clothing"]);
        foreach (var container in new[] { Basket, Backpack, TuleStumpsWithBasket })
            Assert.True((int?)Packed((int)container)["numSlots"] > 0, $"{container} holds nothing");
        // Every avatar is a person of its gender and skin tone.
        foreach (var tone in Enum.GetValues<SkinTone>())
            foreach (var gender in Enum.GetValues<HumanGender>())
            {
                int id;
                // Pairs with no avatar, such as a light-skinned man, throw and are skipped.
                try { id = GameItemHelpers.GetDisplayIdFromGenderAndSkinTone(gender, tone); }
                catch (KeyNotFoundException) { continue; }
                var person = Packed(id);
                // Fields left out of the JSON count as false or 0, so a woman's definition may
                // omit male. The race must equal the tone's enum number.
                Assert.Equal((true, gender == HumanGender.Male, (int)tone), ((bool?)person["person"] ?? false, (bool?)person["male"] ?? false, (int?)person["race"] ?? 0));
            }
    }
}
