using Engine;

namespace Game.lobby;

/// <summary>The web pages the lobby opens in the browser (settings).</summary>
public static class LobbyPages
{
    public const string kDefaultQuestionnairePage = "https://www.survival-client.example/questionnaire";

    private static readonly RunValue<string> s_questionnaire = new(kDefaultQuestionnairePage);

    /// <summary>The questionnaire form: https, or http on loopback.</summary>
    public static string questionnairePage { get => s_questionnaire.value; set => s_questionnaire.value = StartupPages.Checked(value, "questionnaire page"); }
}
