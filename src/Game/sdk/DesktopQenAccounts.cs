using System.Text;
using System.Text.Json;
using Engine;

namespace Game.sdk;

/// <summary>
/// What the desktop stand-in keeps of its users, as the publisher's account service and the platform keep it:
/// the names of its user ids, and the user signed in. A user id is named, for good, by the name it first logged
/// in with (none when it gave none); a later login that types another keeps the first. The account's user id is
/// made from the name and the id, so a name that followed what each login typed would make one user id into
/// several accounts. The user signed in is the one whose login the game verified last, kept until a logout, a
/// cancelled login or one the game refused, so a login of the next run is answered with it as a phone platform
/// answers an app started again. Both are kept in the stand-in's storage root in the data folder, each in a file
/// of its own written whole, so the next run of the app on it knows them too. A file that does not read as one
/// this class writes (not JSON, not an object of texts) is put aside under a backup name, as the preferences
/// are, and trusted for nothing: the names start over, or nobody is signed in, with a warning, and the file put
/// aside is named so the entry screen can tell the player.
/// </summary>
public sealed class DesktopQenAccounts
{
    public const string kFileName = "accounts.json", kSignedInFileName = "signedIn.json";

    private static readonly RunValue<DesktopQenAccounts?> s_current = new((DesktopQenAccounts?)null);
    private readonly Dictionary<string, string> m_names = new(StringComparer.Ordinal);
    // A file that could neither be read nor put aside is never written over: it names the player's accounts.
    private bool m_untouchable, m_signedInUntouchable;

    public DesktopQenAccounts(string path)
    {
        this.path = path;
        signedInPath = Path.Combine(Path.GetDirectoryName(path) ?? "", kSignedInFileName);
        m_untouchable = !Load(path, "the file of kept account names", "the names start over", Take, out var putAside);
        putAsideAs = putAside;
        m_signedInUntouchable = !Load(signedInPath, "the file of the signed-in user", "nobody is signed in", TakeSignedIn, out putAside);
        signedInPutAsideAs = putAside;
    }

    /// <summary>The names kept in this run's data folder, read on first use.</summary>
    public static DesktopQenAccounts current
        => s_current.value ??= new DesktopQenAccounts(Path.Combine(DesktopQenClient.StorageRoot(), kFileName));

    /// <summary>The file of the names.</summary>
    public string path { get; }

    /// <summary>The file of the user signed in, beside the names.</summary>
    public string signedInPath { get; }

    /// <summary>The backup (full path) the file was put aside as because it did not read; none when it read or there was none.</summary>
    public string? putAsideAs { get; }

    /// <summary>The backup (full path) the file of the user signed in was put aside as; none when it read or there was none.</summary>
    public string? signedInPutAsideAs { get; }

    /// <summary>The user signed in whose login the game verified (uid and its name), kept across runs; none when nobody is.</summary>
    public QenUser? signedIn { get; private set; }

    /// <summary>The name kept for the user id (empty when it first logged in with none); none for an id not yet logged in.</summary>
    public string? NameOf(string uid) => m_names.TryGetValue(uid, out var name) ? name : null;

    /// <summary>The name the user id logs in with: the kept one, else <paramref name="typed"/>, which is kept from now on.</summary>
    public string NameFor(string uid, string? typed)
    {
        if (m_names.TryGetValue(uid, out var kept)) return kept;
        m_names[uid] = kept = typed ?? "";
        Save(path, "the file of kept account names", "the name", m_untouchable, JsonSerializer.Serialize(m_names));
        return kept;
    }

    /// <summary>Keeps the user as the one signed in, or nobody; the file follows at once, so a run that ends unasked keeps it.</summary>
    public void KeepSignedIn(QenUser? user)
    {
        var next = user is { uid: { Length: > 0 } uid } ? new QenUser { uid = uid, name = user.name } : null;
        if (next?.uid == signedIn?.uid && next?.name == signedIn?.name) return;
        signedIn = next;
        if (m_signedInUntouchable) return;
        if (next is null)
        {
            try { File.Delete(signedInPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"DesktopQenClient: the file of the signed-in user '{signedInPath}' could not be removed ({e.Message}); the next run may find that user still signed in.");
            }
            return;
        }
        var fields = new Dictionary<string, string> { ["uid"] = next.uid! };
        if (next.name is { } name) fields["name"] = name;
        Save(signedInPath, "the file of the signed-in user", "the user", false, JsonSerializer.Serialize(fields));
    }

    // Every entry a user id and its name; a null, a number or a nested object is not what NameFor writes.
    private bool Take(Dictionary<string, string> names)
    {
        if (!names.All(n => n.Key.Length > 0 && n.Value is not null)) return false;
        foreach (var (uid, name) in names) m_names[uid] = name;
        return true;
    }

    // A non-empty "uid" and at most a "name", texts both, as KeepSignedIn writes them.
    private bool TakeSignedIn(Dictionary<string, string> fields)
    {
        if (!fields.TryGetValue("uid", out var uid) || string.IsNullOrEmpty(uid) || fields.Any(f => f.Key is not ("uid" or "name") || f.Value is null))
            return false;
        signedIn = new QenUser { uid = uid, name = fields.GetValueOrDefault("name") };
        return true;
    }

    /// <summary>
    /// Reads the file, when there is one, as an object of texts that <paramref name="take"/> accepts; one that does not
    /// read is put aside (<paramref name="putAsideAs"/>). False when the file must be left as it is: it could not be read or moved.
    /// </summary>
    private static bool Load(string path, string what, string then, Func<Dictionary<string, string>, bool> take, out string? putAsideAs)
    {
        putAsideAs = null;
        if (!File.Exists(path)) return true;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"DesktopQenClient: {what} '{path}' cannot be read ({e.Message}); none is kept in this run and the file is left as it is.");
            return false;
        }
        try
        {
            if (JsonSerializer.Deserialize<Dictionary<string, string>>(text) is { } fields && take(fields)) return true;
        }
        catch (JsonException) { }
        putAsideAs = KeptFiles.PutAside(path);
        Debug.LogWarning($"DesktopQenClient: {what} '{path}' does not read; "
            + (putAsideAs is null ? "it could not be moved aside, so it is left as it is" : $"it was kept as '{putAsideAs}'") + $" and {then}.");
        return putAsideAs is not null;
    }

    private static void Save(string path, string what, string item, bool untouchable, string json)
    {
        if (untouchable) return;
        try { KeptFiles.WriteWhole(path, Encoding.UTF8.GetBytes(json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"DesktopQenClient: {what} '{path}' could not be written ({e.Message}); {item} is kept for this run only.");
        }
    }
}
