using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.@interface;

/// <summary>What the display's panels share in their layouts: translated toggles and list rows of one height.</summary>
internal static class PanelLayout
{
    public const int kRowHeight = 96;
    /// <summary>The rows' texts, which the offline tutorial's settings show too.</summary>
    public const int kRowTextSize = ScreenLayout.kLetterboxedLeastTextSize;
    /// <summary>A row's columns: its title's left edge and width, and the left edge of its controls.</summary>
    public const float kTitleLeft = 10, kTitleWidth = 300, kControlLeft = 330;
    /// <summary>Upright, a row's title stands above its controls, which start at the title's left edge: the row's height there.</summary>
    public const float kUprightRowHeight = 150;

    /// <summary>
    /// A toggle's label upright: the settings windows shrink by about seven tenths into the upright frame (the
    /// lobby's the most), where this still draws at the least text size, and three choices fit across.
    /// </summary>
    public const int kUprightToggleTextSize = 38;

    /// <summary>
    /// A translated toggle at <paramref name="x"/> in its row, <paramref name="width"/> wide; upright under the
    /// row's title, at <paramref name="uprightX"/> from the row's left edge and <paramref name="uprightWidth"/>
    /// wide (below 0: <paramref name="x"/> moved to the title's edge, and <paramref name="width"/>).
    /// </summary>
    public static Toggle TranslatedToggle(Transform parent, string name, string term, float x, float width, float uprightX = -1, float uprightWidth = -1)
    {
        var toggle = UIFactory.CreateToggle(parent, name, term, false, kRowTextSize);
        TranslatedLabel.Translate(toggle, term);
        toggle.Rect().Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 56));
        if (toggle.GetComponentInChildren<Text>(true) is { } label)
        {
            UprightPlacement.Set(label, label.rectTransform.anchoredPosition, label.rectTransform.sizeDelta);
            label.GetComponent<UprightPlacement>()!.fontSize = kUprightToggleTextSize;
        }
        // Upright, in the lower part of the row, under the title.
        var at = uprightX >= 0 ? uprightX : x - kControlLeft + kTitleLeft;
        return UprightPlacement.Set(toggle, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(at, 10), new Vector2(uprightWidth >= 0 ? uprightWidth : width, 56));
    }

    /// <summary>A row of a vertical list: a fixed height, and a translated title on its left.</summary>
    public static GameObject Row(string name, string title, float height = kRowHeight)
    {
        var row = new GameObject(name);
        var rt = row.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(900, height);
        row.AddComponent<LayoutElement>().preferredHeight = height;
        UprightPlacement.Set(rt, Vector2.Zero, rt.sizeDelta, height + kUprightRowHeight - kRowHeight);
        if (title.Length > 0)
        {
            var label = TranslatedLabel.Create(row.transform, "Title", title, kRowTextSize, ScreenLayout.kTitle);
            label.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(kTitleLeft, 0), new Vector2(kTitleWidth, height));
            UprightPlacement.Set(label, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(kTitleLeft, -4), new Vector2(kTitleWidth + 300, 60));
            label.raycastTarget = false;
        }
        return row;
    }

    /// <summary>A vertical list that lines its children up from the top, each as high as it asks.</summary>
    public static RectTransform List(Transform parent, string name, float spacing = 8)
    {
        var list = UIFactory.CreateElement(parent, name);
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        group.spacing = spacing;
        return list;
    }
}
