/*
 * Takes components through wake, enable, start, frame hooks, disable and destroy, and steps the
 * routines they own. A component enters through Register; it is woken and enabled at once, when
 * its object becomes active, or when the outermost batch closes, and RunStarts later delivers its
 * start. Its slot in m_components is also its key in the per-phase step sets, so the list,
 * m_schedulerIndex and the sets must change together. Callbacks can re-enter these methods, so the
 * wake, enable, disable and start flags change before the matching callback runs.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Keeps every live component and routine, delivers lifecycle calls and runs the per-frame phases that
/// <see cref="GameHost.RunFrame"/> calls in order. Every call into game code is guarded: an exception is
/// logged and the phase goes on with the next component.
/// </summary>
internal sealed class Scheduler
{
    /// <summary>
    /// A component's m_schedulerIndex is its position here. Destruction leaves null in the slot
    /// instead of shifting the list, so the other indices hold until Compact renumbers them.
    /// </summary>
    private readonly List<Component?> m_components = new();
    private int m_holes;
    /// <summary>
    /// Components that have been woken but not yet started. A disabled one stays here until
    /// RunStarts finds it active and enabled.
    /// </summary>
    private readonly List<Component> m_pendingStart = new();
    private readonly List<Component> m_batchPending = new();
    private int m_batchDepth;
    private readonly List<EngineObject> m_destroyQueue = new();
    private readonly List<Routine> m_routines = new();
    private readonly EngineTime m_time;
    // Per phase, the components that take that step: enabled, overriding the hook and not paused.
    private readonly FrameStepSet[] m_steps = { new(), new(), new() };

    public Scheduler(EngineTime time) { m_time = time; }

    public int componentCount => m_components.Count - m_holes;
    public int routineCount => m_routines.Count;

    public IEnumerable<Component> LiveComponents()
    {
        // Walks by index and reads Count afresh, so components registered while a caller is still
        // enumerating are visited too; a foreach over the list would throw on such a change.
        for (var i = 0; i < m_components.Count; i++)
        {
            var c = m_components[i];
            if (c is not null && !c.m_destroyed) yield return c;
        }
    }

    // ---- registration and activation ------------------------------------------------------------

    public void Register(Component c)
    {
        if (c.m_registered) return;
        c.m_registered = true;
        c.m_schedulerIndex = m_components.Count;
        m_components.Add(c);
        if (m_batchDepth > 0) { m_batchPending.Add(c); return; }
        // A component on an inactive object is only recorded here; ChangeActivation wakes it when
        // the object becomes active.
        if (c.gameObject.activeInHierarchy)
        {
            Wake(c);
            Enable(c);
        }
    }

    /// <summary>While a batch is open, new components wait; closing it wakes them all, then enables them all.</summary>
    public void BeginBatch() => m_batchDepth++;

    public void EndBatch()
    {
        // Only the outermost close does the work: with two batches open, the first call takes the
        // depth from 2 to 1 and returns. The depth is already 0 while the callbacks run, so a
        // component registered from an Awake is woken and enabled on the spot.
        if (--m_batchDepth > 0) return;
        for (var i = 0; i < m_batchPending.Count; i++)
        {
            var c = m_batchPending[i];
            if (!c.m_destroyed && c.gameObject.activeInHierarchy) Wake(c);
        }
        for (var i = 0; i < m_batchPending.Count; i++) Enable(m_batchPending[i]);
        m_batchPending.Clear();
    }

    private void Wake(Component c)
    {
        if (c.m_awoken || c.m_destroyed) return;
        c.m_awoken = true;
        // Queued before Awake runs, so a component whose Awake throws still gets its Start.
        if (c is not Transform) m_pendingStart.Add(c);
        Guard(c, static x => x.Awake());
    }

    private void Enable(Component c)
    {
        if (c.m_enableDelivered || !c.m_awoken || !c.isActiveAndEnabled) return;
        // The flag comes first for two reasons: UpdateSteps reads it, and an OnEnable that
        // disables its own component then gets the matching OnDisable.
        c.m_enableDelivered = true;
        UpdateSteps(c);
        Guard(c, static x => x.OnEnable());
    }

    private void Disable(Component c)
    {
        // OnDisable goes only to a component whose OnEnable was delivered, which keeps the two
        // paired however often this is called.
        if (!c.m_enableDelivered) return;
        c.m_enableDelivered = false;
        UpdateSteps(c);
        Guard(c, static x => x.OnDisable());
    }

    public void OnEnabledChanged(Component c)
    {
        if (!c.m_registered || c.m_destroyed) return;
        if (c.enabled)
        {
            if (!c.gameObject.activeInHierarchy) return;
            // A component still waiting for its batch is left to EndBatch, so it does not wake
            // ahead of the others in that batch.
            if (m_batchDepth > 0 && m_batchPending.Contains(c)) return;
            Wake(c);
            Enable(c);
        }
        else Disable(c);
    }

    public void ChangeActivation(GameObject root, bool active)
    {
        var objects = new List<GameObject>();
        CollectActivation(root, active, objects);
        if (active)
        {
            // The whole subtree is flagged before any callback, so an Awake that looks at another
            // object in it already sees that object active.
            foreach (var go in objects) go.SetActiveInHierarchyFlag(true);
            if (m_batchDepth > 0)
            {
                // Inside a batch, components not yet woken join the pending list, while those
                // woken earlier are enabled right away by the next loop.
                foreach (var go in objects)
                    foreach (var c in go.m_components)
                        if (c.m_registered && !c.m_awoken && !m_batchPending.Contains(c)) m_batchPending.Add(c);
                foreach (var go in objects)
                    foreach (var c in go.m_components) if (c.m_awoken) Enable(c);
                return;
            }
            // Waking and enabling are separate passes, so the subtree's Awake calls come before
            // the OnEnable calls made here. The arrays are copies because a callback may add or
            // remove components, and the active flag is read again because an Awake may switch its
            // object off.
            foreach (var go in objects)
                foreach (var c in go.m_components.ToArray()) if (c.m_registered && go.activeInHierarchy) Wake(c);
            foreach (var go in objects)
                foreach (var c in go.m_components.ToArray()) if (c.m_registered) Enable(c);
        }
        else
        {
            foreach (var go in objects) go.SetActiveInHierarchyFlag(false);
            foreach (var go in objects)
                foreach (var c in go.m_components.ToArray())
                {
                    Disable(c);
                    // Deactivating the object stops its components' routines; turning off a single
                    // component through OnEnabledChanged leaves them running.
                    StopRoutinesOf(c);
                }
        }
        if (AnyDrawing(objects)) EngineRuntime.current.drawOrderVersion++;
    }

    private static bool AnyDrawing(List<GameObject> objects)
    {
        foreach (var go in objects)
            if (go.hasDrawing) return true;
        return false;
    }

    /// <summary>The objects whose active-in-hierarchy flag flips: the subtree, stopping at objects inactive by themselves.</summary>
    private static void CollectActivation(GameObject go, bool active, List<GameObject> list)
    {
        // Objects already in the wanted state end the descent. When activating, an object whose
        // own activeSelf is false ends it too, with everything below it, so the root's activeSelf
        // must be set before ChangeActivation is called.
        if (go.activeInHierarchy == active) return;
        if (active && !go.activeSelf) return;
        list.Add(go);
        foreach (var child in go.transform.m_children) CollectActivation(child.gameObject, active, list);
    }

    // ---- destruction -----------------------------------------------------------------------------

    public void ScheduleDestroy(EngineObject o)
    {
        if (!m_destroyQueue.Contains(o)) m_destroyQueue.Add(o);
    }

    public void RunDeferredDestroys()
    {
        // Destroy callbacks may ask for more destroys; those happen in this pass too.
        for (var i = 0; i < m_destroyQueue.Count; i++) DestroyNow(m_destroyQueue[i]);
        m_destroyQueue.Clear();
    }

    public void DestroyNow(EngineObject o)
    {
        if (o.m_destroyed) return;
        switch (o)
        {
            // This case must stay above the Component case, which would also match a Transform.
            // Destroying a transform destroys its whole object.
            case Transform t:
                DestroyNow(t.gameObject);
                break;
            case Component c:
                Disable(c);
                if (c.m_awoken) Guard(c, static x => x.OnDestroy());
                MarkDestroyed(c);
                c.m_gameObject?.RemoveComponentInstance(c);
                break;
            case GameObject go:
                var objects = new List<GameObject>();
                CollectSubtree(go, objects);
                // Read before the steps below detach the object and clear the active flags.
                var drew = go.DrawsInHierarchy();
                // OnDisable reaches the whole subtree before the first OnDestroy. The next loop
                // checks m_destroyed because one OnDestroy may already have destroyed another
                // component in the copied array.
                foreach (var g in objects) foreach (var c in g.m_components.ToArray()) Disable(c);
                foreach (var g in objects) foreach (var c in g.m_components.ToArray()) if (c.m_awoken && !c.m_destroyed) Guard(c, static x => x.OnDestroy());
                go.transform.DetachForDestroy();
                foreach (var g in objects)
                {
                    foreach (var c in g.m_components) MarkDestroyed(c);
                    g.SetActiveInHierarchyFlag(false);
                    g.m_destroyed = true;
                }
                if (drew) EngineRuntime.current.drawOrderVersion++;
                break;
        }
    }

    private static void CollectSubtree(GameObject go, List<GameObject> list)
    {
        list.Add(go);
        foreach (var child in go.transform.m_children) CollectSubtree(child.gameObject, list);
    }

    private void MarkDestroyed(Component c)
    {
        StopRoutinesOf(c);
        c.m_destroyed = true;
        // The slot is cleared only if it still holds this component, so a second call cannot count
        // the hole twice or wipe another component's slot.
        if (c.m_registered && c.m_schedulerIndex >= 0 && c.m_schedulerIndex < m_components.Count
            && ReferenceEquals(m_components[c.m_schedulerIndex], c))
        {
            m_components[c.m_schedulerIndex] = null;
            m_holes++;
            for (var p = 0; p < m_steps.Length; p++) m_steps[p].Set(c.m_schedulerIndex, false);
        }
    }

    // ---- frame phases ----------------------------------------------------------------------------

    public void RunStarts()
    {
        // Count is read on each turn, so a component woken by a Start is started in this same
        // pass. Each removal steps i back: after removing index 2, the former index 3 sits at 2
        // and is looked at next.
        for (var i = 0; i < m_pendingStart.Count; i++)
        {
            var c = m_pendingStart[i];
            if (c.m_destroyed) { m_pendingStart.RemoveAt(i--); continue; }
            if (!c.isActiveAndEnabled) continue;
            m_pendingStart.RemoveAt(i--);
            c.m_started = true;
            Guard(c, static x => x.Start());
        }
    }

    public void RunEarlyUpdates() => RunPhase(EPhase.Early);
    public void RunUpdates() => RunPhase(EPhase.Update);
    public void RunLateUpdates() => RunPhase(EPhase.Late);

    /// <summary>
    /// The numbers serve as indices into m_steps and as bit positions in the hook mask. A type
    /// overriding Update and LateUpdate has the mask 2 + 4 = 6, so it can enter sets 1 and 2 but
    /// not 0.
    /// </summary>
    private enum EPhase { Early, Update, Late }

    /// <summary>A component's frame steps were paused or resumed.</summary>
    public void OnFrameStepsChanged(Component c) => UpdateSteps(c);

    /// <summary>Puts the component into the step sets of the phases it takes now, and out of the others.</summary>
    private void UpdateSteps(Component c)
    {
        var i = c.m_schedulerIndex;
        if (!c.m_registered || i < 0 || i >= m_components.Count || !ReferenceEquals(m_components[i], c)) return;
        // Most components have no per-frame hook at all; the type's answer is kept on the component.
        var hooks = c.m_frameHooks;
        // A negative value means the type has not been looked up yet.
        if (hooks < 0) c.m_frameHooks = hooks = TypeInfo.Of(c.GetType()).bits;
        var on = c.m_enableDelivered && !c.m_frameStepsPaused && !c.m_destroyed;
        for (var p = 0; p < m_steps.Length; p++) m_steps[p].Set(i, on && (hooks & (1 << p)) != 0);
    }

    private void RunPhase(EPhase phase)
    {
        // Only components in the phase's set are visited: a paused or hookless one costs nothing.
        var set = m_steps[(int)phase];
        // Fixed before the loop, so components registered during the phase, whose slots lie past
        // it, wait for a later phase.
        var count = m_components.Count;
        for (var i = set.Next(0, count); i >= 0; i = set.Next(i + 1, count))
        {
            var c = m_components[i];
            if (c is null || !c.m_enableDelivered) continue;
            switch (phase)
            {
                case EPhase.Early:
                    // Unlike the other two phases, this one does not require m_started, so
                    // EarlyUpdate can reach a component before its Start.
                    if (c.isActiveAndEnabled) Guard(c, static x => x.EarlyUpdate());
                    break;
                case EPhase.Update:
                    if (c.m_started && c.isActiveAndEnabled) Guard(c, static x => x.Update());
                    break;
                case EPhase.Late:
                    if (c.m_started && c.isActiveAndEnabled) Guard(c, static x => x.LateUpdate());
                    break;
            }
        }
    }

    public void ApplicationQuit()
    {
        foreach (var c in LiveComponents().ToArray()) if (c.m_awoken) Guard(c, static x => x.OnApplicationQuit());
    }

    /// <summary>Drops the holes left by destroyed components once they pile up.</summary>
    public void Compact()
    {
        // Needs at least 64 holes making up at least a quarter of the list: 64 holes in 200 slots
        // compact (256 against 200), 64 in 300 do not. Slots are renumbered, so this must not run
        // while a phase is walking them.
        if (m_holes < 64 || m_holes * 4 < m_components.Count) return;
        var w = 0;
        for (var r = 0; r < m_components.Count; r++)
        {
            var c = m_components[r];
            if (c is null) continue;
            c.m_schedulerIndex = w;
            m_components[w++] = c;
        }
        m_components.RemoveRange(w, m_components.Count - w);
        m_holes = 0;
        // The sets are keyed by the old slots, so they are emptied and rebuilt from the new ones.
        foreach (var set in m_steps) set.Clear();
        for (var i = 0; i < m_components.Count; i++) UpdateSteps(m_components[i]!);
    }

    // ---- routines --------------------------------------------------------------------------------

    public Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.m_destroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Routine could not start: '{owner.name}' is inactive or destroyed.");
            r.Stop();
            return r;
        }
        // The first step runs before the caller gets the routine back, and a body that finishes in
        // it is never listed.
        StepRoutine(r);
        if (!r.isDone) m_routines.Add(r);
        return r;
    }

    public void StopRoutinesOf(Component c)
    {
        // Stopped routines stay in the list until RunRoutines sweeps it; removing them here would
        // shorten the list under that method's fixed count.
        foreach (var r in m_routines) if (ReferenceEquals(r.owner, c)) r.Stop();
    }

    public void RunRoutines(bool endOfFrame)
    {
        // Routines started during this pass have already taken their first step, so they are left
        // for a later pass.
        var count = m_routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = m_routines[i];
            if (r.isDone) continue;
            if (r.m_waitingEndOfFrame != endOfFrame) continue;
            if (!endOfFrame && !r.IsReady(m_time)) continue;
            StepRoutine(r);
        }
        m_routines.RemoveAll(static r => r.isDone);
    }

    private void StepRoutine(Routine r)
    {
        try { r.Step(m_time); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
    private sealed class TypeInfo
    {
        private static readonly ConcurrentDictionary<Type, TypeInfo> s_cache = new();
        public bool early, update, late;
        /// <summary>One bit per phase, by the phase's number.</summary>
        public int bits => (early ? 1 << (int)EPhase.Early : 0) | (update ? 1 << (int)EPhase.Update : 0) | (late ? 1 << (int)EPhase.Late : 0);

        public static TypeInfo Of(Type t) => s_cache.GetOrAdd(t, static type => new TypeInfo
        {
            early = Overrides(type, nameof(Component.EarlyUpdate)),
            update = Overrides(type, nameof(Component.Update)),
            late = Overrides(type, nameof(Component.LateUpdate)),
        });

        private static bool Overrides(Type t, string method)
        {
            // DeclaringType names the most derived class that declares the method, so an override
            // inherited from an intermediate base class counts as well.
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
