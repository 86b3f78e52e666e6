namespace Testing;

/// <summary>A folder of its own under the system's temporary folder for one test, removed with everything in it when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix)
    {
        path = Directory.CreateTempSubdirectory(prefix).FullName;
    }

    public string path { get; }

    /// <summary>A path inside the folder.</summary>
    public string Combine(string name) => System.IO.Path.Combine(path, name);

    public override string ToString() => path;

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
