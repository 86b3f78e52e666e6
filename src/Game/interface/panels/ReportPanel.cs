using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using Game.sdk;
using Game.world;

namespace Game.@interface;

/// <summary>
/// The report panel of the head-up display: the picked player's id, the reasons, one of the player's recent
/// chat lines for the chat reasons, a free text, and the signed report. Each opening asks the operator for the
/// player's chat lines, account and channel; their answers fill the form as they come. One report is on its
/// way at a time in the run: it is sent from the run's routine runner, so closing the panel (or the display
/// going with its session) neither loses its answer nor lets a second one go before it. An accepted report's
/// unsigned copy goes to the operator from the account manager's object, so it outlives the panel.
/// </summary>
public sealed partial class ReportPanel : Component
{
    public const string kUidPrefix = "当前玩家ID：";
    public const string kEmptyContent = "补充说明为空，请填写后重试";
    public const string kAccepted = "您的举报内容我们会尽快审核,感谢您的支持!";
    public const string kLimit = "您的举报次数已达上限,感谢您的举报!";
    public const string kNotSent = "网络异常，举报未发送，请稍后重试";
    public const string kObserver = "Observer";
    public const string kUnknownServer = "unknown";
    public const int kAcceptedCode = 200, kLimitCode = -1;

    private static readonly RunValue<PlayerController?> s_clickTarget = new((PlayerController?)null);
    // A report is on its way: one press, one report, until its answer came, however often the panel opens.
    private static readonly RunValue<bool> s_sending = new(false);

    /// <summary>
    /// The part of the screen the window keeps to, shrinking to fit it: the whole screen unless the screen
    /// under the panel gives it less (the display, upright, keeps its info line in sight above it).
    /// </summary>
    public RectTransform? room;
    public Text? uidTxt;
    public ToggleGroup? toggleGroup;
    public List<Toggle> toggleLists = new();
    public Button? subButton;
    public GameObject? badWords;
    public Dropdown? badWordsDropdown;
    public InputField? otherTxt;
    public GameObject? tipPanel;
    public GameObject? sucTipTitle;
    public GameObject? failTipTitle;
    public Text? tipsTxt;
    /// <summary>Closes the panel; the result panel's OK closes the result.</summary>
    public Button? closeButton;
    public Button? tipOkButton;

    /// <summary>The player being reported.</summary>
    public PlayerController? targetPlayer;
    /// <summary>The reported player's chat lines.</summary>
    public List<TBadWords> badWordsList = new();
    /// <summary>The reported player's account uid, from the operator; empty until it came.</summary>
    public string m_targetPlayerUID = "";
    /// <summary>The reason toggle that is on.</summary>
    public Toggle? selectedToggle;
    /// <summary>The reported player's channel number, from the operator; "0" until it came.</summary>
    public string _userChannelId = "0";

    // The target as it was when the panel opened, so a player who walks out of view can still be reported.
    private int m_targetId = -1;
    private string m_targetName = "";

    /// <summary>The player last picked in the game; a player whose view has gone reads as none.</summary>
    public static PlayerController? clickTargetPlayer
    {
        get => s_clickTarget.value != null ? s_clickTarget.value : null;
        set => s_clickTarget.value = value;
    }

    /// <summary>The code of the last report's answer, once it came.</summary>
    public int? lastResultCode { get; private set; }

    /// <summary>A report of this run has been sent and its answer has not come yet.</summary>
    private static bool reportOnItsWay => s_sending.value;

    // Listeners are not copied with the template: each copy connects its own buttons when it wakes.
    protected override void Awake()
    {
        subButton?.onClick.AddListener(OnSubmitBtn);
        closeButton?.onClick.AddListener(() => gameObject.SetActive(false));
        tipOkButton?.onClick.AddListener(() => tipPanel?.SetActive(false));
    }

    /// <summary>Each opening starts a fresh form for the player last picked.</summary>
    protected override void OnEnable()
    {
        tipPanel?.SetActive(false);
        badWords?.SetActive(false);
        foreach (var t in toggleLists) t.SetIsOnWithoutNotify(false);
        selectedToggle = null;
        if (otherTxt != null) otherTxt.text = "";
        lastResultCode = null;

        targetPlayer = clickTargetPlayer;
        (m_targetId, m_targetName) = targetPlayer != null ? (targetPlayer.playerId, targetPlayer.displayName) : (-1, "");
        badWordsList.Clear();
        m_targetPlayerUID = "";
        _userChannelId = "0";
        RebuildChatLines();
        if (uidTxt != null) uidTxt.text = kUidPrefix + m_targetId.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(FetchTargetData(m_targetId));
    }

    /// <summary>Submit needs a reason and no report on its way; the chat line list is there for the chat reasons only.</summary>
    protected override void Update()
    {
        selectedToggle = toggleLists.FirstOrDefault(t => t.isOn);
        if (subButton != null) subButton.interactable = selectedToggle != null && !reportOnItsWay;
        badWords?.SetActive(selectedToggle != null && IsChatReason(selectedToggle.name));
    }

    private static bool IsChatReason(string reason) => reason is "1" or "2" or "3";

    private static string serverId => GameServerManager.singleton?.publicServer?.serverId ?? "";

    /// <summary>The operator's answers about the target, in turn: its chat lines, its account, the account's channel.</summary>
    private IEnumerator FetchTargetData(int pid)
    {
        var chat = new ChatLinesRequest(serverId, pid);
        yield return chat;
        badWordsList = chat.anyException ? new List<TBadWords>() : chat.lines;
        RebuildChatLines();
        yield return FetchAccount(pid);
    }

    private void RebuildChatLines()
    {
        if (badWordsDropdown == null) return;
        badWordsDropdown.ClearOptions();
        badWordsDropdown.AddOptions(badWordsList.Select(w => w.GetShowInfo()).ToList());
        badWordsDropdown.SetValueWithoutNotify(0);
        if (badWordsList.Count == 0) badWords?.SetActive(false);
    }

    private IEnumerator FetchAccount(int pid)
    {
        var byId = new PlayerByIdRequest(serverId, pid.ToString(CultureInfo.InvariantCulture));
        yield return byId;
        m_targetPlayerUID = byId.uid ?? "";
        if (m_targetPlayerUID.Length == 0) yield break;
        var channel = new ChannelGetRequest(m_targetPlayerUID);
        yield return channel;
        if (channel.channel is { } c) _userChannelId = c;
    }

    /// <summary>The report's content: the chosen chat line and the free text for the chat reasons, the name for a name, else the free text.</summary>
    public string ReportContent()
    {
        var free = otherTxt?.text ?? "";
        var reason = selectedToggle?.name ?? "";
        if (IsChatReason(reason))
        {
            var at = badWordsDropdown?.value ?? 0;
            var line = at >= 0 && at < badWordsList.Count ? badWordsList[at].content ?? "" : "";
            return line + "|" + free;
        }
        return reason == "4" ? m_targetName : free;
    }

    /// <summary>The current public server's name, else its cached name override, else "unknown".</summary>
    public string GetServerName()
    {
        var server = GameServerManager.singleton?.publicServer;
        if (!string.IsNullOrEmpty(server?.name)) return server.name;
        var extra = server is null ? null : ServerExtraInfoManager.singleton.GetCachedExtraInfo(server.extraAddr, null, false);
        if (extra?.nameOverride?.text is { Length: > 0 } name)
        {
            Debug.Log("serverName: " + name);
            return name;
        }
        return kUnknownServer;
    }

    public void OnSubmitBtn()
    {
        // Each report counts toward the reporter's limit: another press before the answer sends nothing.
        if (selectedToggle == null || reportOnItsWay) return;
        var content = ReportContent();
        if (content.Length == 0)
        {
            ShowResult(false, kEmptyContent);
            return;
        }
        if (!int.TryParse(selectedToggle.name, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            Debug.LogError("a report reason is named " + selectedToggle.name + ", not a number");
            return;
        }
        var players = PlayerManager.singleton;
        var self = players?.selfPlayer;
        var record = new TReportViolate
        {
            role = string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}", m_targetId, serverId, m_targetPlayerUID),
            roleName = m_targetName + "|" + GetServerName(),
            content = content,
            reason = selectedToggle.GetComponentInChildren<Text>(true)?.text ?? "",
            player = QenManager.QenUser.uid ?? "",
            playerName = self != null && !players!.isObserver ? self.displayName : kObserver,
            channelid = _userChannelId,
        };
        // Marked before the report starts: a request refused before anything is sent answers inside the call.
        s_sending.value = true;
        if (subButton != null) subButton.interactable = false;
        Utilities.RoutineRunner.StartRoutine(ReportViolateSystem.ReportViolate(record, (code, message) =>
        {
            s_sending.value = false;
            if (code == kAcceptedCode)
            {
                if (AccountManager.singleton is { } keeper) keeper.StartCoroutine(ReportViolate2Server(record));
                else Debug.LogWarning("[ReportViolate2Server] no account manager: the copy is not sent");
            }
            // A panel gone with its display shows nothing; a closed one opens again on a fresh form.
            if (this != null) OnReported(code, message);
        }));
    }

    private void OnReported(int code, string message)
    {
        lastResultCode = code;
        ShowResult(code == kAcceptedCode, code switch
        {
            kAcceptedCode => kAccepted,
            kLimitCode => kLimit,
            ReportViolateSystem.kNotSentCode => kNotSent,
            _ => message,
        });
    }

    private void ShowResult(bool success, string text)
    {
        tipPanel?.SetActive(true);
        sucTipTitle?.SetActive(success);
        failTipTitle?.SetActive(!success);
        if (tipsTxt != null) tipsTxt.text = text;
    }

    /// <summary>The unsigned copy of an accepted report for the operator; its answer is only logged.</summary>
    public static IEnumerator ReportViolate2Server(TReportViolate reportViolate)
    {
        var request = new PlayerReportRequest(reportViolate);
        yield return request;
        if (request.anyException) Debug.LogError("[ReportViolate2Server] error : " + request.exceptionMsg);
        else Debug.Log("[ReportViolate2Server] respond : " + request.responseText);
    }
}

/// <summary>A control's report action; it does nothing.</summary>
public sealed class ReportEvent : Component
{
    public void SendReport()
    {
    }
}
