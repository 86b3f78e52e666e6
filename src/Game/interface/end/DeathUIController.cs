using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using Game.session;
using Game.world;

namespace Game.@interface;

/// <summary>
/// The death screen: the age reached, the life score and the cause of the end of a life (or of an
/// observation), read from the record the session filled. OK returns to the lobby once the screen has
/// shown for a second.
/// </summary>
public sealed partial class DeathUIController : Component
{
    /// <summary>Sessions at least this long may ask for the rate-the-app box.</summary>
    public const float kRatingSessionSeconds = 900;
    private const float kOkDelaySeconds = 1;

    public Text? titleText;
    public Text? ageLabelText;
    public Text? ageValueText;
    public Text? reasonLabelText;
    public Text? reasonValueText;
    public GameObject? lifeScoreView;
    public Text? lifeScoreLabel;
    public Text? lifeScoreValue;
    public Button? okButton;

    protected override void Start() => StartCoroutine(Show());

    private IEnumerator Show()
    {
        var info = PlayerDeathInfoManager.instance;
        if (info.observerMode)
        {
            Hide(ageLabelText);
            Hide(ageValueText);
            lifeScoreView?.SetActive(false);
            SetText(titleText, CultureManager.Tr.ui("Ending Observation"));
        }
        else
        {
            SetText(ageValueText, AgeText(info.deathAge));
            lifeScoreView?.SetActive(true);
            SetText(lifeScoreLabel, CultureManager.Tr.ui("Life Score:"));
            var score = LifeScoreManager.singleton?.LifeScore ?? 0;
            SetText(lifeScoreValue, score.ToString(CultureInfo.InvariantCulture));
        }

        if (info.deathReason == EDeathReason.ManuallyQuit && (GameServerManager.singleton?.isObserverMode ?? false))
        {
            Hide(reasonLabelText);
            Hide(reasonValueText);
            OnClicked();
            yield break;
        }
        SetText(reasonValueText, ReasonText(info.deathReason, info.killerRawDescription));

        yield return new WaitForSeconds(kOkDelaySeconds);
        okButton?.onClick.AddListener(OnClicked);
    }

    /// <summary>The OK action: maybe the rating box, then the lobby.</summary>
    public void OnClicked()
    {
        var info = PlayerDeathInfoManager.instance;
        if (!info.tutorialMode && info.sessionTime >= kRatingSessionSeconds && RateAppPrompt.isConfigured)
            RateAppPrompt.ShowOnceAtNextChance();
        SceneManager.LoadScene(SceneNames.kLobby);
    }

    /// <summary>"37 years" for an age of 37.9, every blank a no-break space so the number never stands alone.</summary>
    public static string AgeText(float age)
    {
        var years = ((int)Math.Floor(age)).ToString(CultureInfo.InvariantCulture);
        return CultureManager.Format(CultureManager.Tr.ui("{0:number} years{:player's age}"), years).Replace(' ', '\u00A0');
    }

    /// <summary>The cause as the player reads it; a killer without a description is "Unknown".</summary>
    public static string ReasonText(EDeathReason reason, string? killerRawDescription)
    {
        switch (reason)
        {
            case EDeathReason.NursingHunger: return CultureManager.Tr.ui("Nursing hunger");
            case EDeathReason.Hunger: return CultureManager.Tr.ui("Starvation");
            case EDeathReason.OldAge: return CultureManager.Tr.ui("Old age");
            case EDeathReason.Disconnected: return CultureManager.Tr.ui("Connection lost");
            case EDeathReason.Killed:
            case EDeathReason.Succumbed:
                return CultureManager.Format(CultureManager.Tr.ui("Killed by {0:people or object}"), KillerText(killerRawDescription));
            case EDeathReason.ServerShutdown: return CultureManager.Tr.ui("Server Shutdown");
            case EDeathReason.Apocalypse: return CultureManager.Tr.ui("The Apocalypse");
            case EDeathReason.NobodyAvailable: return CultureManager.Tr.ui("No Players");
            case EDeathReason.TargetUnavailable: return CultureManager.Tr.ui("Player Died");
            // A player's own quit has no cause worth translating.
            case EDeathReason.ManuallyQuit: return "未知";
            case EDeathReason.CursedGlobal:
            case EDeathReason.CursedLocal:
                return CultureManager.Tr.ui("Banishment");
            case EDeathReason.LimitLifespan: return CultureManager.Tr.ui("Lifespan Limit");
            default: return CultureManager.Tr.ui("Unknown");
        }
    }

    private static string KillerText(string? description)
        => string.IsNullOrEmpty(description)
            ? CultureManager.Tr.ui("Unknown")
            : CultureManager.Tr.objects(ObjectManager.TrimComments(description));

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    private static void Hide(Text? text) => text?.gameObject.SetActive(false);
}
