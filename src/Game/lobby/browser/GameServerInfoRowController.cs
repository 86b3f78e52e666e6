/*
 * Turns a GameServerInfo into a browser row that the player can pick. Display stores the server
 * first, because the later steps and the extra information's callback read m_server, then sets
 * version, state, choosability and load. OnRetrievedExtraInfo later adds name, description and
 * priority, and a changed priority is announced to listeners. Start hooks up the toggle and the
 * description button and begins pinging, which from then on stops and restarts as the row is
 * disabled and enabled. A pick reaches the browser through OnSelectionChanged, so it counts only
 * after SetBrowser.
 */
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;

namespace Game.lobby;

/// <summary>
/// One row of the game-server browser: name, version mark, state, load, ping and the short description of
/// the server's extra information; it can be chosen only when the server is compatible and running.
/// </summary>
public sealed partial class GameServerInfoRowController : Component
{
    // The marks' inks are light tints of their colours, so they read on the dark rows and description buttons, and
    // each stays apart from the others and from the white texts.
    public const string kNavyInk = "#A8A8FF", kRedInk = "#FF9999", kBlueInk = "#80C0FF", kPurpleInk = "#E0A0FF";
    /// <summary>
    /// Each opening tag needs kEnd after its text; kFailedText below already holds its own.
    /// </summary>
    public const string kNavy = "<color=" + kNavyInk + ">", kRed = "<color=" + kRedInk + ">", kGreen = "<color=green>",
        kBlue = "<color=" + kBlueInk + ">", kPurple = "<color=" + kPurpleInk + ">", kEnd = "</color>";
    public const string kFailedText = kRed + "..." + kEnd;

    public Text? serverIdText;
    public Text? serverVersionText;
    public Text? serverStateText;
    public Text? serverLoadText;
    public Text? pingTimeText;
    public Text? descriptionText;
    public Image? descriptionBackground;
    public Button? descriptionButton;
    public Toggle? selectToggle;

    /// <summary>(row, new priority): the browser sorts its rows again.</summary>
    public readonly EngineEvent<GameServerInfoRowController, int> priorityChangedEvent = new();

    private GameServerInfo? m_server;
    private GameServerBrowserUIController? m_browser;
    /// <summary>
    /// Set by SetVersion alone: true only when the server's version compares equal to the game's.
    /// </summary>
    private bool m_compatible;
    private int m_priority;
    private ServerExtraInfo? m_extraInfo;
    private bool m_descriptionClickable;
    private Routine? m_pingRoutine;
    /// <summary>
    /// Keeps OnEnable from pinging before Start has set up the row; Start itself begins the first
    /// round.
    /// </summary>
    private bool m_started;

    public GameServerInfo? server => m_server;
    public bool compatible => m_compatible;
    public string? serverId => m_server?.serverId;
    public GameServerInfo.EObserve observe => m_server?.observe ?? GameServerInfo.EObserve.Off;
    public string majorLanguage => m_server?.majorLanguage ?? "";
    public bool descriptionClickable => m_descriptionClickable;

    public int priority
    {
        get => m_priority;
        set
        {
            if (m_priority == value) return;
            m_priority = value;
            priorityChangedEvent.Invoke(this, value);
        }
    }

    public void SetBrowser(GameServerBrowserUIController browser) => m_browser = browser;

    protected override void Start()
    {
        m_started = true;
        if (selectToggle != null)
        {
            // The group is looked up among the parents, so the row must already sit inside the
            // list's ToggleGroup when Start runs; otherwise group is null and the rows do not
            // switch each other off.
            selectToggle.group = GetComponentInParent<ToggleGroup>();
            selectToggle.onValueChanged.AddListener(OnSelectionChanged);
        }
        SetPingTime(-1);
        SetDescription("", false);
        descriptionButton?.onClick.AddListener(OnDescriptionClicked);
        StartPinging();
    }

    protected override void OnEnable()
    {
        if (m_started) StartPinging();
    }

    protected override void OnDisable()
    {
        if (m_pingRoutine is null) return;
        StopCoroutine(m_pingRoutine);
        // Cleared because StartPinging starts a routine only when this is null; without it the row
        // would stay unpinged after being enabled again.
        m_pingRoutine = null;
    }

    private void StartPinging()
    {
        if (m_pingRoutine is null) m_pingRoutine = StartCoroutine(PingRoutine());
    }

    private void OnSelectionChanged(bool on)
    {
        // Only switching on is reported; the row that goes off stays silent.
        if (on) m_browser?.SetSelected(this);
    }

    /// <summary>Switches the row on (selects it).</summary>
    public void Select()
    {
        // Goes through the toggle, so the browser hears of it by OnSelectionChanged. Whether the
        // row may be chosen is not tested here; MaybeSelected answers that.
        if (selectToggle != null) selectToggle.isOn = true;
    }

    /// <summary>Whether the row can be chosen.</summary>
    public bool MaybeSelected() => selectToggle != null && selectToggle.interactable;

    /// <summary>Fills the row from the server; the description arrives later from the extra information.</summary>
    public void Display(GameServerInfo info)
    {
        m_server = info;
        SetText(serverIdText, ColorTextForEvent(NameOf(info)));
        SetVersion(info.version);
        SetState(info);
        // Needs m_compatible from SetVersion, so it must follow it. It sets interactable afresh,
        // so a Disallow lasts only until the next Display.
        UpdateInteractable();
        SetLoad(info);
        // PingRoutine skips these servers, so a time left from an earlier server would stay on the
        // row; SetPingTime blanks the text for them whatever value it gets.
        if (info.online is GameServerInfo.EOnline.Preview or GameServerInfo.EOnline.Dummy) SetPingTime(-1);
        if (string.IsNullOrEmpty(info.extraAddr))
        {
            SetDescription("", false);
            return;
        }
        var url = info.extraAddr;
        // The lambda keeps this call's info, so the answer can be matched against the server the
        // row shows by then.
        ServerExtraInfoManager.singleton.RetrieveExtraInfo(url, info.extraCheckSum, (extra, error) => OnRetrievedExtraInfo(info, extra, error));
    }

    /// <summary>The server's name: its id decoded from Base64 of UTF-8, or the id itself.</summary>
    public static string NameOf(GameServerInfo info)
    {
        var id = info.serverId ?? "";
        return Base64Text.TryDecode(id, out var name) ? name : id;
    }

    private void SetVersion(string? version)
    {
        SetText(serverVersionText, "");
        if (string.IsNullOrEmpty(version))
        {
            m_compatible = false;
            return;
        }
        // Negative means the server's version is ahead of the game's, positive that it is behind.
        // Both block choosing; only 0 makes the row compatible.
        var c = VersionManager.CompareToServerVersion(version);
        if (c < 0) SetText(serverVersionText, CultureManager.Tr.ui("(newer)"));
        else if (c > 0) SetText(serverVersionText, CultureManager.Tr.ui("(older)"));
        m_compatible = c == 0;
    }

    private void SetState(GameServerInfo info)
    {
        if (info.shutdown)
        {
            SetText(serverStateText, kRed + CultureManager.Tr.ui("shutting down") + kEnd);
            return;
        }
        if (info.online is GameServerInfo.EOnline.Preview or GameServerInfo.EOnline.Dummy) SetText(serverStateText, "");
        else if (info.online == GameServerInfo.EOnline.Online && (int)info.ticket <= 2)
            SetText(serverStateText, kGreen + CultureManager.Tr.ui("running") + kEnd);
    }

    private void UpdateInteractable()
    {
        if (selectToggle == null || m_server is null) return;
        selectToggle.interactable = m_compatible && !m_server.shutdown
            && m_server.online is not (GameServerInfo.EOnline.Preview or GameServerInfo.EOnline.Dummy);
    }

    /// <summary>Makes the row unchoosable (the player is not eligible).</summary>
    internal void Disallow()
    {
        if (selectToggle != null) selectToggle.interactable = false;
    }

    private void SetLoad(GameServerInfo info)
    {
        // Observers count towards the load: 12 players and 3 observers with a maximum of 40 give
        // "15 / 40". A Preview server shows "- / 40" instead, or nothing when its maximum is 0.
        var figures = (info.currPlayers + info.currObservers).ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " / " + info.maxPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture);
        switch (info.online)
        {
            case GameServerInfo.EOnline.Preview:
                SetText(serverLoadText, info.maxPlayers > 0 ? "- / " + info.maxPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
                break;
            case GameServerInfo.EOnline.Online:
                SetText(serverLoadText, figures);
                break;
            case GameServerInfo.EOnline.Dummy:
                SetText(serverLoadText, kNavy + figures + kEnd);
                break;
        }
    }

    /// <summary>Event servers' texts are light blue.</summary>
    private string ColorTextForEvent(string text)
        => text.Length > 0 && m_server?.ticket is GameServerInfo.ETicket.EventNoTicket or GameServerInfo.ETicket.EventWithTicket
            ? kBlue + text + kEnd : text;

    private void OnRetrievedExtraInfo(GameServerInfo shown, ServerExtraInfo? extra, string? error)
    {
        // Display may have run again while the request was under way. Comparing references drops
        // an answer meant for an earlier info object, even one with the same server id.
        if (this == null || !ReferenceEquals(shown, m_server)) return;
        if (extra is null)
        {
            Debug.LogWarning("Fail to retrieve extra info: " + error);
            // Not clickable, so an m_extraInfo kept from an earlier answer cannot be opened.
            SetDescription(kFailedText, false);
            return;
        }
        m_extraInfo = extra;
        if (extra.nameOverride?.text is { Length: > 0 } name) SetText(serverIdText, ColorTextForEvent(name));
        // A click opens the long description, so the button works only when there is one.
        SetDescription(ColorTextForEvent(extra.shortDescription?.text ?? ""), !string.IsNullOrEmpty(extra.longDescription?.text));
        // Comes last, so listeners that sort on the event meet a row whose name and description
        // are already filled.
        priority = extra.priority;
    }

    private void SetDescription(string text, bool clickable)
    {
        SetText(descriptionText, text);
        m_descriptionClickable = clickable;
        if (descriptionButton != null) descriptionButton.interactable = clickable;
    }

    /// <summary>Opens the long description when it is a web address.</summary>
    public void OnDescriptionClicked()
    {
        if (!m_descriptionClickable) return;
        LinkOpener.OpenWebPage(m_extraInfo?.longDescription?.text);
    }

    /// <summary>Black for a usable row, grey otherwise; for a template to bind.</summary>
    public void OnInteractableChanged(int state)
    {
        var color = state != 0 ? Color.black : Color.gray;
        // The state and ping texts are not in this list and keep their colour.
        foreach (var t in new[] { serverIdText, serverVersionText, serverLoadText, descriptionText })
            if (t != null) t.color = color;
    }

    public void SetServerLanguageFlag()
    {
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }
}
