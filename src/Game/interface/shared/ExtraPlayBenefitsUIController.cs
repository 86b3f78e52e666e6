using System.Collections;
using Engine;
using Engine.UI;
using Game.core;
using Game.sdk;

namespace Game.@interface;

/// <summary>
/// The Extra Food panel shown before a game: each rewarded video watched to the end earns the next food item
/// for the next life, a wild onion, a carrot and a banana in that order, at most three at a time. The items live
/// for the run in <see cref="GlobalSettingsManager.extraPlayBenefitItems"/>, where 0 marks one already eaten.
/// </summary>
public sealed partial class ExtraPlayBenefitsUIController : Component
{
    /// <summary>The items, by object id.</summary>
    public enum EItem
    {
        None = 0,
        Onion = 808,
        Carrot = 402,
        Banana = 2143,
    }

    private const int kSlots = 3;
    private const string kAdSource = "extra food";

    public Text? titleText;
    public Text? descriptionText;
    public Button? playAdsButton;
    public Text? buttonDescriptionText;
    public Transform? iconRoot;
    public Button? proceedButton;
    private readonly List<Button> m_iconButtons = new();
    private Routine? m_adsPolling;

    /// <summary>Rewarded videos may be offered at all.</summary>
    public bool ShowAllowed => AdUtils.GetManager().isVideoAdAllowed;

    /// <summary>The slot buttons, in slot order.</summary>
    public IReadOnlyList<Button> iconButtons => m_iconButtons;

    protected override void Awake()
    {
        if (iconRoot != null)
            for (var i = 0; i < iconRoot.childCount; i++)
                if (iconRoot.GetChild(i).GetComponent<Button>() is { } button) m_iconButtons.Add(button);
        playAdsButton?.onClick.AddListener(OnPlayAdsClicked);
    }

    protected override void OnEnable()
    {
        if (titleText != null) titleText.text = CultureManager.Tr.ui("Extra Food");
        if (descriptionText != null)
            descriptionText.text = CultureManager.Tr.ui("You can earn extra food which will be used automatically when you are close to dying.");
    }

    protected override void OnDisable() => Clear();

    /// <summary>Shows the panel; its proceed button runs <paramref name="proccedCB"/> and hides it.</summary>
    public void Show(Action? proccedCB)
    {
        gameObject.SetActive(true);
        Clear();
        proceedButton?.onClick.AddListener(() =>
        {
            proccedCB?.Invoke();
            gameObject.SetActive(false);
        });
        RefreshStateFromGlobalSettings();
    }

    private void Clear() => proceedButton?.onClick.RemoveAllListeners();

    private void RefreshStateFromGlobalSettings()
    {
        var items = GlobalSettingsManager.instance.extraPlayBenefitItems;
        SetIconButtons(items);
        SetPlayAdsButtonForNextItem(items);
    }

    /// <summary>A slot's button is live while its item is earned and not yet eaten.</summary>
    private void SetIconButtons(IReadOnlyList<int>? items)
    {
        for (var i = 0; i < m_iconButtons.Count; i++)
            m_iconButtons[i].interactable = items != null && i < items.Count && items[i] != 0;
    }

    /// <summary>The first entry that is 0, else the number of entries; 0 without a list.</summary>
    internal static int FindIndexForNextZero(IReadOnlyList<int>? items)
    {
        if (items == null) return 0;
        for (var i = 0; i < items.Count; i++)
            if (items[i] == 0) return i;
        return items.Count;
    }

    internal static EItem MapIndexToItem(int index) => index switch
    {
        0 => EItem.Onion,
        1 => EItem.Carrot,
        2 => EItem.Banana,
        _ => EItem.None,
    };

    private void SetPlayAdsButtonForNextItem(IReadOnlyList<int>? items) =>
        SetPlayAdsButtonStateAndText((int)MapIndexToItem(FindIndexForNextZero(items)));

    private void SetPlayAdsButtonStateAndText(int itemId)
    {
        if (AdUtils.GetManager().isVideoAdAvailable)
        {
            if (itemId == (int)EItem.None)
            {
                SetPlayAds(false, CultureManager.Tr.ui("Extra food is maxed out for your next game."));
                return;
            }
            var name = (EItem)itemId switch
            {
                EItem.Onion => CultureManager.Tr.ui("an onion"),
                EItem.Carrot => CultureManager.Tr.ui("a carrot"),
                EItem.Banana => CultureManager.Tr.ui("a banana"),
                _ => "",
            };
            SetPlayAds(true, CultureManager.Format(CultureManager.Tr.ui("Play a commercial to get {0} for your next game."), name));
            return;
        }
        SetPlayAds(false, CultureManager.Tr.ui("No Ads Available"));
        StopCoroutine(m_adsPolling);
        m_adsPolling = isActiveAndEnabled ? StartCoroutine(KeepPollingAdsUtilSuccess()) : null;
    }

    private void SetPlayAds(bool interactable, string line)
    {
        if (playAdsButton != null) playAdsButton.interactable = interactable;
        if (buttonDescriptionText != null) buttonDescriptionText.text = line;
    }

    /// <summary>Waits for a video to become available, then refreshes the panel once.</summary>
    private IEnumerator KeepPollingAdsUtilSuccess()
    {
        yield return new WaitUntil(() => AdUtils.GetManager().isVideoAdAvailable);
        m_adsPolling = null;
        RefreshStateFromGlobalSettings();
    }

    /// <summary>
    /// Plays a video. Its result may come on the advert service's own thread, so it is handed to the
    /// main-thread queue and handled in a later frame.
    /// </summary>
    private void OnPlayAdsClicked()
    {
        var mainThread = MyMainThreadManager.instance;
        AdUtils.GetManager().playVideoAd(watched =>
        {
            if (mainThread != null) mainThread.Run(() => OnVideoFinished(watched));
            else Debug.LogError("the advert's result is dropped: there is no main-thread queue");
        });
    }

    private void OnVideoFinished(bool watched)
    {
        if (watched)
        {
            AnalyticsUtils.OnVideoAdPlayed(kAdSource);
            OnAdsPlayedSuccessfully();
        }
        else
        {
            Debug.Log("User cancelled ads video");
            if (this != null) RefreshStateFromGlobalSettings();
        }
    }

    /// <summary>
    /// Fills the first eaten slot, or adds the next one, with its own slot's item. The item is earned even when
    /// the panel has gone meanwhile; only the refresh needs the panel.
    /// </summary>
    private void OnAdsPlayedSuccessfully()
    {
        var settings = GlobalSettingsManager.instance;
        var items = settings.extraPlayBenefitItems ??= new List<int>();
        var index = FindIndexForNextZero(items);
        if (index < kSlots)
        {
            var item = (int)MapIndexToItem(index);
            if (index < items.Count) items[index] = item;
            else items.Add(item);
        }
        if (this != null) RefreshStateFromGlobalSettings();
    }
}
