namespace Game.session;

/// <summary>One game-server connection as the rest of the client sees it.</summary>
public interface IRemoteIOHandle
{
    /// <summary>Receives every complete frame: the handle, the frame as ASCII ('?' above 127) and its raw bytes.</summary>
    void SetInputCB(Action<IRemoteIOHandle, string, byte[]>? inputCB);

    /// <summary>Told once that the connection ended, with its error (none after <see cref="CloseConnection"/>).</summary>
    void SetCloseCB(Action<IRemoteIOHandle, Exception?>? closeCB);

    /// <summary>Queues one command line; "#" is appended unless the text already ends with it.</summary>
    void OutputString(string output);

    /// <summary>Queues the empty command, which goes out as "#".</summary>
    void OutputEmpty();

    /// <summary>From the close callback: opens a new connection to the same end point one frame later.</summary>
    void ClientReconnect();

    /// <summary>Ends the connection in the next pre-update step.</summary>
    void CloseConnection();
}
