using Engine;
using Engine.UI;
using Game.core;

namespace Game.@interface;

/// <summary>
/// The hunger slip: slides in when the own player is hungry, starving (with a repeating sound) or has just
/// eaten to full (for 2 s). A change first slides the shown slip away and shows the next one after that.
/// </summary>
public sealed class HungerSlipController : Component
{
    public enum EState { Full = 0, Normal = 1, Hungery = 2, Starving = 3 }

    private const float kFullSeconds = 2f;

    public Image? slipImage;
    /// <summary>
    /// The words beside the slip's mark: a mark alone does not say what it means, and without a sound device
    /// the starving sound cannot say it either.
    /// </summary>
    public Text? slipText;
    public Sprite? fullSprite;
    public Sprite? hungerySprite;
    public Sprite? starveSprite;
    public AudioSource? hungerSound;
    private Animator? m_animator;
    private EState m_currState;
    private float m_startTime;
    private EState m_nextState;
    private bool m_isPlaying;

    public EState currState => m_currState;
    public EState nextState => m_nextState;

    protected override void Awake()
    {
        m_animator = GetComponent<Animator>();
        m_nextState = EState.Normal;
        SetCurrState(EState.Normal);
    }

    public void Display(int foodStore, int foodCapacity, int delta)
    {
        if (foodStore != foodCapacity)
            SetNextState(foodStore <= 4 ? EState.Starving : foodStore <= 8 ? EState.Hungery : EState.Normal);
        else if (delta >= 1) SetNextState(EState.Full);
    }

    public void OnSlideUpAnimDone() => m_isPlaying = false;

    private void SetNextState(EState state)
    {
        if (state == m_nextState) return;
        gameObject.SetActive(true);
        m_nextState = state;
        m_animator?.SetBool(SlideAnimation.kPlay, false);
        // Nothing is out to slide away: the animation's end would never come.
        if (m_animator == null) m_isPlaying = false;
    }

    protected override void Update()
    {
        if (m_currState == m_nextState)
        {
            if (m_currState == EState.Full && Time.time - m_startTime > kFullSeconds) SetNextState(EState.Normal);
        }
        else if (!m_isPlaying) SetCurrState(m_nextState);
        if (m_currState == EState.Starving && hungerSound != null && !hungerSound.isPlaying) hungerSound.Play();
    }

    private void SetCurrState(EState state)
    {
        m_startTime = Time.time;
        m_currState = state;
        if (state == EState.Normal)
        {
            gameObject.SetActive(false);
            m_isPlaying = false;
            return;
        }
        m_animator?.SetBool(SlideAnimation.kStay, state == EState.Full);
        if (slipImage != null) slipImage.sprite = state switch { EState.Full => fullSprite, EState.Hungery => hungerySprite, _ => starveSprite };
        if (slipText != null) slipText.text = CultureManager.Tr.ui(state switch { EState.Full => "Full", EState.Hungery => "Hungry", _ => "Starving!" });
        m_animator?.SetBool(SlideAnimation.kPlay, true);
        m_isPlaying = true;
    }
}
