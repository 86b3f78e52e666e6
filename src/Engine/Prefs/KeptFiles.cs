using System.Globalization;

namespace Engine;

/// <summary>
/// How a file the app keeps in the data folder is written and, when it does not read, put aside: a write goes
/// whole or not at all, and a file put aside keeps what the player made for someone to look at.
/// </summary>
public static class KeptFiles
{
    /// <summary>The backups' suffix: the first is the file's name with it, later ones add a number (2, 3, ...).</summary>
    public const string kBackupSuffix = ".backup";

    /// <summary>
    /// Moves the file to the first free backup name (an earlier backup is never overwritten); the backup's
    /// path, or none when the file cannot be moved.
    /// </summary>
    public static string? PutAside(string path)
    {
        for (var n = 1; n < 1000; n++)
        {
            var backup = path + kBackupSuffix + (n == 1 ? "" : n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(backup)) continue;
            try
            {
                File.Move(path, backup);
                return backup;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// Writes the bytes through a temporary file beside the file, which then replaces it, so a crash in the
    /// middle of a write leaves the last whole file. Makes the folder; throws what the file system throws.
    /// </summary>
    public static void WriteWhole(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }
}
