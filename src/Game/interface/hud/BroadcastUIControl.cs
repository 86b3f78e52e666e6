using Engine;
using Engine.UI;

namespace Game.@interface;

/// <summary>
/// The display's ticker line: queued messages scroll across it one after another, each padded with blanks
/// on both sides so it enters at the right edge and leaves at the left. Hidden while it has nothing to show.
/// </summary>
public sealed class BroadcastUIControl : Component
{
    /// <summary>Horizontal scroll per second, in normalised position: a message crosses in about 20 seconds.</summary>
    public float speed = 0.05f;
    public ScrollRect? rect;
    public Text? message;

    private static readonly string _space = new(' ', 77);
    private bool _isDisplaying;
    private readonly Queue<string> msgQueue = new();
    private CanvasGroup? m_group;

    /// <summary>A message is scrolling.</summary>
    public bool isDisplaying => _isDisplaying;

    /// <summary>Whether the line is drawn (it stays active, hidden, between messages).</summary>
    public bool shown => m_group == null || m_group.alpha > 0;

    /// <summary>The messages waiting behind the one that scrolls.</summary>
    public int queued => msgQueue.Count;

    protected override void Start()
    {
        rect = GetComponent<ScrollRect>();
        message = GetComponentInChildren<Text>(true);
    }

    /// <summary>Queues a message; the ticker wakes when it was inactive.</summary>
    public void DisplayMessage(string msg)
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        msgQueue.Enqueue(string.Format("{0}{1}{0}", _space, msg));
    }

    protected override void Update()
    {
        if (rect == null || message == null) return;
        if (msgQueue.Count > 0 && !_isDisplaying) message.text = msgQueue.Dequeue();
        if (string.IsNullOrEmpty(message.text))
        {
            SetShown(false);
            return;
        }
        SetShown(true);
        if (rect.horizontalNormalizedPosition > 1)
        {
            rect.horizontalNormalizedPosition = 0;
            message.text = "";
            _isDisplaying = false;
            return;
        }
        rect.horizontalNormalizedPosition += Time.deltaTime * speed;
        _isDisplaying = true;
    }

    protected override void OnDisable()
    {
        if (rect != null) rect.horizontalNormalizedPosition = 0;
        if (message != null) message.text = "";
        _isDisplaying = false;
    }

    private void SetShown(bool on)
    {
        m_group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        m_group.blocksRaycasts = false;
        m_group.alpha = on ? 1 : 0;
    }
}
