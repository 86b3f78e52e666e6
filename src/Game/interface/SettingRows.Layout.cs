/*
 * Builds the settings rows in code and makes each available under a string key. Register pairs
 * every key with the BuildLayout of one controller, and Load later fetches that controller by the
 * same key, so Register has to come first. Each BuildLayout creates a row, adds its controller to
 * the row's root and stores the toggles in the controller's fields.
 */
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
    /// Looks on the template's root object, so T must be the controller its builder added there; a
    /// missing object or component gives null.
    /// </summary>
    public static T? Load<T>(string template) where T : Component => Resources.Load<GameObject>(template)?.GetComponent<T>();

    /// <summary>Three toggles of one choice, only one of them on.</summary>
    internal static (Toggle, Toggle, Toggle) Choices(GameObject row, (string name, string term) a, (string name, string term) b, (string name, string term) c)
    {
        var group = row.AddComponent<ToggleGroup>();
        Toggle Make((string name, string term) t, int i)
        {
            // The offsets come out as 330, 520 and 710; at width 180 the step of 190 leaves 10
            // units between neighbours.
            var toggle = PanelLayout.TranslatedToggle(row.transform, t.name, t.term, 330 + 190 * i, 180);
            toggle.group = group;
            return toggle;
        }
        return (Make(a, 0), Make(b, 1), Make(c, 2));
    }
}

public sealed partial class FPSUIController
{
    internal static GameObject BuildLayout()
    {
        var row = PanelLayout.Row("FrameRateRow", "Frame rate");
        row.AddComponent<FPSUIController>().lowToggle = PanelLayout.TranslatedToggle(row.transform, "LowFrameRate", "Power saving (30 fps)", 330, 560);
        return row;
    }
}

public sealed partial class CameraSizeUIController
{
    internal static GameObject BuildLayout()
    {
        var row = PanelLayout.Row("CameraSizeRow", "View");
        // Choices returns its toggles by position, so the pairs must stay in near, medium, far
        // order; a swap would still compile.
        var ui = row.AddComponent<CameraSizeUIController>();
        (ui.nearToggle, ui.mediumToggle, ui.farToggle) = SettingRows.Choices(row, ("Near", "Near"), ("Medium", "Medium"), ("Far", "Far"));
        return row;
    }
}

public sealed partial class OrientationUIController
{
    internal static GameObject BuildLayout()
    {
        var row = PanelLayout.Row("OrientationRow", "Screen");
        // In each pair the first string names the object and the second is the term to translate,
        // hence AutoRotate beside Automatic.
        var ui = row.AddComponent<OrientationUIController>();
        (ui.portraitToggle, ui.landscapeToggle, ui.autoToggle) = SettingRows.Choices(row, ("Portrait", "Portrait"), ("Landscape", "Landscape"), ("AutoRotate", "Automatic"));
        return row;
    }
}

public sealed partial class ToggleSettingUIController
{
    /// <summary>
    /// Registered under kMuteSoundTemplate, so that key must be loaded as
    /// ToggleSettingUIController.
    /// </summary>
    internal static GameObject BuildLayout()
    {
        var row = PanelLayout.Row("MuteSoundRow", "Sound");
        row.AddComponent<ToggleSettingUIController>().toggle = PanelLayout.TranslatedToggle(row.transform, "MuteSound", "Mute", 330, 560);
        return row;
    }
}
