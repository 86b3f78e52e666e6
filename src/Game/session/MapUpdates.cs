using Engine;
using Game.world;

namespace Game.session;

/// <summary>One map chunk: always ready, so it runs as soon as nothing waits before it in the map's stream.</summary>
public sealed class MapChunkUpdate : DeferrableChange<WorldMap>
{
    /// <summary>The chunk's corner cell, server coordinates.</summary>
    public int wdPosX;
    public int wdPosY;
    public int chunkWidth;
    public int chunkHeight;
    /// <summary>The inflated chunk text.</summary>
    public string chunkData = "";

    public override void Execute(WorldMap data) => data.Execute(this);

    public override bool IsReady(WorldMap data, bool first) => true;
}

/// <summary>The origin of the server's map; always ready.</summary>
public sealed class MapOriginUpdate : DeferrableChange<WorldMap>
{
    public Vector2Int origin;

    public override void Execute(WorldMap data) => data.Execute(this);

    public override bool IsReady(WorldMap data, bool first) => true;
}

/// <summary>A change of one map cell.</summary>
public sealed class MapTileUpdate : FrameChange<WorldMap>
{
    public int wdPosX;
    public int wdPosY;
    public int floorId;
    /// <summary>The cell's object token as received.</summary>
    public string content = "";
    public int responsibleId;
    public TileChangeLog.ActionType actionType;
    public int target;
    public int newTarget;
    public int oldPosX;
    public int oldPosY;
    public float speed;

    public override void Execute(WorldMap data) => data.Execute(this);

    public override bool IsReadyInFrame(WorldMap data, bool first) => true;
}

/// <summary>A session-wide record: waits for its server frame, then runs.</summary>
public abstract class SessionChange : FrameChange<GameController>
{
    public override bool IsReadyInFrame(GameController data, bool first) => true;
}

/// <summary>A grave moved.</summary>
public sealed class GraveMoveUpdate : SessionChange
{
    public int srcPosX;
    public int srcPosY;
    public int dstPosX;
    public int dstPosY;

    public override void Execute(GameController data) => data.Execute(this);
}

/// <summary>A monument calls.</summary>
public sealed class MonumentCallUpdate : SessionChange
{
    public int posX;
    public int posY;
    public int monumentId;

    public override void Execute(GameController data) => data.Execute(this);
}

/// <summary>The apocalypse.</summary>
public sealed class ApocalypseUpdate : SessionChange
{
    public override void Execute(GameController data) => data.Execute(this);
}

/// <summary>Speech written at a place.</summary>
public sealed class LocationSpeechUpdate : SessionChange
{
    public int posX;
    public int posY;
    public string text = "";

    public override void Execute(GameController data) => data.Execute(this);
}
