namespace App;

/// <summary>
/// The app's hold on its data folder for the whole run, as a browser holds its profile: an exclusive lock on
/// the file <see cref="kFileName"/> in it. Two apps on one folder would each serve their own stand-ins and
/// each write their whole view of the kept records, the last to write winning; so a second app finds the
/// folder taken and ends before it serves or writes anything there. The lock is the kernel's, on the open
/// file (an flock on Linux, a share lock on Windows), so it goes with the process however that ends (a crash,
/// kill -9, power loss): a hold left by a dead app never blocks the next start. The file itself is left in
/// place when the run ends: removed, an app that had just opened it could still lock the removed file while
/// another made and locked a new one, and both would run.
/// </summary>
public sealed class DataFolderHold : IDisposable
{
    public const string kFileName = "app.lock";

    // What the platform answers when another open file holds the lock: EWOULDBLOCK on Linux and on macOS,
    // a sharing or lock violation on Windows.
    private static readonly int[] kHeldElsewhere = { 11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021) };

    private readonly FileStream m_file;

    private DataFolderHold(FileStream file) { m_file = file; }

    /// <summary>
    /// Takes the hold on the (existing) folder; throws <see cref="InUseException"/> when another app has it,
    /// and the file's own exception (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>)
    /// when the folder cannot be used.
    /// </summary>
    public static DataFolderHold Take(string folder)
    {
        var path = Path.Combine(folder, kFileName);
        try
        {
            // Opened, never truncated: a second app that finds the lock taken has changed nothing in the folder.
            return new DataFolderHold(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (kHeldElsewhere.Contains(e.HResult))
        {
            throw new InUseException(folder, e);
        }
    }

    /// <summary>The folder is held by another app.</summary>
    public sealed class InUseException(string folder, Exception inner)
        : Exception($"The data folder '{folder}' is in use by another app; this one ends without touching it. Close the other app first, or give this one another folder with --data.", inner);

    /// <summary>Lets the folder go: after the run has written what it keeps.</summary>
    public void Dispose() => m_file.Dispose();
}
