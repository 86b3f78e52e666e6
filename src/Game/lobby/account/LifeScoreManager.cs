using System.Collections;
using Engine;
using Game.core;

namespace Game.lobby;

/// <summary>The account's accumulated life score, kept enciphered under the account password.</summary>
public sealed class LifeScoreManager : Component
{
    public const string kLifeScoreTag = "PlayerLifeScore";

    private static readonly RunInstance<LifeScoreManager> s_kept = new();
    private bool m_initialized;
    private int m_lifeScore;

    /// <summary>The registered instance; none before the start-up scene made it.</summary>
    public static LifeScoreManager? singleton => s_kept.instance;

    /// <summary>The stored score has been read.</summary>
    public bool Initialized => m_initialized;

    /// <summary>The current score; writing stores it at once.</summary>
    public int LifeScore
    {
        get => m_lifeScore;
        set
        {
            m_lifeScore = value;
            SaveLifeScore();
        }
    }

    protected override void Awake() => s_kept.Claim(this);

    protected override void Start() => StartCoroutine(ReadOnceTheAccountIsKnown());

    // The score is keyed by the account password, which only a good account reply gives.
    private IEnumerator ReadOnceTheAccountIsKnown()
    {
        yield return new WaitUntil(() => AccountManager.singleton?.gameConfig is not null);
        LoadLifeScore();
        m_initialized = true;
    }

    protected override void OnDestroy() => s_kept.Release(this);

    /// <summary>Reads the stored score; 0 when none is stored or it cannot be read.</summary>
    public void LoadLifeScore() =>
        m_lifeScore = Utilities.SecureDeserializeFromPrefs<int>(kLifeScoreTag, AccountManager.userPwd);

    public void SaveLifeScore() =>
        Utilities.SecureSerializeToPrefs(m_lifeScore, kLifeScoreTag, AccountManager.userPwd);
}
