namespace Engine;

/// <summary>
/// A value that lives in the current engine run instead of in a static field: each new host (each test)
/// starts with the initial value, so nothing has to be cleared by hand and no type can leak state into the
/// next run by forgetting to. Declare it as a static readonly field and read or write <see cref="value"/>.
/// Reading from another thread sees the run that is current then; writes are meant for the main thread.
/// </summary>
public sealed class RunValue<T>
{
    private readonly Func<T> m_initial;
    // The holder of the run last used; a lookup in the run's table only when the run changed.
    private Holder? m_last;

    /// <summary>A slot whose value starts as <paramref name="initial"/> in every run.</summary>
    public RunValue(T initial) : this(() => initial) { }

    /// <summary>A slot whose value is made by <paramref name="initial"/> on its first use in every run.</summary>
    public RunValue(Func<T> initial) { m_initial = initial; }

    /// <summary>The value in the current run.</summary>
    public T value
    {
        get => Current().value;
        set => Current().value = value;
    }

    /// <summary>Sets the value back to the initial one in the current run.</summary>
    public void Reset() => value = m_initial();

    private Holder Current()
    {
        var rt = EngineRuntime.current;
        var h = m_last;
        if (h is not null && ReferenceEquals(h.runtime, rt)) return h;
        return Bind(rt);
    }

    // Kept out of Current: a lambda capturing the runtime there would allocate its closure on every read.
    private Holder Bind(EngineRuntime rt)
    {
        var h = (Holder)rt.slots.GetOrAdd(this, static (_, a) => new Holder(a.rt, a.slot.m_initial()), (rt, slot: this));
        m_last = h;
        return h;
    }

    private sealed class Holder
    {
        public readonly EngineRuntime runtime;
        public T value;

        public Holder(EngineRuntime runtime, T value)
        {
            this.runtime = runtime;
            this.value = value;
        }
    }
}

/// <summary>
/// The one kept instance of a persistent manager component in the current run. The manager's Awake calls
/// <see cref="Claim"/>: the first instance is kept across scene loads and a later one destroys its own
/// scene object, or, with <see cref="latestWins"/>, the later one takes over and the earlier is destroyed.
/// OnDestroy calls <see cref="Release"/>. A destroyed instance reads as none.
/// </summary>
public sealed class RunInstance<T> where T : Component, new()
{
    private readonly RunValue<T?> m_slot = new((T?)null);

    /// <param name="latestWins">A later instance replaces the kept one instead of destroying itself.</param>
    /// <param name="duplicateLog">Logged at information level when a later instance destroys itself.</param>
    public RunInstance(bool latestWins = false, string? duplicateLog = null)
    {
        this.latestWins = latestWins;
        this.duplicateLog = duplicateLog;
    }

    public bool latestWins { get; }
    public string? duplicateLog { get; }

    /// <summary>The kept instance, or none.</summary>
    public T? instance
    {
        get
        {
            var i = m_slot.value;
            return i != null ? i : null;
        }
    }

    /// <summary>From Awake: true when <paramref name="self"/> is (now) the kept instance.</summary>
    public bool Claim(T self)
    {
        var kept = instance;
        if (kept != null && !ReferenceEquals(kept, self))
        {
            if (!latestWins)
            {
                if (duplicateLog is not null) Debug.Log(duplicateLog);
                EngineObject.Destroy(self.gameObject);
                return false;
            }
            EngineObject.Destroy(kept.gameObject);
        }
        m_slot.value = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    /// <summary>From OnDestroy: forgets the instance when it is <paramref name="self"/>.</summary>
    public void Release(T self)
    {
        if (ReferenceEquals(m_slot.value, self)) m_slot.value = null;
    }

    /// <summary>
    /// The kept instance, made on a persistent scene object of its own when there is none; for services
    /// that must answer whoever asks first.
    /// </summary>
    public T GetOrCreate()
    {
        var i = instance;
        if (i != null) return i;
        var go = new GameObject(typeof(T).Name);
        var made = go.AddComponent<T>();
        // A component that does not claim in Awake is kept here.
        if (instance == null) Claim(made);
        return instance!;
    }
}
