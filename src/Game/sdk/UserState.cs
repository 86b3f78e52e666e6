using System.Globalization;
using Engine;

namespace Game.sdk;

/// <summary>The moderation state of an account.</summary>
public enum EUserState
{
    Default = 0,
    Gag = 1,
    Ban = 2,
}

/// <summary>The account's moderation state as the operator's info query last reported it, with its notices.</summary>
public sealed class UserState
{
    public const string kPermanent = "永久";

    /// <summary>The first and last whole seconds since 1970 the calendar holds (years 1 to 9999).</summary>
    private static readonly long kFirstSecond = (DateTime.MinValue.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
    private static readonly long kLastSecond = (DateTime.MaxValue.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    private static readonly RunValue<TimeZoneInfo> s_localZone = new(() => TimeZoneInfo.Local);

    /// <summary>The zone the end of a ban or mute is shown in: the device's own unless a test fixes one.</summary>
    public static TimeZoneInfo localZone
    {
        get => s_localZone.value;
        set => s_localZone.value = value;
    }

    public string? uid;
    public bool isset;
    public EUserState state;
    public string? remark;
    /// <summary>Start of the ban or mute, seconds since 1970-01-01 00:00 UTC.</summary>
    public long time;
    /// <summary>Its length in seconds; 0 is permanent.</summary>
    public long duration;

    /// <summary>The nickname was found illegal.</summary>
    public bool CheckIllegalName() => isset;

    public bool IsGag() => state == EUserState.Gag;

    public bool IsBan() => state == EUserState.Ban;

    /// <summary>
    /// "永久", or the local date and time the ban or mute ends. An end the calendar cannot hold (past the year
    /// 9999, before the year 1, or a start and length whose sum overflows) is as good as never: "永久" as well.
    /// </summary>
    public string GetBanOrGagDate()
    {
        if (duration == 0) return kPermanent;
        if (EndOf(time, duration) is not { } end)
        {
            Debug.LogWarning($"The restriction's end ({time} + {duration} s) is no date; it is shown as {kPermanent}.");
            return kPermanent;
        }
        return TimeZoneInfo.ConvertTimeFromUtc(end, localZone).ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>The UTC end of a restriction, or none when it lies outside the calendar.</summary>
    private static DateTime? EndOf(long start, long length)
    {
        var end = (Int128)start + length;
        if (end < kFirstSecond || end > kLastSecond) return null;
        return DateTime.UnixEpoch.AddSeconds((long)end);
    }

    public string GetBanInfo() => Notice("您的账号({0})已被封禁\r\n", "封禁结束时间:{0}\r\n");

    public string GetGagInfo() => Notice("您的账号({0})已被禁言\r\n", "禁言结束时间:{0}\r\n");

    private string Notice(string head, string end)
    {
        var text = string.Format(CultureInfo.InvariantCulture, head, uid);
        if (!string.IsNullOrEmpty(remark)) text += string.Format(CultureInfo.InvariantCulture, "原因:{0}\r\n", remark);
        return text + string.Format(CultureInfo.InvariantCulture, end, GetBanOrGagDate());
    }
}
