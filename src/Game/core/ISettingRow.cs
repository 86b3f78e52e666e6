namespace Game.core;

/// <summary>
/// A row of a settings panel for one setting: shows the value and reports each change the player makes.
/// The rows are built by the interface and shared by the in-game panel and the lobby's, which knows them by this.
/// </summary>
public interface ISettingRow<T>
{
    void Show(T value, Action<T>? changeCB);
}

/// <summary>The camera-size row, whose toggles can also be made unusable.</summary>
public interface ICameraSizeRow : ISettingRow<int>
{
    void Enable(bool enabled);
}

/// <summary>The Extra Food panel as the lobby shows it before a public game.</summary>
public interface IExtraFoodPanel
{
    /// <summary>Rewarded videos may be offered at all.</summary>
    bool ShowAllowed { get; }

    /// <summary>Shows the panel; its proceed button runs <paramref name="proccedCB"/> and hides it.</summary>
    void Show(Action? proccedCB);
}
