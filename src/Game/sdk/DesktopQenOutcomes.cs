namespace Game.sdk;

/// <summary>
/// What the desktop stand-in of the SDK answers, set by code or by the settings file ("sdkStandIn"). The
/// defaults: initialisation succeeds, "login" opens the login panel (or, while a verified user is signed
/// in, answers with that user), no update, every API present, a network, adverts that play.
/// </summary>
public sealed class DesktopQenOutcomes
{
    /// <summary>The platform game id of the desktop; it names no store channel.</summary>
    public const string kDesktopGameId = "1000000000000000";

    /// <summary>The code of the initialisation result.</summary>
    public int initCode = 1;

    /// <summary>
    /// A fixed answer to "login" other than 1 (-1 failed, -2 cancelled); none, or 1, logs in. Code may set any
    /// code; the settings file only these, since the game ignores most others and its login would never end.
    /// </summary>
    public int? loginCode;

    /// <summary>Log in as this user at once instead of opening the login panel.</summary>
    public string? loginUid;
    public string? loginName;

    /// <summary>The update check's answers in turn (all but the last kept open); empty for no answer.</summary>
    public List<int> updateCodes = new() { 1 };

    /// <summary>The platform record's game id, which chooses the store channel.</summary>
    public string platformGameId = kDesktopGameId;

    /// <summary>The APIs this build has; none means all.</summary>
    public List<string>? supportedApis;

    /// <summary>The "networkState" of "getNetworkState"; "-1" or "" for none.</summary>
    public string networkState = "1";

    /// <summary>The code of "getNetworkState"'s answer (1 answers the state; -1 says it could not be read).</summary>
    public int networkStateCode = 1;

    /// <summary>Codes of the advert APIs by API name; an API not listed answers 1.</summary>
    public Dictionary<string, int> advertCodes = new();

    /// <summary>The answer of the outside store's update page.</summary>
    public int storeUpdateCode = 1;

    /// <summary>
    /// The answer of the game-box jump. A desktop has no game-box app, so the jump opens nothing and says so
    /// (-1, failed): the game then shows the page's address in its message box, as it does for any link the
    /// system cannot open. 1 plays an app that opens it.
    /// </summary>
    public int performCode = -1;

    /// <summary>
    /// The answer of "showExitDialog": 2 (show the game's own exit dialog: the game releases the SDK and quits,
    /// the SDK test console does nothing), 1 (leave: both release the SDK and quit) or -2 (stay).
    /// </summary>
    public int exitDialogCode = ExitDialogCode.SHOW_CUSTOM_EXIT_DIALOG;

    /// <summary>Seconds every answer waits (at least until the next frame).</summary>
    public float delaySeconds;

    /// <summary>
    /// Why these outcomes cannot be the stand-in's (a list or text left null, a login code the login would
    /// not end with), naming the key after <paramref name="prefix"/>; null when they can.
    /// </summary>
    public string? Refusal(string prefix = "")
    {
        var missing = new (string key, object? value)[]
        {
            (nameof(updateCodes), updateCodes), (nameof(advertCodes), advertCodes),
            (nameof(platformGameId), platformGameId), (nameof(networkState), networkState),
        }.FirstOrDefault(e => e.value is null).key;
        if (missing is not null) return $"{prefix}{missing} may not be null (leave it out for its default)";
        if (loginCode is { } code && code is not (LoginStateCode.LOGIN_SUCC or LoginStateCode.LOGIN_FAIL or LoginStateCode.LOGIN_CANCEL))
            return $"{prefix}loginCode must be -1 (failed), -2 (cancelled), or 1 or null (a login)";
        if (exitDialogCode is not (ExitDialogCode.EXIT_APP or ExitDialogCode.CANCEL_EXIT or ExitDialogCode.SHOW_CUSTOM_EXIT_DIALOG))
            return $"{prefix}exitDialogCode must be 1 (leave), -2 (stay) or 2 (the game's own dialog)";
        return null;
    }
}
