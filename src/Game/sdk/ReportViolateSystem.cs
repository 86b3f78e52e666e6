using System.Collections;
using Engine;
using Game.core;

namespace Game.sdk;

/// <summary>The account's moderation state: one shared record, refreshed in place by every query.</summary>
public static partial class ReportViolateSystem
{
    private static readonly RunValue<UserState> s_userState = new(() => new UserState());

    /// <summary>The last usable answer; the defaults (no restriction) before one came.</summary>
    public static UserState userState
    {
        get => s_userState.value;
        set => s_userState.value = value;
    }

    /// <summary>The report channel number of the store channel.</summary>
    public static int channel => QenSDKManager.Instance?.GetChannel switch
    {
        "taptap" => 12,
        "Morrow" => 13,
        "VeskDorn" => 1,
        _ => 2,
    };

    /// <summary>
    /// Asks the operator for the account's state (with the server and player ids only when both are given) and
    /// calls <paramref name="callback"/> with the shared record once the query has ended; an error or an
    /// unusable reply leaves the record as it was, so it neither imposes nor lifts a restriction.
    /// </summary>
    public static IEnumerator GetUserReportInfo(string uid, string? serverid, string? pid, Action<UserState>? callback)
    {
        var request = new AccountStateRequest(uid, serverid, pid);
        yield return request;
        if (request.anyException) Debug.LogError("[GetUserReportInfo] error : " + request.exceptionMsg);
        else
        {
            Debug.Log("[GetUserReportInfo] respond:" + request.responseText);
            if (request.response is { } answer) Apply(answer, userState);
        }
        callback?.Invoke(userState);
    }

    private static void Apply(AccountStateResponse answer, UserState state)
    {
        if (answer.uid is { } uid) state.uid = uid;
        if (answer.illegalName is { } illegal) state.isset = illegal;
        if (answer.type is { } type) state.state = (EUserState)type;
        if (answer.duration is { } duration) state.duration = duration;
        if (answer.time is { } time) state.time = time;
        if (answer.remark is { } remark) state.remark = remark;
    }
}
