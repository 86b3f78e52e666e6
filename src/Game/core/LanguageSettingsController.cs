using Engine;
using Engine.UI;

namespace Game.core;

/// <summary>The drop-down through which the player picks the main language, or an extra language with "None".</summary>
public sealed class LanguageSettingsController : Component
{
    /// <summary>A language as offered: its name in its own language and its two-letter code.</summary>
    public readonly record struct LanguageOption(string language, string code);

    public static readonly LanguageOption[] kAllOptions =
    {
        new("English", "en"),
        new("Español", "es"),
        new("Português", "pt"),
        new("Français", "fr"),
        new("Deutsch", "de"),
        new("P\u0443\u0441\u0441\u043A\u0438\u0439", "ru"), // the first letter is the Latin capital P
        new("简体中文", "zh"),
        new("日本語", "ja"),
        new("한국어", "ko"),
    };

    public Text? titleText;
    public Dropdown? options;

    /// <summary>
    /// Shows the control for the main language (<paramref name="firstLanguage"/>) or the extra one with
    /// <paramref name="code"/> preselected; each pick calls <paramref name="changeCB"/>(firstLanguage, code),
    /// with "" for "None".
    /// </summary>
    public void Show(bool firstLanguage, string code, Action<bool, string> changeCB)
    {
        gameObject.SetActive(true);
        if (options is null)
        {
            Debug.LogError("The language control has no drop-down.");
            return;
        }
        options.onValueChanged.RemoveAllListeners();
        options.ClearOptions();
        var entries = new List<string>();
        if (firstLanguage)
        {
            SetTitle(CultureManager.Tr.ui("Main Language:"));
            if (string.IsNullOrEmpty(code)) code = "en";
        }
        else
        {
            SetTitle(CultureManager.Tr.ui("Extra Language:"));
            entries.Add(CultureManager.Tr.ui("None"));
        }
        entries.AddRange(kAllOptions.Select(o => o.language));
        options.AddOptions(entries);

        if (!firstLanguage && string.IsNullOrEmpty(code))
        {
            options.SetValueWithoutNotify(0);
            Listen(firstLanguage, changeCB);
            return;
        }

        var row = Array.FindIndex(kAllOptions, o => o.code == code);
        if (row < 0)
        {
            Debug.LogError("Unsupported language code: " + code);
            row = 0;
        }
        var entry = entries.IndexOf(kAllOptions[row].language);
        if (entry < 0)
        {
            Debug.LogError("Fail to find the language from drop down.");
            entry = 0;
        }
        options.SetValueWithoutNotify(entry); // before the listener: preselecting does not call back
        Listen(firstLanguage, changeCB);
    }

    private void SetTitle(string text)
    {
        if (titleText is not null) titleText.text = text;
    }

    private void Listen(bool firstLanguage, Action<bool, string> changeCB)
    {
        var dropdown = options!;
        dropdown.onValueChanged.AddListener(i =>
        {
            var text = i >= 0 && i < dropdown.options.Count ? dropdown.options[i].text : "";
            var row = Array.FindIndex(kAllOptions, o => o.language == text);
            changeCB?.Invoke(firstLanguage, row < 0 ? "" : kAllOptions[row].code);
        });
    }
}
