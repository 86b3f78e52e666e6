using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.session;
using Testing;

namespace SessionRunner;

/// <summary>
/// The Extra Food panel before the session (--extra-food): the scripted advert manager is installed with the
/// chosen outcome, the panel is shown over the lobby, and its proceed button loads the game scene. Every new
/// line of the panel is printed after "extra food: ", and the items taken into the session after
/// "extra food items: ". Headless, the runner presses the panel's buttons itself: one advert when one is
/// offered, then, once its result is in, proceed. In the window the player presses them.
/// </summary>
internal sealed class ExtraFoodStep
{
    public const string kWatched = "watched", kCancelled = "cancelled", kNone = "none";

    private readonly ScriptedAdManager m_adverts;
    private ExtraPlayBenefitsUIController? m_panel;
    private string m_lastLine = "";
    private int m_answeredBefore;
    private EState m_state = EState.Offer;

    private enum EState { Offer, Waiting, Settling, Done }

    /// <summary>Installs the advert manager for the outcome; call after the boot list.</summary>
    public ExtraFoodStep(string outcome)
    {
        m_adverts = new ScriptedAdManager { available = outcome != kNone, watched = outcome == kWatched }.Install();
    }

    /// <summary>Shows the panel on a canvas of its own over the scene just loaded.</summary>
    public void Show(TextWriter output)
    {
        var canvas = UIFactory.CreateCanvas("ExtraFoodCanvas", new System.Numerics.Vector2(1920, 1080), 1, sortingOrder: 10);
        var template = Resources.Load<GameObject>(ExtraPlayBenefitsUIController.kTemplate)!;
        m_panel = EngineObject.Instantiate(template, canvas.transform).GetComponent<ExtraPlayBenefitsUIController>()!;
        m_panel.Show(() =>
        {
            m_state = EState.Done;
            output.WriteLine("extra food items: [" + string.Join(", ", GlobalSettingsManager.instance.extraPlayBenefitItems ?? new List<int>()) + "]");
            output.Flush();
            SceneManager.LoadScene(GameScene.kName);
        });
    }

    /// <summary>After each frame: prints a new line of the panel; headless, presses its buttons.</summary>
    public void Check(TextWriter output, bool pressButtons)
    {
        if (m_panel == null || m_state == EState.Done) return;
        var line = m_panel.buttonDescriptionText?.text ?? "";
        if (line.Length > 0 && line != m_lastLine)
        {
            m_lastLine = line;
            output.WriteLine("extra food: " + line);
            output.Flush();
        }
        if (!pressButtons) return;
        switch (m_state)
        {
            case EState.Offer when m_panel.playAdsButton is { interactable: true } play:
                m_answeredBefore = m_adverts.answered;
                play.onClick.Invoke();
                m_state = EState.Waiting;
                break;
            case EState.Offer:
            case EState.Settling:
                m_panel.proceedButton?.onClick.Invoke();
                break;
            case EState.Waiting when m_adverts.answered > m_answeredBefore:
                // The result went to the main-thread queue, which has drained by the end of the next frame.
                m_state = EState.Settling;
                break;
        }
    }
}
