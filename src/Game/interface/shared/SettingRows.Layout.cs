using Engine;
using Engine.UI;

namespace Game.@interface;

/// <summary>The templates of the settings rows; a settings panel copies them under its list.</summary>
public static class SettingRows
{
    public const string kFpsTemplate = "UI/Settings/FrameRateRow";
    public const string kCameraSizeTemplate = "UI/Settings/CameraSizeRow";
    public const string kOrientationTemplate = "UI/Settings/OrientationRow";
    public const string kMuteSoundTemplate = "UI/Settings/MuteSoundRow";

    public static void Register()
    {
        Resources.RegisterTemplate(kFpsTemplate, FPSUIController.BuildLayout);
        Resources.RegisterTemplate(kCameraSizeTemplate, CameraSizeUIController.BuildLayout);
        Resources.RegisterTemplate(kOrientationTemplate, OrientationUIController.BuildLayout);
        Resources.RegisterTemplate(kMuteSoundTemplate, ToggleSettingUIController.BuildLayout);
    }

    /// <summary>
    /// A choice's toggle and the step to the next: room for a word such as "Landscape" after the box at the
    /// rows' text size, three across the settings' list; upright, at the toggles' upright size, three across
    /// the in-game settings' narrower upright list (720 units).
    /// </summary>
    private const float kChoiceWidth = 270, kChoiceStep = 280, kUprightChoiceWidth = 230, kUprightChoiceStep = 240;

    public static T? Load<T>(string template) where T : Component => Resources.Load<GameObject>(template)?.GetComponent<T>();

    /// <summary>A row of three toggles of one choice, only one of them on, handed to its controller.</summary>
    internal static GameObject ChoiceRow<T>(string name, string title, (string name, string term) a, (string name, string term) b,
        (string name, string term) c, Action<T, (Toggle, Toggle, Toggle)> assign) where T : Component, new()
    {
        var row = PanelLayout.Row(name, title);
        var ui = row.AddComponent<T>();
        var group = row.AddComponent<ToggleGroup>();
        Toggle Make((string name, string term) t, int i)
        {
            var toggle = PanelLayout.TranslatedToggle(row.transform, t.name, t.term, PanelLayout.kControlLeft + kChoiceStep * i, kChoiceWidth,
                PanelLayout.kTitleLeft + kUprightChoiceStep * i, kUprightChoiceWidth);
            toggle.group = group;
            return toggle;
        }
        assign(ui, (Make(a, 0), Make(b, 1), Make(c, 2)));
        return row;
    }
}

public sealed partial class FPSUIController
{
    internal static GameObject BuildLayout()
    {
        var row = PanelLayout.Row("FrameRateRow", "Frame rate");
        row.AddComponent<FPSUIController>().lowToggle = PanelLayout.TranslatedToggle(row.transform, "LowFrameRate", "Power saving (30 fps)", PanelLayout.kControlLeft, 560);
        return row;
    }
}

public sealed partial class CameraSizeUIController
{
    internal static GameObject BuildLayout() => SettingRows.ChoiceRow<CameraSizeUIController>("CameraSizeRow", "View",
        ("Near", "Near"), ("Medium", "Medium"), ("Far", "Far"), (ui, t) => (ui.nearToggle, ui.mediumToggle, ui.farToggle) = t);
}

public sealed partial class OrientationUIController
{
    internal static GameObject BuildLayout() => SettingRows.ChoiceRow<OrientationUIController>("OrientationRow", "Screen",
        ("Portrait", "Portrait"), ("Landscape", "Landscape"), ("AutoRotate", "Automatic"), (ui, t) => (ui.portraitToggle, ui.landscapeToggle, ui.autoToggle) = t);
}

public sealed partial class ToggleSettingUIController
{
    internal static GameObject BuildLayout()
    {
        var row = PanelLayout.Row("MuteSoundRow", "Sound");
        row.AddComponent<ToggleSettingUIController>().toggle = PanelLayout.TranslatedToggle(row.transform, "MuteSound", "Mute", PanelLayout.kControlLeft, 560);
        return row;
    }
}
