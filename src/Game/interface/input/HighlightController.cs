using Engine;
using Game.world;

namespace Game.@interface;

/// <summary>
/// Keeps at most one highlight in the world (one object view or one cell) with an end time. A locked-on
/// highlight is drawn red, never expires and blocks every other highlight until it is cleared.
/// </summary>
public sealed class HighlightController : Component
{
    private static readonly Color kLockedColor = new(1, 0, 0, 1);
    private static readonly Color kNormalColor = new(0, 1, 0, 1);

    /// <summary>One highlight: shown and hidden through the viewer, possibly locked on.</summary>
    public interface IHighlightable
    {
        void SetState(bool on, WorldViewer? viewer);
        bool lockedOn { get; set; }
    }

    /// <summary>A highlight of one object view; it ends its lock when the view is recycled.</summary>
    public sealed class Object : IHighlightable
    {
        private bool m_lockedOn;
        /// <summary>Raised with the entry whenever its object changes.</summary>
        public readonly EngineEvent<Object> coreChangedEvent = new();
        private ObjectController? m_obj;
        private WorldViewer? m_shownBy;
        private readonly Action<ObjectController> m_onRecycle;

        public Object() => m_onRecycle = OnRecycle;

        // A recycled view leaves its highlight group first, so no group keeps a view that went back to its pool.
        private void OnRecycle(ObjectController view)
        {
            if (m_shownBy != null && m_obj != null) m_shownBy!.SetHighlightedObject(m_obj!, false);
            m_shownBy = null;
            m_lockedOn = false;
            obj = null;
        }

        public bool lockedOn { get => m_lockedOn; set => m_lockedOn = value; }

        public ObjectController? obj
        {
            get => m_obj != null ? m_obj : null;
            set
            {
                if (m_obj != null) m_obj!.aboutToRecycleEvent.RemoveListener(m_onRecycle);
                m_obj = value;
                if (value != null) value!.aboutToRecycleEvent.AddListener(m_onRecycle);
                coreChangedEvent.Invoke(this);
            }
        }

        public void SetState(bool on, WorldViewer? viewer)
        {
            if (m_obj == null || viewer == null) return;
            viewer!.SetHighlightedObject(m_obj!, on);
            m_shownBy = on ? viewer : null;
        }
    }

    /// <summary>A highlight of one cell, drawn with the viewer's cell border; never locked on.</summary>
    public sealed class Grid : IHighlightable
    {
        public Vector2Int grid;

        public bool lockedOn { get => false; set { } }

        public void SetState(bool on, WorldViewer? viewer)
        {
            if (viewer != null) viewer!.SetHighlightedGrid(grid, on);
        }
    }

    private WorldViewer? m_viewer;
    private IHighlightable? m_highlighted;
    private float m_timeUntil = float.PositiveInfinity;

    public WorldViewer? viewer => m_viewer != null ? m_viewer : null;
    /// <summary>The current entry, or null.</summary>
    public IHighlightable? current => m_highlighted;
    /// <summary>Game time at which the current entry ends.</summary>
    public float timeUntil => m_timeUntil;

    public void SetViewer(WorldViewer? viewer) => m_viewer = viewer;

    public bool hasLockedOn => m_highlighted is { lockedOn: true };

    /// <summary>Highlights an object for a time (0 or less: until replaced); nothing while a lock holds.</summary>
    public void MarkSingleHighlight(ObjectController? obj, float duration)
    {
        if (hasLockedOn) return;
        if (m_highlighted is Object entry)
        {
            if (!ReferenceEquals(entry.obj, obj))
            {
                entry.SetState(false, viewer);
                entry.obj = obj;
                entry.SetState(true, viewer);
            }
            ResetTime(duration);
            return;
        }
        ReplaceHighlighted(new Object { obj = obj }, duration);
    }

    /// <summary>Highlights a cell for a time (0 or less: until replaced); nothing while a lock holds.</summary>
    public void MarkSingleHighlight(Vector2Int gridPos, float duration)
    {
        if (hasLockedOn) return;
        if (m_highlighted is Grid entry)
        {
            if (entry.grid != gridPos)
            {
                entry.SetState(false, viewer);
                entry.grid = gridPos;
                entry.SetState(true, viewer);
            }
            ResetTime(duration);
            return;
        }
        ReplaceHighlighted(new Grid { grid = gridPos }, duration);
    }

    /// <summary>Locks the highlight on an object (red, never expiring), or clears the lock with null.</summary>
    public void MarkLockedOnHighlight(ObjectController? obj)
    {
        if (obj != null && !hasLockedOn)
        {
            var entry = new Object { lockedOn = true };
            entry.coreChangedEvent.AddListener(e => { if (!e.lockedOn) viewer?.SetHighlightColor(kNormalColor); });
            entry.obj = obj;
            ReplaceHighlighted(entry, float.MaxValue);
            viewer?.SetHighlightColor(kLockedColor);
        }
        else if (obj == null && hasLockedOn) NothingHighlighted(true);
    }

    /// <summary>Clears the highlight; a lock only when asked to.</summary>
    public void NothingHighlighted(bool includeLockedOn)
    {
        if (hasLockedOn)
        {
            if (!includeLockedOn) return;
            viewer?.SetHighlightColor(kNormalColor);
        }
        ReplaceHighlighted(null, -1);
    }

    private void ResetTime(float duration) => m_timeUntil = duration > 0 ? Time.time + duration : float.PositiveInfinity;

    private void ReplaceHighlighted(IHighlightable? entry, float duration)
    {
        m_highlighted?.SetState(false, viewer);
        m_highlighted = entry;
        if (entry is null) return;
        entry.SetState(true, viewer);
        ResetTime(duration);
    }

    protected override void Update()
    {
        if (viewer == null || m_highlighted is null || Time.time <= m_timeUntil) return;
        m_highlighted.SetState(false, viewer);
        m_highlighted = null;
    }
}
