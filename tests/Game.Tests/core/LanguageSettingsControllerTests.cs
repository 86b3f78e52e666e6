/*
 * Checks the dropdown with which a player picks the main or the extra language. Build makes a
 * hidden control with an empty list; Show then fills it, preselects the entry for a code, sets the
 * title and makes it visible. Later picks reach the callback as a pair of the main-language flag
 * and the language code.
 */
using Engine;
using Engine.UI;
using Game.core;

namespace Game.Tests.core;

public sealed class LanguageSettingsControllerTests
{
    private static LanguageSettingsController Build()
    {
        var canvas = UIFactory.CreateCanvas("canvas");
        var control = UIFactory.CreateElement(canvas.transform, "language").gameObject.AddComponent<LanguageSettingsController>();
        control.titleText = UIFactory.CreateText(control.transform, "title", "");
        control.options = UIFactory.CreateDropdown(control.transform, "options", Array.Empty<string>());
        // Starts hidden, so the tests can tell that Show is what makes the control visible.
        control.gameObject.SetActive(false);
        return control;
    }

    /// <summary>
    /// The extra list has None at entry 0, which moves each language down by one: 10 entries
    /// instead of 9, and English at 1 instead of 0. An empty code means English in the main list
    /// and None in the extra one.
    /// </summary>
    [Theory]
    [InlineData(true, "", 0, "English")]
    [InlineData(true, "ru", 5, "Pусский")]
    [InlineData(false, "ja", 8, "日本語")]
    [InlineData(false, "", 0, "None")]
    public void PreselectsWithoutCallingBack(bool first, string code, int entry, string shown)
    {
        using var host = new HeadlessHost(assetsPath: CoreTestSupport.appAssets);
        var control = Build();
        var calls = new List<(bool, string)>();
        control.Show(first, code, (f, c) => calls.Add((f, c)));
        Assert.True(control.gameObject.activeSelf);
        Assert.Equal(entry, control.options!.value);
        Assert.Equal(shown, control.options.options[entry].text);
        Assert.Equal(first ? 9 : 10, control.options.options.Count);
        Assert.Equal(first ? "Main Language:" : "Extra Language:", control.titleText!.text);
        // Preselecting must stay silent, or opening the control would count as a pick.
        Assert.Empty(calls);
    }

    [Fact]
    public void PicksCallBackWithTheCodeAndShowingAgainDropsOldListeners()
    {
        using var host = new HeadlessHost(assetsPath: CoreTestSupport.appAssets);
        // Set before Show, because the title and the None entry are taken in the current language.
        GlobalSettingsManager.instance.firstLanguage = "zh";
        var control = Build();
        var calls = new List<(bool, string)>();
        control.Show(false, "fr", (f, c) => calls.Add((f, c)));
        Assert.Equal("无", control.options!.options[0].text);
        Assert.Equal("额外语言：", control.titleText!.text);
        control.options.value = 7; // "简体中文"
        control.options.value = 0; // "None"
        // None is reported as an empty code, matching the code that preselects it.
        Assert.Equal(new[] { (false, "zh"), (false, "") }, calls);

        control.Show(true, "ko", (f, c) => calls.Add((f, c)));
        control.options.value = 1;
        Assert.Equal((true, "es"), calls[^1]);
        // Two earlier picks plus one: had the listener from the first Show stayed attached, the
        // last pick would have been recorded twice.
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void AnUnsupportedCodeFallsBackToEnglish()
    {
        using var host = new HeadlessHost(assetsPath: CoreTestSupport.appAssets);
        using var logs = new LogCapture();
        var control = Build();
        control.Show(true, "it", (_, _) => { });
        Assert.True(logs.Contains("Unsupported language code: it", ELogLevel.Error));
        Assert.Equal(0, control.options!.value);
        control.Show(false, "it", (_, _) => { });
        // English again, now at entry 1 because None comes first. The fallback is not None,
        // although this list offers it.
        Assert.Equal(1, control.options.value);
    }
}
