using Engine;
using Game.core;
using Game.@interface;
using Game.sdk;

namespace Game.lobby;

public sealed partial class Main
{
    public const string kPutAsideTitle = "Records put aside";
    public const string kPutAsideMessage = "Records in {0:folder} could not be read and were put aside; this run starts without them:";
    public const string kPutAsideLine = "{0:file name} was kept as {1:backup name}";

    private static readonly RunValue<PutAsideRecords?> s_putAside = new((PutAsideRecords?)null);
    private static readonly RunValue<bool> s_prefsPutAsideTold = new(false);
    private static readonly RunValue<bool> s_namesPutAsideTold = new(false);

    /// <summary>
    /// Kept records the app's own services could not read as it started and put aside under backup names: the
    /// folder they lie in, as the data folder names it, and each file's name with its backup's. The app sets
    /// it before the boot; the entry screen tells the player once in the run.
    /// </summary>
    public static PutAsideRecords? recordsPutAside
    {
        get => s_putAside.value;
        set => s_putAside.value = value;
    }

    /// <summary>The folder of the records put aside and each one's file and backup names.</summary>
    public sealed record PutAsideRecords(string folder, IReadOnlyList<(string file, string backup)> files);

    // Without this the player meets a family tree of errors with nothing saying why; the console line is not seen.
    // The preferences put aside by the engine (the settings and the life keys of this device) and the SDK stand-in's
    // kept account names and signed-in user are told with them.
    private static void TellRecordsPutAside()
    {
        var groups = new List<PutAsideRecords>();
        // The files of the data folder itself: the preferences, and the SDK stand-in's kept account names (put
        // aside, every user id logs in as new again) and signed-in user (put aside, the login panel opens), named
        // by their place in it.
        var dataFolder = Path.GetDirectoryName(PlayerPrefs.filePath) ?? "";
        var files = new List<(string file, string backup)>();
        if (PlayerPrefs.putAsideAs is { } prefsBackup && !s_prefsPutAsideTold.value)
        {
            s_prefsPutAsideTold.value = true;
            files.Add((Path.GetFileName(PlayerPrefs.filePath), Path.GetFileName(prefsBackup)));
        }
        if (!s_namesPutAsideTold.value)
        {
            s_namesPutAsideTold.value = true;
            var accounts = DesktopQenAccounts.current;
            foreach (var (kept, backup) in new[] { (accounts.path, accounts.putAsideAs), (accounts.signedInPath, accounts.signedInPutAsideAs) })
                if (backup is not null) files.Add((Path.GetRelativePath(dataFolder, kept), Path.GetFileName(backup)));
        }
        if (files.Count > 0) groups.Add(new(dataFolder, files));
        if (recordsPutAside is { files.Count: > 0 } put) groups.Add(put);
        recordsPutAside = null;
        if (groups.Count == 0) return;
        var message = string.Join("\n", groups.Select(g => CultureManager.Format(CultureManager.Tr.ui(kPutAsideMessage), g.folder) + "\n"
            + string.Join("\n", g.files.Select(f => CultureManager.Format(CultureManager.Tr.ui(kPutAsideLine), f.file, f.backup)))));
        GameTipControl.Instance?.ShowTip(CultureManager.Tr.ui(kPutAsideTitle), message, false, null, null);
    }
}
