namespace Game.sdk;

/// <summary>The moderation state of an account.</summary>
public enum EUserStateType
{
    Normal = 0,
    Gag = 1,
    Ban = 2,
}

/// <summary>The account's moderation state as the account check reports it.</summary>
public sealed class UserState
{
    public EUserStateType state;
    public string accountId = "";
    public string remark = "";
    public string endTime = "";

    public bool IsGag() => state == EUserStateType.Gag;

    public bool IsBan => state == EUserStateType.Ban;

    /// <summary>The notice shown to a muted player, one part per line.</summary>
    public string GetGagInfo()
    {
        var text = $"您的账号({accountId})已被禁言\r\n";
        if (remark.Length > 0) text += $"原因:{remark}\r\n";
        return text + $"禁言结束时间:{endTime}\r\n";
    }
}
