using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Game.sdk;

namespace Game.lobby;

/// <summary>How the last account request ended.</summary>
public enum EAccountCheckResult
{
    Success = 0,
    HeadServerFailed = 2,
    OtherFault = 4,
}

/// <summary>
/// The account of this device for the whole run: its user id, the password the head web service handed out
/// and the game configuration of the last good reply. The start-up road asks for it once the SDK login is done.
/// </summary>
public sealed class AccountManager : Component
{
    public const string kUserUidTag = "UserUid";
    public const string kUserPwdTag = "UserPwd";
    public const string kUidPermanentTag = "UUIDIsPermanent";
    public const string kUidPrefix = "specialAndroid";
    public const int kNoRuleFault = -256;
    public const int kRefusedFault = -255;
    private const string kPayload = " ";
    public const string kSupersededLog = "An account request ended after a newer one had started; its answer is dropped.";

    private static readonly RunInstance<AccountManager> s_kept = new();
    private static readonly RunValue<string?> s_userUid = new((string?)null);
    private static readonly RunValue<string?> s_userPwd = new((string?)null);

    private EAccountCheckResult m_result;
    private int m_headAttempts;
    // Counts the requests started, so a routine overtaken by a newer request leaves the result to it.
    private int m_request;

    /// <summary>The first instance, or none before the start-up scene made it.</summary>
    public static AccountManager? singleton => s_kept.instance;

    /// <summary>The account's user id; setting a value stores it at once. Empty text reads for none.</summary>
    public static string userUid
    {
        get => s_userUid.value ?? "";
        set
        {
            s_userUid.value = value;
            if (value is null) return;
            PlayerPrefs.SetString(kUserUidTag, value);
            PlayerPrefs.Save();
        }
    }

    /// <summary>The account password: in memory only, never stored by this client nor logged.</summary>
    public static string userPwd
    {
        get => s_userPwd.value ?? "";
        set => s_userPwd.value = value;
    }

    public static bool isUidPermanent
    {
        get => true;
        set
        {
            PlayerPrefs.SetInt(kUidPermanentTag, value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }

    public static bool isUidTemporary => false;

    /// <summary>True from the start until a request has ended, so a waiter that comes first waits for it.</summary>
    public bool processing { get; private set; } = true;

    public EAccountCheckResult result
    {
        get => m_result;
        private set
        {
            m_result = value;
            processing = false;
        }
    }

    /// <summary>The detail of an <see cref="EAccountCheckResult.OtherFault"/>; 0 until one occurred.</summary>
    public int errorCode { get; private set; }

    public GameConfig? gameConfig { get; private set; }

    protected override void Awake() => s_kept.Claim(this);

    protected override void Start()
    {
        if (s_kept.instance != this) return;
        if (PlayerPrefs.HasKey(kUserUidTag)) s_userUid.value = PlayerPrefs.GetString(kUserUidTag, "");
        if (PlayerPrefs.HasKey(kUserPwdTag)) s_userPwd.value = PlayerPrefs.GetString(kUserPwdTag, "");
    }

    protected override void OnDestroy() => s_kept.Release(this);

    /// <summary>
    /// Starts one account request: first base URL, then once the other, then a result. A request still running
    /// (the SDK user changed meanwhile) is overtaken: its answer would be the earlier user's.
    /// </summary>
    public void RequestAccount()
    {
        m_headAttempts = 0;
        StartCoroutine(AccountRoutine(++m_request));
    }

    private static bool IsPlayerLoggedIn(out string name, out string rawId)
    {
        if (QenSDKManager.Instance is { } sdk) return sdk.IsPlayerLoggedIn(out name, out rawId);
        name = rawId = "";
        return false;
    }

    private bool Overtaken(int request)
    {
        if (request == m_request) return false;
        Debug.Log(kSupersededLog);
        return true;
    }

    private IEnumerator AccountRoutine(int request)
    {
        processing = true;
        if (!IsPlayerLoggedIn(out var name, out var rawId))
        {
            // The facade's forced login may report without a user; then there is no account to ask for.
            var facade = SdkManager.Instance;
            var reported = facade is null;
            facade?.ForcePlayerLogin(_ => reported = true);
            yield return new WaitUntil(() => reported);
            if (Overtaken(request)) yield break;
            if (!IsPlayerLoggedIn(out name, out rawId))
            {
                Debug.LogError("No SDK user after the forced login; the account cannot be asked for.");
                Fail(kNoRuleFault);
                yield break;
            }
        }
        FormUserId(name, rawId);
        while (processing)
        {
            var head = HeadServerWebRequest.RequestAccount(EAppStore.PlayStore, userUid, kPayload);
            yield return head;
            if (Overtaken(request)) yield break;
            Evaluate(head);
        }
    }

    /// <summary>The user id from the SDK user: a hash of name and raw id, or a kept or new random one without a raw id.</summary>
    private static void FormUserId(string name, string rawId)
    {
        Debug.Log("Player logged in:");
        Debug.Log("  Channel: " + name);
        Debug.Log("  RawUUID: " + rawId);
        if (string.IsNullOrEmpty(rawId))
        {
            Debug.LogWarning("  RawUUID is empty. Use fallback solution.");
            if (string.IsNullOrEmpty(s_userUid.value)) userUid = kUidPrefix + Guid.NewGuid().ToString("D");
            return;
        }
        var old = s_userUid.value;
        var uid = DerivedUserId(name, rawId);
        userUid = uid;
        if (!string.IsNullOrEmpty(old) && old != uid)
        {
            Debug.LogWarning("UserUID changed.");
            Debug.LogWarning("  Old UUID is " + old);
            Debug.LogWarning("  New UUID is " + uid);
        }
    }

    /// <summary>The same on every device for the same SDK user; letters outside ASCII count as "?".</summary>
    public static string DerivedUserId(string name, string rawId)
        => kUidPrefix + "-" + Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(name + rawId)));

    private void Evaluate(HeadServerWebRequest request)
    {
        if (request.anyException)
        {
            Debug.LogError("head server request failed: " + request.exceptionMsg);
            m_headAttempts++;
            if (m_headAttempts < HeadServerWebRequest.headCount) HeadServerWebRequest.SwitchToNextHead();
            else result = EAccountCheckResult.HeadServerFailed;
            return;
        }
        var reply = request.account!;
        switch (reply.result)
        {
            case 0:
                Accept(reply.passwd ?? "", reply.config ?? new GameConfig());
                break;
            case 2:
                Fail(kRefusedFault);
                break;
            default:
                // 1 and every other value have no rule of their own: a fault, never a resend.
                Fail(kNoRuleFault);
                break;
        }
    }

    /// <summary>A good account reply: its password and configuration, and the result Success.</summary>
    internal void Accept(string password, GameConfig config)
    {
        userPwd = password;
        gameConfig = config;
        result = EAccountCheckResult.Success;
    }

    private void Fail(int code)
    {
        errorCode = code;
        result = EAccountCheckResult.OtherFault;
    }
}
