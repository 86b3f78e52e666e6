using Engine;
using Engine.UI;
using Game.core;

namespace Game.Tests.core;

public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Every text of every registered template, at the size it is built with and, where it fits itself to
    /// its rectangle, at the least size it may shrink to: none is under the least text size. A text whose
    /// size the screen sets later is held by the layout walks instead.
    /// </summary>
    [Fact]
    public void No_template_builds_a_text_under_the_least_text_size()
    {
        using var game = new HeadlessGame();
        var under = new List<string>();
        foreach (var path in Resources.templatePaths.OrderBy(p => p, StringComparer.Ordinal))
        {
            if (Resources.Load<GameObject>(path) is not { } template) continue;
            foreach (var text in template.GetComponentsInChildren<Text>(true))
            {
                var least = text.resizeTextForBestFit ? Math.Min(text.fontSize, text.resizeTextMinSize) : text.fontSize;
                if (least < ScreenLayout.kLeastTextSize) under.Add($"{path}: {PathIn(template, text.transform)} at {least}");
            }
        }
        Assert.True(under.Count == 0, $"Texts under {ScreenLayout.kLeastTextSize} units:\n  " + string.Join("\n  ", under));
    }

    private static string PathIn(GameObject root, Transform t)
    {
        var names = new List<string>();
        for (var at = t; at.gameObject != root && at.hasParent; at = at.parent) names.Add(at.gameObject.name);
        names.Reverse();
        return names.Count == 0 ? root.name : string.Join("/", names);
    }
}
