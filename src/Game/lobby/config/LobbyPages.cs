using Engine;

namespace Game.lobby;

/// <summary>The web pages the lobby opens in the browser (settings): the questionnaire form and the government filing page.</summary>
public static class LobbyPages
{
    public const string kDefaultQuestionnairePage = "https://www.survival-client.example/questionnaire";

    public const string kDefaultFilingsPage = "https://www.survival-client.example/filings";

    private static readonly RunValue<string> s_questionnaire = new(kDefaultQuestionnairePage);
    private static readonly RunValue<string> s_filings = new(kDefaultFilingsPage);

    /// <summary>The questionnaire form: https, or http on loopback.</summary>
    public static string questionnairePage { get => s_questionnaire.value; set => s_questionnaire.value = StartupPages.Checked(value, "questionnaire page"); }

    /// <summary>The government filing page of the settings panel: https, or http on loopback.</summary>
    public static string filingsPage { get => s_filings.value; set => s_filings.value = StartupPages.Checked(value, "filings page"); }
}
