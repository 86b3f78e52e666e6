namespace Game.tutorial;

/// <summary>
/// The fixed outcome tables of the offline tutorial, which plays without a server and without the online
/// recipe table: what a hand or a target turns into, what a plant yields, how much a food fills, which body a
/// new person gets. Built once and read-only; a lookup of an object the tables do not list throws
/// <see cref="KeyNotFoundException"/>, the questions whether an entry exists never throw.
/// </summary>
public static class GameItemHelpers
{
    public static readonly IReadOnlyDictionary<GameItem, int> gameItemToClothingSlot = new Dictionary<GameItem, int>
    {
        [GameItem.SealskinCoat] = 1,
        [GameItem.Backpack] = 5,
    };

    public static readonly IReadOnlyDictionary<GameItem, GameItem> fullContainerGameItemToEmptyContainerGameItem = new Dictionary<GameItem, GameItem>
    {
        [GameItem.BasketOfSoil] = GameItem.Basket,
    };

    public static readonly IReadOnlyDictionary<GameItem, GameItem> contentFromFullContainer = new Dictionary<GameItem, GameItem>
    {
        [GameItem.BasketOfSoil] = GameItem.FertileSoilPile,
    };

    public static readonly IReadOnlyDictionary<GameItem, GameItem> fullContainerFromFillingGameItem = new Dictionary<GameItem, GameItem>
    {
        [GameItem.FertileSoilPile] = GameItem.BasketOfSoil,
    };

    /// <summary>What the held object becomes when used on the target.</summary>
    public static readonly IReadOnlyDictionary<GameItem, IReadOnlyDictionary<GameItem, GameItem>> toolAndTargetToNewTool =
        new Dictionary<GameItem, IReadOnlyDictionary<GameItem, GameItem>>
        {
            [GameItem.Stone] = new Dictionary<GameItem, GameItem> { [GameItem.BigHardRock] = GameItem.SharpStone },
            [GameItem.SharpStone] = new Dictionary<GameItem, GameItem>(),
            [GameItem.ReedBundle] = new Dictionary<GameItem, GameItem> { [GameItem.ReedBundle] = GameItem.Empty, [GameItem.HarvestedTule] = GameItem.Empty },
            [GameItem.CarrotSeedHead] = new Dictionary<GameItem, GameItem> { [GameItem.DeepTilledRow] = GameItem.Empty },
            [GameItem.BowlOfWater] = new Dictionary<GameItem, GameItem> { [GameItem.DryPlantedCarrots] = GameItem.ClayBowl },
        };

    /// <summary>What the target becomes when the held object is used on it.</summary>
    public static readonly IReadOnlyDictionary<GameItem, IReadOnlyDictionary<GameItem, GameItem>> toolAndTargetToNewTarget =
        new Dictionary<GameItem, IReadOnlyDictionary<GameItem, GameItem>>
        {
            [GameItem.SharpStone] = new Dictionary<GameItem, GameItem>
            {
                [GameItem.TuleReeds] = GameItem.HarvestedTule,
                [GameItem.Burdock] = GameItem.DugBurdock,
                [GameItem.WildCarrotPlant] = GameItem.DugWildCarrot,
                [GameItem.SeedingWildCarrot] = GameItem.DugWildCarrot,
            },
            // The rock keeps its form when a stone is knapped on it.
            [GameItem.Stone] = new Dictionary<GameItem, GameItem>(),
            [GameItem.ReedBundle] = new Dictionary<GameItem, GameItem> { [GameItem.ReedBundle] = GameItem.Basket, [GameItem.HarvestedTule] = GameItem.TuleStumpsWithBasket },
            [GameItem.CarrotSeedHead] = new Dictionary<GameItem, GameItem> { [GameItem.DeepTilledRow] = GameItem.DryPlantedCarrots },
            [GameItem.BowlOfWater] = new Dictionary<GameItem, GameItem> { [GameItem.DryPlantedCarrots] = GameItem.WetPlantedCarrots },
        };

    /// <summary>The body of a new person, by skin tone and then gender.</summary>
    public static readonly IReadOnlyDictionary<SkinTone, IReadOnlyDictionary<HumanGender, int>> raceAndGenderToDisplayId =
        new Dictionary<SkinTone, IReadOnlyDictionary<HumanGender, int>>
        {
            [SkinTone.Light] = new Dictionary<HumanGender, int> { [HumanGender.Female] = 1628 },
            [SkinTone.Medium] = new Dictionary<HumanGender, int> { [HumanGender.Female] = 19, [HumanGender.Male] = 347 },
            [SkinTone.Dark] = new Dictionary<HumanGender, int> { [HumanGender.Female] = 351, [HumanGender.Male] = 354 },
            [SkinTone.Darkest] = new Dictionary<HumanGender, int> { [HumanGender.Male] = 1629 },
            [SkinTone.Asian] = new Dictionary<HumanGender, int> { [HumanGender.Female] = 10046 },
            [SkinTone.Tone5] = new Dictionary<HumanGender, int> { [HumanGender.Male] = 10045 },
        };

    public static readonly IReadOnlyDictionary<GameItem, GameItem> plantToPlantContent = new Dictionary<GameItem, GameItem>
    {
        [GameItem.GooseberryBush] = GameItem.Gooseberry,
        [GameItem.WildOnionPlant] = GameItem.WildOnion,
        [GameItem.BananaTree] = GameItem.Banana,
        [GameItem.FruitingBarrelCactus] = GameItem.CactusFruit,
        [GameItem.SeedingWildCarrot] = GameItem.CarrotSeedHead,
        [GameItem.DugBurdock] = GameItem.BurdockRoot,
    };

    /// <summary>What a picked plant turns into; a plant without an entry keeps its form.</summary>
    public static readonly IReadOnlyDictionary<GameItem, GameItem> pickedPlantNewPlantState = new Dictionary<GameItem, GameItem>
    {
        [GameItem.FruitingBarrelCactus] = GameItem.BarrelCactus,
        [GameItem.WildOnionPlant] = GameItem.Empty,
        [GameItem.SeedingWildCarrot] = GameItem.WildCarrotPlant,
        [GameItem.DugBurdock] = GameItem.Empty,
    };

    /// <summary>What lands in the hand; an object without an entry lands in its own form.</summary>
    public static readonly IReadOnlyDictionary<GameItem, GameItem> pickedUpObjectToNewObject = new Dictionary<GameItem, GameItem>
    {
        [GameItem.DugBurdock] = GameItem.BurdockRoot,
        [GameItem.DugWildCarrot] = GameItem.WildCarrot,
        [GameItem.WildOnionPlant] = GameItem.WildOnion,
        [GameItem.HarvestedTule] = GameItem.ReedBundle,
        [GameItem.TuleStumpsWithBasket] = GameItem.Basket,
    };

    /// <summary>What stays on the ground when picked up with an empty hand; without an entry the cell empties.</summary>
    public static readonly IReadOnlyDictionary<GameItem, GameItem> pickedUpObjectToNewObjectOnGround = new Dictionary<GameItem, GameItem>
    {
        [GameItem.HarvestedTule] = GameItem.TuleStumps,
        [GameItem.TuleStumpsWithBasket] = GameItem.TuleStumps,
    };

    /// <summary>Tall objects whose touch hint is raised.</summary>
    public static readonly IReadOnlyList<GameItem> midPointOffsetItems = [GameItem.BananaTree, GameItem.FruitingBarrelCactus, GameItem.TuleReeds];

    /// <summary>The food value of each food; eating adds it plus 2.</summary>
    public static readonly IReadOnlyDictionary<GameItem, int> foodStoreAdditions = new Dictionary<GameItem, int>
    {
        [GameItem.Gooseberry] = 3,
        [GameItem.BurdockRoot] = 7,
        [GameItem.Carrot] = 5,
        [GameItem.CactusFruit] = 8,
        [GameItem.WildCarrot] = 5,
        [GameItem.WildOnion] = 4,
    };

    public static int GetDisplayIdFromGenderAndSkinTone(HumanGender gender, SkinTone skinTone) => Get(Get(raceAndGenderToDisplayId, skinTone), gender);

    public static int GetClothingSlotIndexForItem(GameItem item) => Get(gameItemToClothingSlot, item);

    public static GameItem GetEmptyContainer(GameItem item) => Get(fullContainerGameItemToEmptyContainerGameItem, item);

    public static GameItem GetContentFromFullContainer(GameItem item) => Get(contentFromFullContainer, item);

    public static GameItem GetFullContainerFromFillingGameItem(GameItem item) => Get(fullContainerFromFillingGameItem, item);

    public static GameItem GetItemFromPlant(GameItem plant) => Get(plantToPlantContent, plant);

    public static bool PickedPlantShouldTransform(GameItem pickedPlant) => pickedPlantNewPlantState.ContainsKey(pickedPlant);

    public static GameItem PickedPlantTransform(GameItem pickedPlant) => Get(pickedPlantNewPlantState, pickedPlant);

    public static bool PickedPlantShouldDisappear(GameItem plant) => pickedPlantNewPlantState.TryGetValue(plant, out var next) && next == GameItem.Empty;

    /// <summary>Throws when the held object has no entry at all; a known tool on an unlisted target answers false.</summary>
    public static bool ShouldTransformTool(GameItem heldObject, GameItem toolTarget) => Get(toolAndTargetToNewTool, heldObject).ContainsKey(toolTarget);

    public static GameItem GetToolTransformation(GameItem heldObject, GameItem toolTarget) => Get(Get(toolAndTargetToNewTool, heldObject), toolTarget);

    public static bool ShouldTransformTarget(GameItem heldObject, GameItem toolTarget) => Get(toolAndTargetToNewTarget, heldObject).ContainsKey(toolTarget);

    public static GameItem GetToolTargetTransformation(GameItem heldObject, GameItem toolTarget) => Get(Get(toolAndTargetToNewTarget, heldObject), toolTarget);

    public static bool PickedUpObjectShouldTransform(GameItem item) => pickedUpObjectToNewObject.ContainsKey(item);

    public static GameItem PickedUpObjectTransform(GameItem item) => Get(pickedUpObjectToNewObject, item);

    public static bool PickedUpObjectShouldLeaveObject(GameItem item) => pickedUpObjectToNewObjectOnGround.ContainsKey(item);

    public static GameItem PickedUpObjectGroundTransform(GameItem item) => Get(pickedUpObjectToNewObjectOnGround, item);

    public static bool MidPointOffset(GameItem item) => midPointOffsetItems.Contains(item);

    public static int GetFoodStoreAddition(GameItem item) => Get(foodStoreAdditions, item);

    // The indexer's own error names no key; this one says which table missed which object.
    private static TValue Get<TKey, TValue>(IReadOnlyDictionary<TKey, TValue> table, TKey key) where TKey : notnull =>
        table.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"The tutorial's tables know nothing of {key}.");
}
