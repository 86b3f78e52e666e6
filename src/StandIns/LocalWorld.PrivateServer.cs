namespace Testing;

/// <summary>
/// A session on one of the private servers that run at this world (its login carries the server's access
/// code): its player counts as that server's while the life lasts, and the life goes by the world settings the
/// server keeps where this small world has them, the speed of hunger and the birth mode. It has none of the
/// others: each life begins in the world as it was at the start, so there are no unvisited parts to clean up,
/// nothing in it decays (decay times and their exceptions), and it has no labyrinth nor road to the east (play modes).
/// </summary>
public sealed partial class LocalWorld
{
    /// <summary>Where hunger's speed and the birth mode stand among a server's six settings (h, m, d, p, s, e).</summary>
    public const int kHungerSetting = 0, kBirthSetting = 4;
    /// <summary>How many times as long a unit of food lasts, by hunger rate: none given and Normal, Slow, Very Slow.</summary>
    public static readonly float[] kFoodLastsBy = { 1, 1, 2, 4 };
    /// <summary>The birth mode whose players are born the first of a new family line, whoever could be their mother.</summary>
    public const int kBornFirstOfLine = 2;

    /// <summary>
    /// The six world settings of the private server with this access code, in the service's order; none when
    /// no server has it. Asked once a player's login with a code is taken, for the life it begins.
    /// </summary>
    public Func<string, IReadOnlyList<int>?>? privateSettings { get; set; }

    // The access code of the private server whose world the player of the current session is in; read by the
    // service's thread, so written whole.
    private volatile string? m_playingOn;
    // The settings the current life goes by; none on the public world.
    private IReadOnlyList<int>? m_settings;

    /// <summary>
    /// The players in the world of the private server with this access code: the player of the session now
    /// served, while its life lasts, when the session's login came with that code. An observer plays no one.
    /// </summary>
    public int PlayersOn(string loginCode)
        => loginCode.Length > 0 && m_playingOn == loginCode && Volatile.Read(ref m_lifeOpen) ? 1 : 0;

    /// <summary>A player's session begins on the server its login names (none for the public world) and takes up its settings.</summary>
    private void EnterServer(string? loginCode)
    {
        m_settings = loginCode is null ? null : privateSettings?.Invoke(loginCode);
        m_playingOn = loginCode;
        if (m_settings is { } s) Log($"private server {loginCode}: settings {string.Join(",", s)}");
    }

    private void LeaveServer() => (m_playingOn, m_settings) = (null, null);

    private int Setting(int index) => m_settings is { } s && index < s.Count ? s[index] : 0;

    /// <summary>Seconds of the life that take one unit of food: the world's own pace, slowed by the server's hunger rate (a value it does not know is Normal).</summary>
    private float secondsPerFood => kSecondsPerFood * (Setting(kHungerSetting) is var h && h > 0 && h < kFoodLastsBy.Length ? kFoodLastsBy[h] : 1);

    /// <summary>The server's birth mode makes every life the first of a new family line.</summary>
    private bool bornFirstOfLine => Setting(kBirthSetting) == kBornFirstOfLine;

    /// <summary>The access code a player's login carries; none for the public world or a line that does not read.</summary>
    private static string? PrivateCodeOf(string login) => login.Split(' ') is { Length: 7 } f ? PrivateLoginOf(f[6])?.code : null;
}
