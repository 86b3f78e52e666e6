namespace Engine.UI;

/// <summary>
/// The platform's rate-the-app box. The desktop has no store to rate in, so this stand-in only records
/// that the game asked for the box; the store's rating link is a setting, empty on the desktop.
/// </summary>
public static class RateAppPrompt
{
    private static readonly RunValue<string> s_storeRatingLink = new("");
    private static readonly RunValue<int> s_requests = new(0);

    /// <summary>Where the store rates the app; empty when there is none.</summary>
    public static string storeRatingLink
    {
        get => s_storeRatingLink.value;
        set => s_storeRatingLink.value = value ?? "";
    }

    public static bool isConfigured => storeRatingLink.Length > 0;

    /// <summary>How often the game asked for the box in this run.</summary>
    public static int requestCount => s_requests.value;

    /// <summary>Asks the box to show itself once, when the platform sees fit.</summary>
    public static void ShowOnceAtNextChance()
    {
        s_requests.value++;
        Debug.Log("Rate-the-app prompt requested.");
    }
}
