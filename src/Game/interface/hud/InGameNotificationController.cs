using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.world;

namespace Game.@interface;

/// <summary>
/// The notice panel: slides in at the top with one notice at a time, keeps it between its minimum and maximum
/// time (game time), and shows queued notices in arrival order; it hides itself when the queue is empty.
/// </summary>
public sealed class InGameNotificationController : Component
{
    /// <summary>The least minimum time that lets the player close a notice.</summary>
    public const float kClosableSeconds = 600f;

    /// <summary>One queued notice; a sound position of all +∞ or all −∞ means no sound.</summary>
    public readonly record struct Message(string message, string language, Vector3 soundPos, float minShowSeconds, float maxShowSeconds)
    {
        public bool hasSound => !(IsAll(soundPos, float.PositiveInfinity) || IsAll(soundPos, float.NegativeInfinity));
        private static bool IsAll(Vector3 p, float v) => p.X == v && p.Y == v && p.Z == v;
    }

    public AudioClip? soundClip;
    public Text? contentText;
    public Button? closeButton;
    private Animator? m_animator;
    private bool m_isPlaying;
    private bool m_soundEnabled = true;
    private float m_playMaxTime;
    private float m_playMinTime;
    private readonly Queue<Message> m_msgQueue = new();
    private Routine? m_process;

    public bool soundEnabled
    {
        get => m_soundEnabled && soundClip != null;
        set => m_soundEnabled = value;
    }

    public bool isPlaying => m_isPlaying;
    public int queued => m_msgQueue.Count;
    /// <summary>The notices waiting their turn, first first.</summary>
    public IReadOnlyCollection<Message> pending => m_msgQueue;
    public float playMinTime => m_playMinTime;
    public float playMaxTime => m_playMaxTime;

    protected override void Awake()
    {
        m_animator = GetComponent<Animator>();
        m_isPlaying = false;
        closeButton?.onClick.AddListener(CloseClicked);
    }

    protected override void OnEnable() => m_process = StartCoroutine(Process());

    protected override void OnDisable()
    {
        if (m_process != null) StopCoroutine(m_process);
        m_process = null;
    }

    public void EnqueueMessage(string message, string language, float minShowSeconds, float maxShowSeconds, Vector3 soundPos, bool formatted)
    {
        m_msgQueue.Enqueue(new Message(message, language, soundPos, minShowSeconds, maxShowSeconds));
        if (!gameObject.activeSelf) gameObject.SetActive(true);
    }

    public void CloseClicked() => m_playMaxTime = Time.time;

    public void OnSlideUpAnimDone() => m_isPlaying = false;

    /// <summary>Russian and Portuguese run long and take tighter lines; Chinese and Japanese may be larger.</summary>
    public void AdjustSize(string? language)
    {
        if (contentText == null) return;
        (contentText.lineSpacing, contentText.resizeTextMaxSize) = language switch
        {
            "ru" or "pt" => (0.8f, 60),
            "zh" or "ja" => (1f, 80),
            _ => (1f, 60),
        };
    }

    private IEnumerator Process()
    {
        while (true)
        {
            var now = Time.time;
            if (m_isPlaying)
            {
                if (now >= m_playMaxTime)
                {
                    m_animator?.SetBool(SlideAnimation.kPlay, false);
                    if (m_animator == null) m_isPlaying = false;
                    while (m_isPlaying) yield return null;
                    yield return null;
                    continue;
                }
                if (now >= m_playMinTime && m_msgQueue.Count > 0) m_playMaxTime = now;
            }
            else if (m_msgQueue.Count == 0)
            {
                gameObject.SetActive(false);
                yield break;
            }
            else
            {
                var msg = m_msgQueue.Dequeue();
                if (!string.IsNullOrEmpty(msg.message)) Show(msg, now);
            }
            yield return null;
        }
    }

    private void Show(Message msg, float now)
    {
        AdjustSize(msg.language);
        if (contentText != null) contentText.text = msg.message;
        m_animator?.SetBool(SlideAnimation.kPlay, true);
        m_animator?.SetBool(SlideAnimation.kStay, true);
        m_isPlaying = true;
        closeButton?.gameObject.SetActive(msg.minShowSeconds >= kClosableSeconds);
        m_playMinTime = now + Math.Max(0, msg.minShowSeconds);
        m_playMaxTime = now + Math.Max(0, msg.maxShowSeconds);
        if (soundEnabled && msg.hasSound) SoundDelegationManager.singleton?.PlaySoundClip(msg.soundPos, soundClip, 1);
    }
}
