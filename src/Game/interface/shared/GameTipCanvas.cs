using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.@interface;

/// <summary>
/// The shared message box itself: a message view (title, message, OK, optional Cancel) or a countdown
/// view that shows the seconds left once a second and then runs its action. Only one thing shows at a
/// time: a new message or countdown ends a running countdown, whose action then never runs.
/// </summary>
public sealed partial class GameTipCanvas : Component
{
    /// <summary>Messages this short are centred; longer ones read from the left.</summary>
    private const int kCentredBelow = 19;

    public GameObject? _txtTip;
    public GameObject? _timerTip;
    public Text? _title;
    public Text? _msg;
    public Text? _timeTxt;
    public GameObject? _closeBtn;
    public Button? _sureBtn;
    private Action? _sucFun;
    private Action? _cancFun;
    private Action? _overFun;
    private int _timer;
    private string _timerStr = "";
    private Routine? m_countdown;

    /// <summary>Seconds the countdown shows now.</summary>
    public int secondsLeft => _timer;

    // Listeners are not copied with the template, so each box connects its own buttons.
    protected override void Awake()
    {
        _sureBtn?.onClick.AddListener(SureBtnCallBack);
        _closeBtn?.GetComponent<Button>()?.onClick.AddListener(CancelBtnCallBack);
    }

    public void Show(string title, string msg, Action? sureFc, Action? cancelFc) => Show(title, msg, true, sureFc, cancelFc);

    public void Show(string title, string msg, bool showClose, Action? sureFc, Action? cancelFc)
    {
        StopCountdown();
        if (_title != null) _title.text = title;
        if (_msg != null)
        {
            _msg.text = msg;
            _msg.alignment = msg.Length < kCentredBelow ? ETextAnchor.MiddleCenter : ETextAnchor.MiddleLeft;
        }
        _sucFun = sureFc;
        _cancFun = cancelFc;
        _closeBtn?.SetActive(showClose);
        PlaceSureButton(showClose);
        _timerTip?.SetActive(false);
        _txtTip?.SetActive(true);
        gameObject.SetActive(true);
    }

    public void Show(string tip, int time, Action? overFc)
    {
        StopCountdown();
        _timerStr = tip;
        _timer = time;
        _txtTip?.SetActive(false);
        _timerTip?.SetActive(true);
        _overFun = overFc;
        gameObject.SetActive(true);
        m_countdown = StartCoroutine(Countdown());
    }

    public void SureBtnCallBack() => CloseAndRun(_sucFun);

    public void CancelBtnCallBack() => CloseAndRun(_cancFun);

    // The value -1 is set in the step that ends the countdown but never drawn: the box closes in that step.
    private IEnumerator Countdown()
    {
        while (true)
        {
            if (_timeTxt != null) _timeTxt.text = CultureManager.Format(_timerStr, _timer.ToString(CultureInfo.InvariantCulture));
            if (_timer < 0)
            {
                m_countdown = null;
                CloseAndRun(_overFun);
                yield break;
            }
            yield return new WaitForSeconds(1);
            _timer--;
        }
    }

    private void StopCountdown()
    {
        if (m_countdown != null) StopCoroutine(m_countdown);
        m_countdown = null;
        _overFun = null;
    }

    // The box closes before the action runs, so an action that shows the next notice is not closed with this one.
    private void CloseAndRun(Action? action)
    {
        gameObject.SetActive(false);
        action?.Invoke();
    }

    // However the box goes away, it forgets what it was showing.
    protected override void OnDisable()
    {
        StopCountdown();
        _sucFun = null;
        _cancFun = null;
        _timer = 0;
        _txtTip?.SetActive(false);
        _timerTip?.SetActive(false);
    }
}
