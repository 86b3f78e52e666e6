/*
 * Builds the picker's widget tree in code and returns the component with its template, button root
 * and tab fields filled. Build makes the panel, a button template, the column and the tab strip;
 * Tab makes one tab button, and Fit sets up the text of the template and the tabs. No animation
 * button exists yet when Build returns: Initialize clones the template under buttonRoot and
 * attaches the click handlers, so it has to run afterwards.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.animation;

// The picker's widgets: a panel with the column of five animation buttons and, under it, the row of tab buttons.
public sealed partial class InGameCustomAnimUIController
{
    public static readonly Color kPanelColor = new(0.12f, 0.13f, 0.16f, 0.92f);
    private const float kPad = 12, kTabRow = 72;

    /// <summary>Builds the panel under <paramref name="parent"/>; the display places it.</summary>
    public static InGameCustomAnimUIController Build(Transform parent)
    {
        var panel = UIFactory.CreatePanel(parent, "AnimationPicker", kPanelColor);
        var ui = panel.gameObject.AddComponent<InGameCustomAnimUIController>();

        var template = UIFactory.CreateButton(panel.transform, "EntryTemplate", "", 28);
        // The template stays inactive, and Initialize switches on each clone. It hangs on the
        // panel and not under buttonRoot, where ActivateTab would count it as a slot.
        template.gameObject.SetActive(false);
        Fit(template.GetComponentInChildren<Text>(true));
        ui.entryButtonTemplate = template;

        var list = UIFactory.CreateElement(panel.transform, "Buttons");
        // The bottom offset is 12 + 72 + 12 = 96, which clears the tab strip.
        list.Stretch();
        (list.offsetMin, list.offsetMax) = (new Vector2(kPad, kPad + kTabRow + kPad), new Vector2(-kPad, -kPad));
        var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 10;
        ui.buttonRoot = list.transform;

        var tabs = UIFactory.CreateElement(panel.transform, "Tabs");
        // Both anchors then move to the bottom edge, so the strip spans heights 12 to 84 whatever
        // the panel's height.
        tabs.Stretch();
        (tabs.anchorMin, tabs.anchorMax) = (Vector2.Zero, new Vector2(1, 0));
        (tabs.offsetMin, tabs.offsetMax) = (new Vector2(kPad, kPad), new Vector2(-kPad, kPad + kTabRow));
        var row = tabs.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10;
        ui.tabButton_1 = Tab(tabs.transform, 1);
        ui.tabButton_2 = Tab(tabs.transform, 2);
        ui.tabButton_3 = Tab(tabs.transform, 3);
        return ui;
    }

    private static Button Tab(Transform row, int number)
    {
        var tab = UIFactory.CreateButton(row, "TabButton_" + number, number.ToString(System.Globalization.CultureInfo.InvariantCulture), 30);
        Fit(tab.GetComponentInChildren<Text>(true));
        return tab;
    }

    private static void Fit(Text? label)
    {
        // A button without a label is left as it is. Otherwise the font size set at creation
        // becomes the upper bound, so a long name shrinks and a short one does not grow.
        if (label == null) return;
        label.rectTransform.Stretch();
        (label.rectTransform.offsetMin, label.rectTransform.offsetMax) = (new Vector2(10, 4), new Vector2(-10, -4));
        (label.resizeTextForBestFit, label.resizeTextMinSize, label.resizeTextMaxSize) = (true, ScreenLayout.kLeastTextSize, label.fontSize);
    }
}
