using System.Numerics;
using Engine;

namespace Game.world;

/// <summary>
/// The definition of one authored object, carried on the root of its template. Several fields are kept
/// only so that templates stay complete; the comments name the ones nothing in the client reads.
/// </summary>
public sealed class ObjectRawData : Component
{
    public int id;
    /// <summary>Display name before the first '#', an authoring comment after it.</summary>
    public string description = "";
    public bool containable;
    /// <summary>Size as a contained item (not read by the client).</summary>
    public float containSize;
    public float vertContainRotOffset;
    public bool permanent;
    public bool noFlip;
    public bool sideAccess;
    /// <summary>Not read by the client.</summary>
    public int minPickupAge;
    public bool heldInHand;
    public bool rideable;
    public bool blocksWalking;
    public bool wide;
    public int leftBlockingRadius;
    public int rightBlockingRadius;
    public bool behindPlayer;
    public float mapChance;
    /// <summary>Not read by the client.</summary>
    public int heatValue;
    public bool person;
    public bool male;
    /// <summary>Not read by the client.</summary>
    public int race;
    public bool homeMarker;
    public bool floor;
    /// <summary>Not read by the client.</summary>
    public bool floorHugging;
    public int foodValue;
    public float speedFactor = 1f;
    public Vector2 heldOffset;
    public EClothing clothing;
    public Vector2 clothingOffset;
    public int deadlyDistance;
    public int useDistance = 1;
    public SoundUsageData? creationSound;
    public SoundUsageData? usingSound;
    public SoundUsageData? eatingSound;
    public SoundUsageData? decaySound;
    /// <summary>Not read by the client.</summary>
    public bool creationSoundInitialOnly;
    /// <summary>Not read by the client.</summary>
    public bool creationSoundForce;
    public int numSlots;
    public float slotSize = 1f;
    /// <summary>Not read by the client.</summary>
    public float slotTimeStretch = 1f;
    public int numUses = 1;
    public Vector2 centerOffset;
    /// <summary>Not read by the client.</summary>
    public bool mayHaveMetaData;
    /// <summary>Not read by the client.</summary>
    public bool written;
    /// <summary>Not read by the client.</summary>
    public bool writable;
}
