using Engine;
using Game.world;

namespace Game.world;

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
