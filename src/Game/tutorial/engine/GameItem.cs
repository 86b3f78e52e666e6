namespace Game.tutorial;

/// <summary>The objects the offline tutorial names; each value is the object definition id.</summary>
public enum GameItem
{
    Empty = 0,
    GooseberryBush = 30,
    Gooseberry = 31,
    BigHardRock = 32,
    Stone = 33,
    SharpStone = 34,
    SeedingWildCarrot = 36,
    DugWildCarrot = 39,
    WildCarrot = 40,
    TuleReeds = 121,
    TuleStumps = 122,
    HarvestedTule = 123,
    ReedBundle = 124,
    Backpack = 198,
    DeepTilledRow = 213,
    Straw = 227,
    ClayBowl = 235,
    Basket = 292,
    BasketOfSoil = 336,
    BowlOfWater = 382,
    CarrotSeedHead = 395,
    DryPlantedCarrots = 396,
    WetPlantedCarrots = 399,
    CarrotRow = 400,
    Carrot = 402,
    WildCarrotPlant = 404,
    DomesticSheep = 575,
    SealskinCoat = 712,
    BarrelCactus = 761,
    FruitingBarrelCactus = 763,
    CactusFruit = 768,
    Burdock = 804,
    WildOnionPlant = 805,
    DugBurdock = 806,
    BurdockRoot = 807,
    WildOnion = 808,
    FertileSoilPile = 1101,
    BeaglePuppy = 1645,
    PoodlePuppy = 1649,
    Beagle = 1660,
    Poodle = 1662,
    TuleStumpsWithBasket = 1927,
    BananaTree = 2142,
    Banana = 2143,
}

/// <summary>The body kind of a person the tutorial spawns.</summary>
public enum HumanGender
{
    Male = 0,
    Female = 1,
}

/// <summary>The skin tone of a person the tutorial spawns.</summary>
public enum SkinTone
{
    Light = 0,
    Medium = 1,
    Dark = 2,
    Darkest = 3,
    Asian = 4,
    Tone5 = 5,
}
