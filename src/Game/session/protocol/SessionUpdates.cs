using Game.world;

namespace Game.session;

/// <summary>A session-wide record: waits for its server frame, then runs.</summary>
public abstract class SessionChange : FrameChange<SessionChangeStream>
{
    public override bool IsReadyInFrame(SessionChangeStream data, bool first) => true;
}

/// <summary>
/// The stream that session-wide records run on: the online session's controller, or a processor that plays a
/// session without a server. Each record calls the handler of its own type.
/// </summary>
public abstract class SessionChangeStream : ChangeStream<SessionChangeStream>
{
    public abstract void Execute(GraveMoveUpdate change);
    public abstract void Execute(MonumentCallUpdate change);
    public abstract void Execute(ApocalypseUpdate change);
    public abstract void Execute(LocationSpeechUpdate change);
}

/// <summary>A grave moved.</summary>
public sealed class GraveMoveUpdate : SessionChange
{
    public int srcPosX;
    public int srcPosY;
    public int dstPosX;
    public int dstPosY;

    public override void Execute(SessionChangeStream data) => data.Execute(this);
}

/// <summary>A monument calls.</summary>
public sealed class MonumentCallUpdate : SessionChange
{
    public int posX;
    public int posY;
    public int monumentId;

    public override void Execute(SessionChangeStream data) => data.Execute(this);
}

/// <summary>The apocalypse.</summary>
public sealed class ApocalypseUpdate : SessionChange
{
    public override void Execute(SessionChangeStream data) => data.Execute(this);
}

/// <summary>Speech written at a place.</summary>
public sealed class LocationSpeechUpdate : SessionChange
{
    public int posX;
    public int posY;
    public string text = "";

    public override void Execute(SessionChangeStream data) => data.Execute(this);
}
