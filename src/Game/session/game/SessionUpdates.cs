using Game.world;
namespace Game.session;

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
