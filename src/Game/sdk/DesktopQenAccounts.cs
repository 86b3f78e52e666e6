using System.Text;
using System.Text.Json;
using Engine;

namespace Game.sdk;

/// <summary>
/// The names the desktop stand-in gives its user ids, as the publisher's account service keeps them: a user id
/// is named, for good, by the name it first logged in with (none when it gave none); a later login that types
/// another keeps the first. The account's user id is made from the name and the id, so a name that followed
/// what each login typed would make one user id into several accounts. Kept in the stand-in's storage root in
/// the data folder, so the next run of the app on it knows them too. A file that does not read as one this
/// class writes (not JSON, not an object of texts) is put aside under a backup name, as the preferences are,
/// and trusted for nothing: the names start over, with a warning, and the file put aside is named so the
/// entry screen can tell the player.
/// </summary>
public sealed class DesktopQenAccounts
{
    public const string kFileName = "accounts.json";

    private static readonly RunValue<DesktopQenAccounts?> s_current = new((DesktopQenAccounts?)null);
    private readonly Dictionary<string, string> m_names = new(StringComparer.Ordinal);
    // A file that could neither be read nor put aside is never written over: it names the player's accounts.
    private bool m_untouchable;

    public DesktopQenAccounts(string path)
    {
        this.path = path;
        Load();
    }

    /// <summary>The names kept in this run's data folder, read on first use.</summary>
    public static DesktopQenAccounts current
        => s_current.value ??= new DesktopQenAccounts(Path.Combine(DesktopQenClient.StorageRoot(), kFileName));

    public string path { get; }

    /// <summary>The backup (full path) the file was put aside as because it did not read; none when it read or there was none.</summary>
    public string? putAsideAs { get; private set; }

    /// <summary>The name kept for the user id (empty when it first logged in with none); none for an id not yet logged in.</summary>
    public string? NameOf(string uid) => m_names.TryGetValue(uid, out var name) ? name : null;

    /// <summary>The name the user id logs in with: the kept one, else <paramref name="typed"/>, which is kept from now on.</summary>
    public string NameFor(string uid, string? typed)
    {
        if (m_names.TryGetValue(uid, out var kept)) return kept;
        m_names[uid] = kept = typed ?? "";
        Save();
        return kept;
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_untouchable = true;
            Debug.LogWarning($"DesktopQenClient: the kept account names '{path}' cannot be read ({e.Message}); no name is kept in this run and the file is left as it is.");
            return;
        }
        try
        {
            // Every entry a user id and its name; a null, a number or a nested object is not what Save writes.
            if (JsonSerializer.Deserialize<Dictionary<string, string>>(text) is { } names && names.All(n => n.Key.Length > 0 && n.Value is not null))
            {
                foreach (var (uid, name) in names) m_names[uid] = name;
                return;
            }
        }
        catch (JsonException) { }
        putAsideAs = KeptFiles.PutAside(path);
        m_untouchable = putAsideAs is null;
        Debug.LogWarning($"DesktopQenClient: the kept account names '{path}' do not read; "
            + (putAsideAs is null ? "the file could not be moved aside, so it is left as it is" : $"the file was kept as '{putAsideAs}'") + " and the names start over.");
    }

    private void Save()
    {
        if (m_untouchable) return;
        try { KeptFiles.WriteWhole(path, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(m_names))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"DesktopQenClient: the kept account names '{path}' could not be written ({e.Message}); the name is kept for this run only.");
        }
    }
}
