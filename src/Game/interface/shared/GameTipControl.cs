using Engine;

namespace Game.@interface;

/// <summary>
/// The app's one message box, kept for the whole run: a notice with OK and an optional Cancel, or a
/// countdown that runs an action when it ends. The box is made from its template on first use, and again
/// after the scene it belonged to has gone.
/// </summary>
public sealed class GameTipControl : Component
{
    /// <summary>The title of the game's notices.</summary>
    public const string kTipTitle = "游戏提示";

    private static readonly RunInstance<GameTipControl> s_kept = new(duplicateLog: "重复加载：GameTipControl");

    /// <summary>The box template; the registered one unless set.</summary>
    public GameObject? _tipObj;
    private Transform? _tipNode;

    /// <summary>The kept control; none until the boot list made it.</summary>
    public static GameTipControl? Instance => s_kept.instance;

    /// <summary>The box now shown or last shown, or none (before first use and after its scene ended).</summary>
    public GameTipCanvas? box => _tipNode != null ? _tipNode.gameObject.GetComponent<GameTipCanvas>() : null;

    protected override void Awake()
    {
        if (s_kept.Claim(this) && _tipObj == null) _tipObj = Resources.Load<GameObject>(GameTipCanvas.kTemplate);
    }

    protected override void OnDestroy() => s_kept.Release(this);

    /// <summary>The box with OK and Cancel.</summary>
    public void ShowTip(string title, string msg, Action? sureFc, Action? cancelFc) => ShowTip(title, msg, true, sureFc, cancelFc);

    public void ShowTip(string title, string msg, bool showCancel, Action? sureFc, Action? cancelFc) =>
        Show(b => b.Show(title, msg, showCancel, sureFc, cancelFc));

    /// <summary>The countdown form: the seconds from <paramref name="time"/> down to 0, then the action.</summary>
    public void ShowTimer(string tip, int time, Action? overFc) => Show(b => b.Show(tip, time, overFc));

    /// <summary>Shows on the box, made when there is none, then puts it after its siblings so it is drawn on top.</summary>
    private void Show(Action<GameTipCanvas> show)
    {
        if (_tipNode == null)
        {
            if (_tipObj == null)
            {
                Debug.LogError("The message box has no template.");
                return;
            }
            _tipNode = Instantiate(_tipObj).transform;
        }
        var canvas = _tipNode!.gameObject.GetComponent<GameTipCanvas>();
        if (canvas == null) return;
        show(canvas);
        _tipNode.SetAsLastSibling();
    }
}
