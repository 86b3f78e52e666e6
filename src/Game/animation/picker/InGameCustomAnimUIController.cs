using Engine;
using Game.world;

namespace Game.animation;

/// <summary>
/// The in-game picker of stored custom animations: entries in tabs of five; choosing one plays it and
/// closes the picker. The animation system gives it its widgets; this keeps the choice and the tabs.
/// </summary>
public sealed class InGameCustomAnimUIController : Component
{
    public const int kEntriesPerTab = 5;

    /// <summary>Raised after the player chose an animation.</summary>
    public readonly EngineEvent animPlayedEvent = new();

    /// <summary>Plays a chosen animation; the interaction manager installs itself here.</summary>
    public Action<string>? playAnimation;

    private readonly List<List<string>> m_tabs = new();
    private int m_activeTab = -1;
    private bool m_initialized;

    public bool open
    {
        get => gameObject.activeSelf;
        set => gameObject.SetActive(value);
    }

    public IReadOnlyList<List<string>> tabs => m_tabs;
    public int activeTab => m_activeTab;
    /// <summary>Tab buttons show only when there is more than one tab.</summary>
    public bool showTabButtons => m_tabs.Count >= 2;

    /// <summary>Fills the picker once from the store.</summary>
    public void Initialize()
    {
        if (m_initialized) return;
        m_initialized = true;
        var ids = CustomAnimManager.singleton.index.Keys.ToList();
        for (var i = 0; i < ids.Count; i += kEntriesPerTab) m_tabs.Add(ids.Skip(i).Take(kEntriesPerTab).ToList());
        m_activeTab = m_tabs.Count > 0 ? 0 : -1;
    }

    public void ActivateTab(int index)
    {
        if (index >= 0 && index < m_tabs.Count) m_activeTab = index;
    }

    /// <summary>The player chose an entry of the active tab.</summary>
    public void Choose(int entry)
    {
        if (m_activeTab < 0 || entry < 0 || entry >= m_tabs[m_activeTab].Count) return;
        var guid = m_tabs[m_activeTab][entry];
        if (!string.IsNullOrEmpty(guid)) playAnimation?.Invoke(guid);
        animPlayedEvent.Invoke();
        open = false;
    }
}
