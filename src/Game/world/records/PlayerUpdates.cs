using Engine;

namespace Game.world;

/// <summary>What player records ask of the player registry to decide whether they may run.</summary>
public interface IPlayerRecordRegistry
{
    /// <summary>The session observes another player's life.</summary>
    bool isObserver { get; }
    bool IsSelfPlayer(PlayerController player);
    /// <summary>The speed of the player's local walk; above 0 while it runs.</summary>
    float GetWalkSpeed(PlayerController player);
    /// <summary>Known as shown, as placeholder or as dead (ids below -1 name a carried player).</summary>
    bool IsPlayerJoined(int playerId);
}

/// <summary>A player record: waits in the player's stream until its server frame is complete.</summary>
public abstract class PlayerChange : FrameChange<PlayerController>
{
    private static readonly RunValue<IPlayerRecordRegistry?> s_registry = new((IPlayerRecordRegistry?)null);

    /// <summary>The registry the readiness rules consult; the scene's player registry installs itself.</summary>
    public static IPlayerRecordRegistry? registry
    {
        get => s_registry.value;
        set => s_registry.value = value;
    }

    public override bool IsReadyInFrame(PlayerController data, bool first) => true;
}

/// <summary>A player's full status line.</summary>
public sealed class PlayerStatusUpdate : PlayerChange
{
    public int id;
    public int displayId;
    public int facingOverride;
    public bool actionAttempt;
    public int actionTargetX;
    public int actionTargetY;
    public int holdingID;
    public ContainedInfo cInfo = new();
    public bool heldOriginValid;
    public int heldOriginX;
    public int heldOriginY;
    public int heldTransitionSourceID;
    public int companionID;
    public float heat;
    public bool doneMoving;
    public bool forced;
    public int destX;
    public int destY;
    public float age;
    public float invAgeRate;
    public float lastSpeed;
    /// <summary>The seven clothing slots in order (none when the line had not seven); null for a slot with nothing worn.</summary>
    public List<ContainedInfo?> clothings = new();
    public bool justAte;
    public int justAteId;
    public int responsibleId;
    public bool heldYum;
    public bool showPremiumLook;
    public int banishmentSeverity;
    public string uuid = "";

    public override void Execute(PlayerController data) => data.Execute(this);

    /// <summary>
    /// Another player's position is not overwritten while its local walk runs (unless forced); otherwise the
    /// record waits until the client knows the responsible player and the carried baby.
    /// </summary>
    public override bool IsReadyInFrame(PlayerController data, bool first)
    {
        var players = registry;
        if (players == null) return true;
        if ((!players.IsSelfPlayer(data) || players.isObserver) && players.GetWalkSpeed(data) > 0 && !forced) return false;
        return (responsibleId == -1 || IsPlayerJoined(responsibleId)) && (holdingID >= -1 || IsPlayerJoined(holdingID));
    }

    public static bool IsPlayerJoined(int playerId) => registry?.IsPlayerJoined(playerId) ?? false;
}

/// <summary>The end of a player's life.</summary>
public sealed class PlayerDeathUpdate : PlayerChange
{
    public float ageOverride = -1;
    public EDeathReason reason;
    public int weaponId;

    public override void Execute(PlayerController data) => data.Execute(this);
}

/// <summary>A walk reported by the server.</summary>
public sealed class PlayerMoveUpdate : PlayerChange
{
    public float moveTotalTime;
    public float moveTimeLeft;
    public bool truncated;
    /// <summary>The start cell, then cells relative to it.</summary>
    public List<Vector2Int> pathToDest = new();
    /// <summary>Set by offline producers only.</summary>
    public bool demo;

    public override void Execute(PlayerController data) => data.Execute(this);
}

/// <summary>The own player's food state.</summary>
public sealed class PlayerFoodUpdate : PlayerChange
{
    public int foodStore;
    public int foodCapacity;
    public int lastAteId;
    public int lastAteFillMax;
    public int responsibleId;
    public float lastSpeed;
    public int yumBonus;
    public int yumMultiplier;

    public override void Execute(PlayerController data) => data.Execute(this);
}

/// <summary>A player's speech, as received.</summary>
public sealed class PlayerSpeechUpdate : PlayerChange
{
    public string text = "";
    public bool isCurse;

    public override void Execute(PlayerController data) => data.Execute(this);
}

/// <summary>A player's name, as received.</summary>
public sealed class PlayerNameUpdate : PlayerChange
{
    public string name = "";

    public override void Execute(PlayerController data) => data.Execute(this);
}

/// <summary>A player's ancestors, nearest first.</summary>
public sealed class PlayerLineageUpdate : PlayerChange
{
    public List<int> ancestorIds = new();

    public override void Execute(PlayerController data) => data.Execute(this);
}

/// <summary>A player starts or stops dying.</summary>
public sealed class PlayerDyingUpdate : PlayerChange
{
    public bool dying;
    public bool sick;

    public override void Execute(PlayerController data) => data.Execute(this);
}

/// <summary>A player left the server's view.</summary>
public sealed class PlayerOutOfRangeUpdate : PlayerChange
{
    public override void Execute(PlayerController data) => data.Execute(this);
}

/// <summary>A player's curse level.</summary>
public sealed class PlayerCurseLevelUpdate : PlayerChange
{
    public int curseLevel;

    public override void Execute(PlayerController data) => data.Execute(this);
}

/// <summary>The own player's heat.</summary>
public sealed class PlayerHeatUpdate : PlayerChange
{
    public float heat;

    public override void Execute(PlayerController data) => data.Execute(this);
}

/// <summary>An emotion shown over a player.</summary>
public sealed class PlayerEmotionUpdate : PlayerChange
{
    public int emotIndex;
    public int duration;

    public override void Execute(PlayerController data) => data.Execute(this);
}

/// <summary>A custom animation a player starts.</summary>
public sealed class PlayerAnimationUpdate : PlayerChange
{
    public string animGuid = "";

    public override void Execute(PlayerController data) => data.Execute(this);
}

/// <summary>The life scores; read directly by the session, never committed.</summary>
public sealed class PlayerLifeScoreUpdate : PlayerChange
{
    public int sessionScore;
    public int accumulatedScore;

    public override void Execute(PlayerController data) => data.Execute(this);
}

/// <summary>A grave appears where a player died.</summary>
public sealed class GraveCreationUpdate : PlayerChange
{
    public int posX;
    public int posY;

    public override void Execute(PlayerController data) => data.Execute(this);
}
