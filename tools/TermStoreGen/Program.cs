/*
 * Builds the app's text resources from word tables compiled into this tool. Main joins the tables
 * of Terms into one sequence of term, English and Chinese, enciphers each text and collects the
 * result in a StoreFile in memory. Files are written only after that: first the term store, then
 * the banned words, then the lists of BadWords. FindRepoRoot supplies the target folder when no
 * argument names one. An edit to a table reaches the resources only when the tool is run again.
 */
using System.Text;
using System.Text.Json;
using Game.core;
using Utils;

namespace TermStoreGen;

/// <summary>
/// Writes the packed translation term store (texts enciphered per term and language with the table's default
/// key), the banned-word list and the bad-word filter's lists into the app's resources. Usage: TermStoreGen [assets folder].
/// </summary>
internal static class Program
{
    /// <summary>
    /// Nothing is caught here, so a missing language or a failed write ends the run with an
    /// exception instead of the 0 below. The writes are not undone: if a later one fails, the files
    /// before it have already been replaced.
    /// </summary>
    private static int Main(string[] args)
    {
        var assets = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "src", "App", "assets");
        // The seed is the table class's own constant. Changing it changes the key, so the store
        // has to be generated again.
        var key = LocalizationTable.DeriveKey(LocalizationTable.kDefaultTermStoreKeySeed);
        // FindIndex gives -1 when the code is not listed. The first assignment to texts would then
        // throw, before any file is touched.
        var zh = Array.FindIndex(Terms.kLanguages, l => l.code == "zh");
        var en = Array.FindIndex(Terms.kLanguages, l => l.code == "en");

        var file = new LocalizationTable.StoreFile();
        // Keeps the order of kLanguages, so entry i here names the language of slot i in each
        // term's array.
        foreach (var (code, name) in Terms.kLanguages) file.languages.Add(new LocalizationTable.LanguageEntry { code = code, name = name });
        // One array per screen family; each adds its own line here.
        var all = Terms.kTexts
            .Concat(Terms.kHudTexts)
            .Concat(Terms.kExtraFoodTexts)
            .Concat(Terms.kBookTexts)
            .Concat(Terms.kStartupTexts)
            .Concat(Terms.kLobbyTexts)
            .Concat(Terms.kPanelTexts)
            .Concat(Terms.kLobbySettingsTexts)
            .Concat(Terms.kLinkTexts)
            .Concat(Terms.kDemoTexts)
            .Concat(Terms.kPrivateServerTexts)
            .Concat(Terms.kFamilyTexts)
            .Concat(Terms.kFamilyBoardTexts)
            .Concat(Terms.kAnimEditorTexts)
            .Concat(Terms.kTutorialTexts)
            .Concat(Terms.kObjectNames.Select(o => ("objects/" + o.en, o.en, o.zh)));
        // Object names arrive with "objects/" put before their English name, so "Carrot" becomes
        // the term "objects/Carrot". The other rows already carry their full term.
        foreach (var (term, enText, zhText) in all)
        {
            // One slot for each language, in the order of kLanguages. Slots other than en and zh
            // get no text below; Fill keeps them from being null in the JSON.
            var texts = new string[Terms.kLanguages.Length];
            Array.Fill(texts, "");
            // The hash takes the term and the language's index, so the same text is enciphered
            // with different inputs under another term or language. Renaming a term or reordering
            // kLanguages therefore makes entries written earlier unusable, and the whole store
            // must be regenerated.
            texts[en] = StringCipher.EncryptLite(enText, key, StringCipher.SimpleHash(term, (uint)en));
            texts[zh] = StringCipher.EncryptLite(zhText, key, StringCipher.SimpleHash(term, (uint)zh));
            // Assigning by key does not fail on a term that occurs twice: the later row replaces
            // the earlier one, in the order of the Concat calls.
            file.terms[term] = texts;
        }

        var folder = Path.Combine(assets, "Translations");
        // Creates missing parents too, so the assets folder exists by the time cwf.txt is written
        // straight into it.
        Directory.CreateDirectory(folder);
        var storePath = Path.Combine(folder, "TermStore.json");
        File.WriteAllText(storePath, JsonSerializer.Serialize(file, new JsonSerializerOptions { WriteIndented = true }) + "\n", new UTF8Encoding(false));
        var wordsPath = Path.Combine(assets, "cwf.txt");
        // The comma is the separator, so a banned word must not contain one. No newline follows
        // the last word, unlike in the other files, where it would become part of that word for a
        // reader that splits at commas.
        File.WriteAllText(wordsPath, string.Join(",", Terms.kBannedWords), new UTF8Encoding(false));
        Console.WriteLine($"{file.terms.Count} terms → {storePath}; {Terms.kBannedWords.Length} banned words → {wordsPath}");
        Console.WriteLine(BadWords.Write(assets));
        return 0;
    }

    private static string FindRepoRoot()
    {
        // Climbs from the folder of the running program, not the current directory, so the tool
        // can be started from anywhere inside or outside the repository. Parent is null at the
        // drive's root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SurvivalClient.slnx"))) return dir.FullName;
        // No solution file above the program: the default assets path is then taken relative to
        // where the tool was started.
        return Directory.GetCurrentDirectory();
    }
}
