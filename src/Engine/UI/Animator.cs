using System.Numerics;
using System.Reflection;

namespace Engine.UI;

public enum EAnimProperty { Alpha, Scale, ScaleX, ScaleY, PositionX, PositionY }

/// <summary>A value over time for one property of the animated object or a child (path "a/b"), linear between keys.</summary>
[Serializable]
public sealed class AnimCurve
{
    public string path = "";
    public EAnimProperty property;
    /// <summary>Keys as (time in seconds, value), in time order.</summary>
    public List<Vector2> keys = new();

    public AnimCurve() { }
    public AnimCurve(EAnimProperty property, params (float t, float v)[] keys)
    {
        this.property = property;
        foreach (var (t, v) in keys) this.keys.Add(new Vector2(t, v));
    }

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0;
        if (t <= keys[0].X) return keys[0].Y;
        for (var i = 1; i < keys.Count; i++)
            if (t <= keys[i].X)
            {
                var a = keys[i - 1];
                var b = keys[i];
                return b.X <= a.X ? b.Y : MathUtil.LerpUnclamped(a.Y, b.Y, (t - a.X) / (b.X - a.X));
            }
        return keys[^1].Y;
    }
}

/// <summary>A call of a named operation of the animated object's components at a time of a clip.</summary>
[Serializable]
public sealed class AnimEvent
{
    public float time;
    public string functionName = "";
    public string? stringParameter;
}

/// <summary>An animation: curves over a length in seconds, looping or not, with events.</summary>
[Serializable]
public sealed class AnimClip
{
    public string name = "";
    public float length = 1;
    public bool loop;
    public List<AnimCurve> curves = new();
    public List<AnimEvent> events = new();

    /// <summary>Adds an event at the clip's end.</summary>
    public AnimClip AtEnd(string functionName) { events.Add(new AnimEvent { time = length, functionName = functionName }); return this; }
}

public enum EAnimConditionMode { If, IfNot, Trigger }

[Serializable]
public sealed class AnimCondition
{
    public string parameter = "";
    public EAnimConditionMode mode;
}

/// <summary>A move from one state (or any, with from "*") to another when every condition holds, optionally only once the clip has played to its exit time.</summary>
[Serializable]
public sealed class AnimTransition
{
    public string from = "*";
    public string to = "";
    public List<AnimCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Fraction of the clip after which an exit-time transition may leave.</summary>
    public float exitTime = 1;
}

/// <summary>States (each playing a clip), the transitions between them and the first state.</summary>
[Serializable]
public sealed class AnimatorController
{
    public string defaultState = "";
    public List<AnimClip> clips = new();
    public List<AnimTransition> transitions = new();

    public AnimClip? Clip(string state) => clips.FirstOrDefault(c => c.name == state);

    public AnimatorController AddTransition(string from, string to, params (string parameter, EAnimConditionMode mode)[] conditions)
    {
        var t = new AnimTransition { from = from, to = to };
        foreach (var (p, m) in conditions) t.conditions.Add(new AnimCondition { parameter = p, mode = m });
        transitions.Add(t);
        return this;
    }

    public AnimatorController AddExitTransition(string from, string to)
    {
        transitions.Add(new AnimTransition { from = from, to = to, hasExitTime = true });
        return this;
    }
}

/// <summary>
/// Plays an element's animation states: code sets named bool parameters and triggers, transitions pick
/// the next state, clips animate alpha (the object's canvas group, else its graphic), scale and position
/// (the anchored position), and events call a named operation on the object's components (an operation
/// with no parameter or one string parameter). A non-looping clip's events fire once as it reaches them;
/// a trigger stays set until a transition uses it.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    public float speed = 1;
    /// <summary>Plays with unscaled time, so pausing the game does not stop it.</summary>
    public bool unscaledTime;
    private readonly Dictionary<string, bool> m_bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_triggers = new(StringComparer.Ordinal);
    private AnimClip? m_clip;
    private float m_time;
    private bool m_startFired;

    public string currentState => m_clip?.name ?? "";
    /// <summary>Seconds into the current state.</summary>
    public float stateTime => m_time;
    public float normalizedTime => m_clip is null || m_clip.length <= 0 ? 1 : m_time / m_clip.length;

    public bool IsInState(string name) => currentState == name;

    public void SetBool(string name, bool value) => m_bools[name] = value;
    public bool GetBool(string name) => m_bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) => m_triggers.Add(name);
    public void ResetTrigger(string name) => m_triggers.Remove(name);
    public bool IsTriggerSet(string name) => m_triggers.Contains(name);

    protected internal override void OnEnable()
    {
        if (m_clip is null && controller is not null) Enter(controller.defaultState);
    }

    /// <summary>Starts a state from its beginning.</summary>
    public void Play(string state)
    {
        if (controller?.Clip(state) is null) { Debug.LogWarning($"Animator on '{name}' has no state '{state}'."); return; }
        Enter(state);
    }

    private void Enter(string state)
    {
        m_clip = controller?.Clip(state);
        m_time = 0;
        m_startFired = false;
        if (m_clip is not null) Apply(m_clip, 0);
    }

    protected internal override void Update()
    {
        if (controller is null) return;
        Advance((unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed);
    }

    /// <summary>Moves the animation on by dt seconds: the clip plays, its events fire, then a transition may switch state.</summary>
    public void Advance(float dt)
    {
        if (m_clip is null && controller is not null) Enter(controller.defaultState);
        if (m_clip is { } clip)
        {
            if (!m_startFired)
            {
                m_startFired = true;
                FireEvents(clip, float.NegativeInfinity, 0);
            }
            var after = m_time + Math.Max(0, dt);
            if (clip.loop && clip.length > 0)
            {
                var from = m_time;
                // A very long step (a stalled frame) skips whole rounds rather than replaying each one's events.
                if (after > clip.length * 8) after = clip.length + after % clip.length;
                while (after > clip.length && m_clip == clip)
                {
                    FireEvents(clip, from, clip.length);
                    after -= clip.length;
                    from = 0;
                    FireEvents(clip, float.NegativeInfinity, 0);
                }
                FireEvents(clip, from, after);
            }
            else
            {
                after = Math.Min(after, clip.length);
                FireEvents(clip, m_time, after);
            }
            if (m_clip == clip)
            {
                m_time = after;
                Apply(clip, m_time);
            }
        }
        CheckTransitions();
    }

    /// <summary>Calls the events with from &lt; time &lt;= to.</summary>
    private void FireEvents(AnimClip clip, float from, float to)
    {
        if (to <= from) return;
        foreach (var ev in clip.events.ToArray())
            if (ev.time > from && ev.time <= to) Call(ev);
    }

    private void CheckTransitions()
    {
        if (controller is null) return;
        foreach (var tr in controller.transitions)
        {
            if (tr.from != "*" && tr.from != currentState) continue;
            if (tr.from == "*" && tr.to == currentState && tr.conditions.Count == 0) continue;
            if (tr.hasExitTime && normalizedTime < tr.exitTime) continue;
            if (!tr.hasExitTime && tr.conditions.Count == 0) continue;
            if (!tr.conditions.All(Holds)) continue;
            foreach (var c in tr.conditions)
                if (c.mode == EAnimConditionMode.Trigger) m_triggers.Remove(c.parameter);
            Enter(tr.to);
            return;
        }
    }

    private bool Holds(AnimCondition c) => c.mode switch
    {
        EAnimConditionMode.If => GetBool(c.parameter),
        EAnimConditionMode.IfNot => !GetBool(c.parameter),
        _ => m_triggers.Contains(c.parameter),
    };

    private void Call(AnimEvent ev)
    {
        var found = false;
        foreach (var comp in gameObject.m_components.ToArray())
        {
            var m = FindOperation(comp.GetType(), ev.functionName);
            if (m is null) continue;
            found = true;
            try { m.Invoke(comp, m.GetParameters().Length == 0 ? null : new object?[] { ev.stringParameter ?? "" }); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
        }
        if (!found) Debug.LogWarning($"Animation event '{ev.functionName}' on '{name}' has no receiver.");
    }

    private static MethodInfo? FindOperation(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string))) return m;
            }
        return null;
    }

    private void Apply(AnimClip clip, float t)
    {
        foreach (var curve in clip.curves)
        {
            var target = string.IsNullOrEmpty(curve.path) ? transform : transform.Find(curve.path);
            if (target is null) continue;
            var v = curve.Evaluate(t);
            switch (curve.property)
            {
                case EAnimProperty.Alpha:
                    if (target.GetComponent<CanvasGroup>() is { } g) g.alpha = v;
                    else if (target.GetComponent<Graphic>() is { } gr) gr.color = gr.color.WithAlpha(v);
                    break;
                case EAnimProperty.Scale: target.localScale = new Vector3(v, v, 1); break;
                case EAnimProperty.ScaleX: target.localScale = target.localScale with { X = v }; break;
                case EAnimProperty.ScaleY: target.localScale = target.localScale with { Y = v }; break;
                case EAnimProperty.PositionX:
                case EAnimProperty.PositionY:
                    var rt = target.GetComponent<RectTransform>();
                    if (rt is null) break;
                    rt.anchoredPosition = curve.property == EAnimProperty.PositionX ? rt.anchoredPosition with { X = v } : rt.anchoredPosition with { Y = v };
                    break;
            }
        }
    }
}
