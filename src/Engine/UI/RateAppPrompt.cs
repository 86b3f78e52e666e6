using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The platform's rate-the-app request. The game asks for the box once at its next chance
/// (<see cref="ShowOnceAtNextChance"/> sets the show-once flag); a screen that may show it then clears the
/// flag and opens the <see cref="RateBox"/>. The store's rating link is a setting, empty on the desktop.
/// </summary>
public static class RateAppPrompt
{
    private static readonly RunValue<string> s_storeRatingLink = new("");
    private static readonly RunValue<int> s_requests = new(0);
    private static readonly RunValue<bool> s_showOnce = new(false);

    /// <summary>Where the store rates the app; empty when there is none.</summary>
    public static string storeRatingLink
    {
        get => s_storeRatingLink.value;
        set => s_storeRatingLink.value = value ?? "";
    }

    public static bool isConfigured => storeRatingLink.Length > 0;

    /// <summary>How often the game asked for the box in this run.</summary>
    public static int requestCount => s_requests.value;

    /// <summary>The box is to be shown at the next chance.</summary>
    public static bool showOnce
    {
        get => s_showOnce.value;
        set => s_showOnce.value = value;
    }

    /// <summary>Asks the box to show itself once, at the next chance a screen gives it.</summary>
    public static void ShowOnceAtNextChance()
    {
        s_requests.value++;
        s_showOnce.value = true;
        Debug.Log("Rate-the-app prompt requested.");
    }
}

/// <summary>
/// The rate-the-app box: a title, a message and three buttons, rate (opens the store's rating link when there
/// is one), postpone and reject. After rate or reject the player is not asked again on this device
/// (stored under <see cref="kNeverAgainKey"/>). One box lives for the run on a persistent object made from
/// the template <see cref="kTemplate"/>.
/// </summary>
public sealed class RateBox : Component
{
    public const string kTemplate = "UI/RateBox";
    public const string kNeverAgainKey = "RateBoxNeverAgain";

    private static readonly RunInstance<RateBox> s_kept = new();

    public GameObject? window;
    public Text? titleText;
    public Text? messageText;
    public Button? rateButton;
    public Button? postponeButton;
    public Button? rejectButton;

    /// <summary>The box of the run, or none before one was made.</summary>
    public static RateBox? instance => s_kept.instance;

    public bool isShown => window != null && window.activeSelf;

    protected internal override void Awake()
    {
        if (!s_kept.Claim(this)) return;
        window?.SetActive(false);
        rateButton?.onClick.AddListener(OnRate);
        postponeButton?.onClick.AddListener(Hide);
        rejectButton?.onClick.AddListener(() => { NeverAgain(); Hide(); });
    }

    protected internal override void OnDestroy() => s_kept.Release(this);

    /// <summary>Opens the box with these texts, unless the player rated or declined before.</summary>
    public void Show(string title, string message, string rate, string postpone, string reject)
    {
        if (PlayerPrefs.GetInt(kNeverAgainKey, 0) == 1)
        {
            Debug.Log("The rate box is not shown: the player has answered it before.");
            return;
        }
        SetText(titleText, title);
        SetText(messageText, message);
        SetText(rateButton, rate);
        SetText(postponeButton, postpone);
        SetText(rejectButton, reject);
        window?.SetActive(true);
    }

    private void OnRate()
    {
        if (RateAppPrompt.isConfigured) Application.OpenURL(RateAppPrompt.storeRatingLink);
        NeverAgain();
        Hide();
    }

    private static void NeverAgain()
    {
        PlayerPrefs.SetInt(kNeverAgainKey, 1);
        PlayerPrefs.Save();
    }

    private void Hide() => window?.SetActive(false);

    private static void SetText(Component? on, string text)
    {
        var label = on is Text t ? t : on?.GetComponentInChildren<Text>(true);
        if (label is not null) label.text = text ?? "";
    }

    /// <summary>Builds the box: a canvas over the screens (under alerts), hidden until shown.</summary>
    public static GameObject Build()
    {
        var canvas = UIFactory.CreateCanvas("RateBox", new Vector2(1920, 1080), 1, 31500);
        var box = canvas.gameObject.AddComponent<RateBox>();
        var shade = UIFactory.CreatePanel(canvas.transform, "RateWindow", new Color(0, 0, 0, 0.5f));
        box.window = shade.gameObject;
        var panel = UIFactory.CreateImage(shade.transform, "Box", UIFactory.kPanelColor);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 520));
        box.titleText = UIFactory.CreateText(panel.transform, "Title", "", 44, UIFactory.kAccentColor, ETextAnchor.MiddleCenter);
        box.titleText.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(1000, 80));
        box.messageText = UIFactory.CreateText(panel.transform, "Message", "", 34, UIFactory.kTextColor, ETextAnchor.MiddleCenter);
        box.messageText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1000, 160));
        box.rateButton = Row(panel.transform, "Rate", -340);
        box.postponeButton = Row(panel.transform, "Postpone", 0);
        box.rejectButton = Row(panel.transform, "Reject", 340);
        return canvas.gameObject;
    }

    private static Button Row(Transform parent, string name, float x)
    {
        var b = UIFactory.CreateButton(parent, name, "", 32);
        b.Rect().Place(new Vector2(0.5f, 0), new Vector2(x, 80), new Vector2(300, 84));
        return b;
    }
}
