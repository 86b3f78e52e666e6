/*
 * Sends the private-server requests and carries their replies into the held server records. A
 * public method takes a request context, fills it, builds the request and starts a ProcessRequest
 * overload; Drive waits for the reply, and the overload turns its number code into a result. The
 * callback then writes to the record only if HeldFor agrees, and calls finishCB in either case.
 * The context is shared between these steps: its busy mark keeps it to one request at a time, and
 * its base address remembers the host that answered. FirstSyncRoutine runs beside this and reads
 * the own servers of each account that signs in.
 */
using System.Collections;
using System.Text;
using Engine;

namespace Game.lobby;

public sealed partial class PrivateServerManager
{
    /// <summary>
    /// Unknown fills {0} with the reply's number and {1} with the name of the reply type.
    /// </summary>
    public const string kUnknownCodeLog = "Unknown code {0} in {1}; counted as a failure.";

    /// <summary>The caller's context, made on demand and handed back; false when it is busy (nothing is sent then).</summary>
    private static bool TakeContext(ref PrivateServerRequestContext? context)
    {
        // An idle context is reused as it stands, with its old base address and fields, so each
        // caller must set what its request needs. The busy mark is not set here but by Drive when
        // it begins.
        if (context is null) context = NewContext();
        else if (context.inProgress) return false;
        return true;
    }

    /// <summary>
    /// The uid and password are those of this moment, and TakeContext does not renew them on reuse.
    /// HeldFor later compares this uid with the account then signed in.
    /// </summary>
    private static PrivateServerRequestContext NewContext() => new(AccountManager.userUid, AccountManager.userPwd) { baseUrl = PrivateServerUrl.root };

    /// <summary>
    /// A reply belongs to the account its request was made for: it may change the held records only while they
    /// are that account's and that account is still the one signed in. Otherwise it changes nothing.
    /// </summary>
    private bool HeldFor(PrivateServerRequestContext context, string what)
    {
        // Both tests are needed, because the held records can lag behind the sign-in. If B signs
        // in while A's request is out, m_account is still A until SwitchAccount runs, and only the
        // second test stops the reply; after the switch the first one does too.
        if (context.uuid == m_account && context.uuid == AccountManager.userUid) return true;
        Debug.Log("A private-server " + what + " came for an account whose records are not held; it changes nothing.");
        // The callers still pass the result on, so a Success in finishCB does not prove that a
        // record was changed.
        return false;
    }

    /// <summary>Reads the server's status into its live part (and, for an own running server, its reported settings and name).</summary>
    public bool UpdatePrivateServerStatus(PrivateServerInfo? info, ref PrivateServerRequestContext? context, float delaySeconds, Action<EPrivateServerRequestResult>? finishCB)
    {
        // False means that nothing was sent, and finishCB is then not called.
        if (info is null) return false;
        // Read before TakeContext, which fills the reference and would hide that the context is
        // new.
        var created = context is null;
        if (!TakeContext(ref context)) return false;
        // A status poll keeps talking to the host that answered before.
        if (created) context!.baseUrl = PrivateServerUrl.root;
        // A lambda cannot capture a ref parameter, so the callback works on this local.
        var c = context!;
        (c.serverId, c.loginCode, c.loginHash) = (info.stat1c.serverId, info.stat1c.loginCode, info.dynamic.loginHash);
        // The request is built from the context on this line, so the id, code and hash must
        // already be set.
        StartCoroutine(ProcessRequest(delaySeconds, new GetPrivateServerInfoRequest(c), c, (result, online, status) =>
        {
            if (result == EPrivateServerRequestResult.Success && HeldFor(c, "status"))
            {
                info.dynamic.online = online;
                // A server that is offline or still preparing loses its last known status.
                info.dynamic.status = online == EPrivateServerOnline.Online ? status : null;
                if (online == EPrivateServerOnline.Online && status is not null)
                {
                    // Reported settings are taken over for own servers only; a friend's server
                    // gets just its status and name.
                    if (IsOwnServer(info.stat1c.serverId) && status.settings is not null) UpdateServerLiveSettings(info, status.settings);
                    // The static part is updated only when the name differs, not on every poll.
                    if (!string.Equals(info.stat1c.serverName, status.name, StringComparison.Ordinal))
                    {
                        var renamed = info.stat1c;
                        // A missing name is stored as an empty one.
                        renamed.serverName = status.name ?? "";
                        UpdateServerStatic(info, renamed);
                    }
                }
            }
            // Outside the test above, so the caller also hears of failures and of replies that
            // changed nothing.
            finishCB?.Invoke(result);
        }));
        // True says only that the request was started; its outcome comes through finishCB.
        return true;
    }

    /// <summary>Starts an own server, with a new access code, a cleared world or a first name when asked, and the pending settings.</summary>
    public bool ActivateOwnPrivateServer(PrivateServerInfo? pserver, bool cleanMap, bool resetLoginCode, string? nameOverride,
        ref PrivateServerRequestContext? context, float delaySeconds, Action<EPrivateServerRequestResult>? finishCB)
    {
        // The null test comes first, so a missing server does not create a context.
        if (pserver is null || !TakeContext(ref context)) return false;
        var c = context!;
        // A start begins at the root even when an earlier answer moved this context to another
        // host.
        c.baseUrl = PrivateServerUrl.root;
        var s = pserver.stat1c;
        (c.privateType, c.index, c.expireTime, c.signature) = (s.privateType, s.index, s.expireTime, s.signature);
        c.reset = resetLoginCode;
        c.cleanMap = cleanMap;
        // The name travels as Base64 of its UTF-8 bytes, so "Bob" is sent as "Qm9i". Without an
        // override the field is empty, which also clears a name left from an earlier use of the
        // context.
        c.serverName = string.IsNullOrEmpty(nameOverride) ? "" : Convert.ToBase64String(Encoding.UTF8.GetBytes(nameOverride));
        // Null when no settings are held for this server.
        c.settings = GetOrCreateOwnServerSettings(s.serverId, false)?.pendSettings;
        StartCoroutine(ProcessRequest(delaySeconds, new ActivatePrivateServerRequest(c), c, (result, online, status, hash) =>
        {
            if (result == EPrivateServerRequestResult.Success && HeldFor(c, "start"))
            {
                pserver.dynamic.online = online;
                pserver.dynamic.status = status;
                // Overwritten on each successful reply: while the server is still preparing or
                // offline ProcessRequest hands over an empty hash, and the old one is dropped.
                pserver.dynamic.loginHash = hash ?? "";
                if (online == EPrivateServerOnline.Online && status is not null)
                {
                    var known = pserver.stat1c;
                    // The id, access code and name come from the reply, since a start may have
                    // changed them. Type, index, expiry and signature are carried over from the
                    // known record, because the next start or shutdown sends them again.
                    var now = new PrivateServerStatic
                    {
                        serverId = status.serverId ?? "", ownerUid = "", privateType = known.privateType, loginCode = status.loginCode ?? "",
                        serverName = status.name ?? "", index = known.index, expireTime = known.expireTime, signature = known.signature,
                    };
                    // The static part is replaced only when the reply really changed it.
                    if (!now.Equals(known)) UpdateServerStatic(pserver, now);
                    if (status.settings is not null) UpdateServerLiveSettings(pserver, status.settings);
                }
            }
            finishCB?.Invoke(result);
        }));
        return true;
    }

    /// <summary>Starts a friend's server as a guest; refused for a record without its owner's uid.</summary>
    public bool ActivateFriendPrivateServer(PrivateServerInfo? info, ref PrivateServerRequestContext? context, float delaySeconds, Action<EPrivateServerRequestResult>? finishCB)
    {
        if (info is null) return false;
        // The busy test is made here rather than through TakeContext, so that a record refused
        // below for its missing owner does not create a context.
        if (context is { inProgress: true }) return false;
        if (string.IsNullOrEmpty(info.stat1c.ownerUid))
        {
            Debug.LogError("Owner uid for friend private server: " + info.stat1c.serverId + " is empty.");
            return false;
        }
        // The result can be ignored: a busy context was turned away above, so this call only
        // creates a missing one.
        TakeContext(ref context);
        var c = context!;
        c.baseUrl = PrivateServerUrl.root;
        (c.serverId, c.loginCode, c.loginHash) = (info.stat1c.serverId, info.stat1c.loginCode, info.dynamic.loginHash);
        StartCoroutine(ProcessRequest(delaySeconds, new GuestActivateServerRequest(c, info.stat1c.ownerUid), c, (result, online, status) =>
        {
            if (result == EPrivateServerRequestResult.Success && HeldFor(c, "guest start"))
            {
                info.dynamic.online = online;
                // The login hash stays as it was, because this outcome carries none.
                info.dynamic.status = status;
            }
            finishCB?.Invoke(result);
        }));
        return true;
    }

    /// <summary>Gets or registers the account's login token for the server.</summary>
    public bool RetrievePrivateServerLoginInfo(PrivateServerInfo? info, ref PrivateServerRequestContext? context, float delaySeconds, Action<EPrivateServerRequestResult>? finishCB)
    {
        if (info is null || !TakeContext(ref context)) return false;
        var c = context!;
        c.baseUrl = PrivateServerUrl.root;
        (c.serverId, c.privateType, c.loginCode) = (info.stat1c.serverId, info.stat1c.privateType, info.stat1c.loginCode);
        StartCoroutine(ProcessRequest(delaySeconds, new GetOrRegisterLoginInfoRequest(c, info.stat1c.ownerUid), c, (result, players, hash) =>
        {
            // A full server still tells how many are registered.
            if (result is (EPrivateServerRequestResult.Success or EPrivateServerRequestResult.Failure_registerFull) && HeldFor(c, "login token"))
            {
                // The count is written only for these two results; the other outcomes report 0
                // players, which would wipe a known number.
                info.dynamic.registered = players;
                // When the server is full the hash already held is kept.
                if (result == EPrivateServerRequestResult.Success) info.dynamic.loginHash = hash ?? "";
            }
            finishCB?.Invoke(result);
        }));
        return true;
    }

    /// <summary>Stops an own server; the callback gets the reply's flag.</summary>
    public bool ShutdownOwnPrivateServer(PrivateServerInfo? info, ref PrivateServerRequestContext? context, float delaySeconds, Action<EPrivateServerRequestResult, bool>? finishCB)
    {
        if (info is null || !TakeContext(ref context)) return false;
        var c = context!;
        c.baseUrl = PrivateServerUrl.root;
        var s = info.stat1c;
        (c.privateType, c.index, c.expireTime, c.signature) = (s.privateType, s.index, s.expireTime, s.signature);
        // No record is written here, so HeldFor is not asked; the record shows the stop only after
        // a later status request.
        StartCoroutine(ProcessRequest(delaySeconds, new ShutdownPrivateServerRequest(c), c, (result, success) => finishCB?.Invoke(result, success)));
        return true;
    }

    /// <summary>The number of players on all private servers.</summary>
    public bool RetrieveTotalOnlinePlayers(ref PrivateServerRequestContext? context, Action<EPrivateServerRequestResult, int>? finishCB)
    {
        if (!TakeContext(ref context)) return false;
        var c = context!;
        c.baseUrl = PrivateServerUrl.root;
        // A failure also reports 0 players, so the result must be read to tell it from an empty
        // service.
        StartCoroutine(ProcessRequest(0, new GetSystemSummaryRequest(c), c, (result, players) => finishCB?.Invoke(result, players)));
        return true;
    }

    /// <summary>The own-server sync of the signed-in account: the profile's servers go into its own list, and the first success marks the first sync done.</summary>
    public void RetrieveOwnPrivateServers(Action<EPrivateServerRequestResult, UserProfile?>? finishCB)
    {
        // The sync is the signed-in account's: its own records are held before its profile is asked for.
        if (AccountManager.userUid != m_account) SwitchAccount(AccountManager.userUid);
        // A context of its own for each call: the sync is never refused as busy, and no screen's
        // context is disturbed.
        var c = NewContext();
        StartCoroutine(ProcessRequest(0, new GetUserProfileRequest(c), c, (result, profile) =>
        {
            // Another account is signed in, or its records are held, by now: the profile's servers are not theirs.
            if (result == EPrivateServerRequestResult.Success && HeldFor(c, "profile"))
            {
                // The profile is null when the service answered but found none; that still counts
                // as a successful sync.
                UpdateFromProfile(profile);
                // Set after the profile's servers are taken in; SyncAccount stops trying once it
                // is true.
                firstSyncWithServerDone = true;
            }
            finishCB?.Invoke(result, profile);
        }));
    }

    /// <summary>Scheme, host and port of the URL that answered, the port always written.</summary>
    public static string GetLastAccessedUrl(Uri uri) => PrivateServerUrl.Origin(uri);

    // The driver: one routine per request. It marks the context busy, waits the delay (the GET went out when the
    // request was made), waits for the end, falls back to the root once where the kind does, moves the context's
    // base to the host that answered and calls back with the kind's outcome.

    private delegate bool Fallback<T>(PrivateServerRequest<T> request, out string why) where T : class;

    /// <summary>
    /// Once this is false the response is not null, which the outcome code below relies on when it
    /// reads the reply.
    /// </summary>
    private static bool Failed<T>(PrivateServerRequest<T> request) where T : class => request.anyException || request.response is null;

    /// <summary>
    /// The query is dropped either way: AbsolutePath leaves it out, and a text that is no absolute
    /// URL is cut at its first question mark, so "a/b?x=1" gives "a/b".
    /// </summary>
    private static string PathOf(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url.Split('?')[0];

    /// <summary>
    /// With movesBase the context follows the host that answered. The fallback decides whether a
    /// reply should be asked for again at the root, again builds that second request, and finish
    /// gets the final one. Kinds without a fallback pass the same request as again, which is then
    /// not called.
    /// </summary>
    private IEnumerator Drive<T>(float delaySeconds, PrivateServerRequest<T> request, PrivateServerRequestContext context, bool movesBase,
        Fallback<T>? fallback, Func<PrivateServerRequest<T>> again, Action<PrivateServerRequest<T>> finish) where T : class
    {
        // From here TakeContext refuses this context until the request, and its fallback if there
        // is one, has ended.
        context.inProgress = true;
        if (delaySeconds > 0) yield return new WaitForSeconds(delaySeconds);
        // The request's path names where it goes; its query holds the password and stays out of the log.
        Debug.Log("Use URL: " + context.baseUrl + " to send " + request.GetType().Name + " to " + PathOf(request.url));
        yield return request;
        if (fallback is not null && !context.atRoot && fallback(request, out var why))
        {
            // The context stays busy until the new driver calls back.
            Debug.Log(why);
            // Set before again() runs, because the new request is built from the context. Being at
            // the root also prevents a second fallback, so the chain ends after one.
            context.baseUrl = PrivateServerUrl.root;
            StartCoroutine(Drive(0, again(), context, movesBase, fallback, again, finish));
            yield break;
        }
        // Only a usable answer moves the base, so a host that failed is not remembered. The next
        // status request on this context then goes straight to the host that answered.
        if (movesBase && !Failed(request) && request.responseUri is { } answered) context.baseUrl = GetLastAccessedUrl(answered);
        // Cleared before finish, so that the callback can send its next request on the same
        // context.
        context.inProgress = false;
        finish(request);
    }

    /// <summary>
    /// Logs a code the switch does not know and yields the same result as a failed request, so
    /// callers need no extra case for it.
    /// </summary>
    private static EPrivateServerRequestResult Unknown(int code, string what)
    {
        Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, kUnknownCodeLog, code, what));
        return EPrivateServerRequestResult.Failure_exception;
    }

    /// <summary>
    /// A missing status and a dummy one both count as not running; code 2 with either is reported
    /// as Preparing.
    /// </summary>
    private static bool Running(GameServerInfo? status) => status is { isDummy: false };

    private const EPrivateServerRequestResult kOk = EPrivateServerRequestResult.Success;

    public IEnumerator ProcessRequest(float delaySeconds, GetPrivateServerInfoRequest request, PrivateServerRequestContext context,
        Action<EPrivateServerRequestResult, EPrivateServerOnline, GameServerInfo?> finishCB)
        => Drive(delaySeconds, request, context, true,
            (PrivateServerRequest<GetPrivateServerInfoResponse> r, out string why) =>
            {
                // Written on every call, but logged only when the test below asks for the
                // fallback.
                why = Failed(r) ? "Get exception: " + r.exceptionMsg + " in sending GetPrivateServerInfoRequest. So switch to root."
                    : "Server is offline in the response from " + context.baseUrl + ". So switch to root.";
                // For a status request an offline reply also leads to the root: a host remembered
                // from earlier may no longer be the one that runs the server.
                return Failed(r) || r.response!.online == 0;
            },
            () => new GetPrivateServerInfoRequest(context),
            r =>
            {
                // Offline only fills the argument here; the record is written on Success alone, so
                // a lost connection does not mark a server offline.
                if (Failed(r)) { finishCB(EPrivateServerRequestResult.Failure_exception, EPrivateServerOnline.Offline, null); return; }
                var reply = r.response!;
                // The order of the three arms for code 2 matters. The first removes a null or
                // dummy status, so the second can read its access code; only a running server with
                // the code that was sent reaches Online.
                switch (reply.online)
                {
                    case 0: finishCB(kOk, EPrivateServerOnline.Offline, null); break;
                    case 1: finishCB(kOk, EPrivateServerOnline.Preparing, null); break;
                    case 2 when !Running(reply.status): finishCB(kOk, EPrivateServerOnline.Preparing, null); break;
                    case 2 when !string.Equals(reply.status!.loginCode, context.loginCode, StringComparison.Ordinal):
                        finishCB(EPrivateServerRequestResult.Failure_invalidLogin, EPrivateServerOnline.Offline, null); break;
                    case 2: finishCB(kOk, EPrivateServerOnline.Online, reply.status); break;
                    // A code 3 here logs "Unknown code 3 in GetPrivateServerInfoResponse; counted
                    // as a failure.", although the two start replies do know that number.
                    default: finishCB(Unknown(reply.online, nameof(GetPrivateServerInfoResponse)), EPrivateServerOnline.Offline, null); break;
                }
            });

    public IEnumerator ProcessRequest(float delaySeconds, ActivatePrivateServerRequest request, PrivateServerRequestContext context,
        Action<EPrivateServerRequestResult, EPrivateServerOnline, GameServerInfo?, string> finishCB)
        => Drive(delaySeconds, request, context, true,
            (PrivateServerRequest<ActivatePrivateServerResponse> r, out string why) =>
            {
                why = "Get exception: " + r.exceptionMsg + " in sending ActivatePrivateServerRequest. So switch to root.";
                // Only a failed request falls back; an offline reply to a start is accepted as the
                // answer.
                return Failed(r);
            },
            () => new ActivatePrivateServerRequest(context),
            r =>
            {
                const EPrivateServerOnline off = EPrivateServerOnline.Offline;
                if (Failed(r)) { finishCB(EPrivateServerRequestResult.Failure_exception, off, null, ""); return; }
                var reply = r.response!;
                switch (reply.online)
                {
                    case 0: finishCB(kOk, off, null, ""); break;
                    case 1: finishCB(kOk, EPrivateServerOnline.Preparing, null, ""); break;
                    case 2 when !Running(reply.status): finishCB(kOk, EPrivateServerOnline.Preparing, null, ""); break;
                    // The access code is not compared as it is for a status, because the start may
                    // have asked for a new one; the caller stores the code reported.
                    case 2: finishCB(kOk, EPrivateServerOnline.Online, reply.status, reply.loginHash ?? ""); break;
                    case 3: finishCB(EPrivateServerRequestResult.Failure_expiration, off, null, ""); break;
                    case 4: finishCB(EPrivateServerRequestResult.Failure_rejected, off, null, ""); break;
                    default: finishCB(Unknown(reply.online, nameof(ActivatePrivateServerResponse)), off, null, ""); break;
                }
            });

    /// <summary>
    /// The owner's uid is taken from the first request when the second is built, since it was given
    /// to the request and not put in the context.
    /// </summary>
    public IEnumerator ProcessRequest(float delaySeconds, GuestActivateServerRequest request, PrivateServerRequestContext context,
        Action<EPrivateServerRequestResult, EPrivateServerOnline, GameServerInfo?> finishCB)
        => Drive(delaySeconds, request, context, true,
            (PrivateServerRequest<GuestActivateServerResponse> r, out string why) =>
            {
                why = "Get exception: " + r.exceptionMsg + " in sending GuestActivateServerRequest. So switch to root.";
                return Failed(r);
            },
            () => new GuestActivateServerRequest(context, request.ownerUid),
            r =>
            {
                const EPrivateServerOnline off = EPrivateServerOnline.Offline;
                if (Failed(r)) { finishCB(EPrivateServerRequestResult.Failure_exception, off, null); return; }
                var reply = r.response!;
                switch (reply.online)
                {
                    case 0: finishCB(kOk, off, null); break;
                    case 1: finishCB(kOk, EPrivateServerOnline.Preparing, null); break;
                    case 2 when !Running(reply.status): finishCB(kOk, EPrivateServerOnline.Preparing, null); break;
                    // A guest keeps the code from the invitation, so a running server that reports
                    // another code is a failed login, the same result as code 5.
                    case 2 when !string.Equals(reply.status!.loginCode, context.loginCode, StringComparison.Ordinal):
                        finishCB(EPrivateServerRequestResult.Failure_invalidLogin, off, null); break;
                    case 2: finishCB(kOk, EPrivateServerOnline.Online, reply.status); break;
                    case 3: finishCB(EPrivateServerRequestResult.Failure_expiration, off, null); break;
                    case 4: finishCB(EPrivateServerRequestResult.Failure_rejected, off, null); break;
                    case 5: finishCB(EPrivateServerRequestResult.Failure_invalidLogin, off, null); break;
                    case 6: finishCB(EPrivateServerRequestResult.Failure_invalidTarget, off, null); break;
                    default: finishCB(Unknown(reply.online, nameof(GuestActivateServerResponse)), off, null); break;
                }
            });

    /// <summary>
    /// Login tokens neither fall back nor move the context's base, whichever host answers.
    /// </summary>
    public IEnumerator ProcessRequest(float delaySeconds, GetOrRegisterLoginInfoRequest request, PrivateServerRequestContext context,
        Action<EPrivateServerRequestResult, int, string> finishCB)
        => Drive(delaySeconds, request, context, false, null, () => request, r =>
        {
            if (Failed(r)) { finishCB(EPrivateServerRequestResult.Failure_exception, 0, ""); return; }
            var reply = r.response!;
            switch (reply.code)
            {
                case 0: finishCB(kOk, reply.players, reply.loginHash ?? ""); break;
                case 1: finishCB(EPrivateServerRequestResult.Failure_invalidTarget, 0, ""); break;
                case 2: finishCB(EPrivateServerRequestResult.Failure_invalidLogin, 0, ""); break;
                // The player count is passed on with this failure, because the caller records it.
                case 3: finishCB(EPrivateServerRequestResult.Failure_registerFull, reply.players, ""); break;
                default: finishCB(Unknown(reply.code, nameof(GetOrRegisterLoginInfoResponse)), 0, ""); break;
            }
        });

    /// <summary>
    /// Success with false means that the service answered but its flag was not set; a failed
    /// request gives false as well.
    /// </summary>
    public IEnumerator ProcessRequest(float delaySeconds, ShutdownPrivateServerRequest request, PrivateServerRequestContext context,
        Action<EPrivateServerRequestResult, bool> finishCB)
        => Drive(delaySeconds, request, context, true, null, () => request,
            r => finishCB(Failed(r) ? EPrivateServerRequestResult.Failure_exception : kOk, !Failed(r) && r.response!.success));

    /// <summary>
    /// Success with a null profile means that the reply came without a profile being found.
    /// </summary>
    public IEnumerator ProcessRequest(float delaySeconds, GetUserProfileRequest request, PrivateServerRequestContext context,
        Action<EPrivateServerRequestResult, UserProfile?> finishCB)
        => Drive(delaySeconds, request, context, false, null, () => request,
            r => finishCB(Failed(r) ? EPrivateServerRequestResult.Failure_exception : kOk, !Failed(r) && r.response!.found ? r.response.profile : null));

    public IEnumerator ProcessRequest(float delaySeconds, GetSystemSummaryRequest request, PrivateServerRequestContext context,
        Action<EPrivateServerRequestResult, int> finishCB)
        => Drive(delaySeconds, request, context, true, null, () => request,
            r => finishCB(Failed(r) ? EPrivateServerRequestResult.Failure_exception : kOk, Failed(r) ? 0 : r.response!.players));

    // The first sync

    public const float kSyncRetrySeconds = 5;
    /// <summary>
    /// Counted after the first attempt, so one account gets at most six requests, with 25 seconds
    /// of pauses between them.
    /// </summary>
    public const int kSyncRetries = 5;

    /// <summary>
    /// Once the account request has succeeded, the own servers are read from the service; a failure is tried
    /// again 5 s later, up to 5 times. Each later account in the run reads its own records and is synced the same way.
    /// </summary>
    private IEnumerator FirstSyncRoutine()
    {
        // The account last taken up, whether or not its sync succeeded; the loop then waits for a
        // different uid.
        string? synced = null;
        while (true)
        {
            yield return new WaitUntil(() => AccountManager.singleton is { processing: false, result: EAccountCheckResult.Success } && AccountManager.userUid != synced);
            // Kept in a local, because the signed-in uid can change while the sync is waiting.
            var account = AccountManager.userUid;
            synced = account;
            // Must come before the sync, which ends at once when the held records are not this
            // account's.
            if (account != m_account) SwitchAccount(account);
            yield return SyncAccount(account);
        }
    }

    private IEnumerator SyncAccount(string account)
    {
        // Attempts run from 0 to 5. The loop also ends when a sync from elsewhere has set the
        // flag, or when the account is no longer both held and signed in.
        for (var attempt = 0; attempt <= kSyncRetries && !firstSyncWithServerDone && account == m_account && account == AccountManager.userUid; attempt++)
        {
            if (attempt > 0)
            {
                yield return new WaitForSeconds(kSyncRetrySeconds);
                // Another account may have signed in during the pause: nothing is asked for it with this one's records held.
                if (account != m_account || account != AccountManager.userUid) yield break;
            }
            // Fresh for each attempt, so the callback of an earlier one cannot end this wait.
            var ended = false;
            RetrieveOwnPrivateServers((result, _) =>
            {
                ended = true;
                if (result != EPrivateServerRequestResult.Success) Debug.LogWarning("The private servers could not be read: " + result);
            });
            // Relies on finishCB being called for failures too; without that call the sync would
            // wait here and no later account would be taken up.
            yield return new WaitUntil(() => ended);
        }
    }
}
