using System.Numerics;

namespace Engine.UI;

/// <summary>Where particles are born: a single-sided edge (a line of <see cref="radius"/> each side of <see cref="position"/>).</summary>
public sealed class ParticleEdgeShape
{
    public float radius = 1;
    public Vector3 position;
}

/// <summary>
/// A small particle system on a canvas: particles are born along an edge up to a limit, drift upwards and
/// fade, and are born again. Enough for a bubble's edge; it draws flat squares in its start colour.
/// </summary>
public sealed class ParticleSystem : Graphic
{
    private const float kLifetime = 1.2f;
    private const float kBirthsPerSecond = 60f;
    private const float kSize = 6f;
    private const float kRise = 18f;

    public readonly ParticleEdgeShape shape = new();
    public int maxParticles = 100;
    public Color startColor = Color.white;
    private readonly List<(float at, float age)> m_particles = new();
    private float m_births;
    private int m_next;

    public bool isPlaying { get; private set; }
    /// <summary>Particles alive now.</summary>
    public int particleCount => m_particles.Count;

    protected internal override void Awake()
    {
        base.Awake();
        raycastTarget = false;
    }

    public void Play() => isPlaying = true;

    /// <summary>Stops births; with <paramref name="clear"/> the particles already born go too.</summary>
    public void Stop(bool clear)
    {
        isPlaying = false;
        m_births = 0;
        if (clear) m_particles.Clear();
    }

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        for (var i = m_particles.Count - 1; i >= 0; i--)
        {
            var (at, age) = m_particles[i];
            if (age + dt >= kLifetime) m_particles.RemoveAt(i);
            else m_particles[i] = (at, age + dt);
        }
        if (!isPlaying) return;
        m_births += dt * kBirthsPerSecond;
        while (m_births >= 1 && m_particles.Count < Math.Max(0, maxParticles))
        {
            m_births -= 1;
            // Spread over the edge by the golden ratio, so a few particles already cover it evenly.
            m_next++;
            m_particles.Add(((m_next * 0.618034f) % 1f * 2 - 1, 0));
        }
        if (m_particles.Count >= maxParticles) m_births = 0;
    }

    internal override void Emit(List<DrawItem> items, in UIDrawContext ctx)
    {
        foreach (var (at, age) in m_particles)
        {
            var fade = 1 - age / kLifetime;
            var c = startColor.WithAlpha(startColor.a * fade);
            var x = shape.position.X + at * shape.radius;
            var y = shape.position.Y + age * kRise;
            EmitRect(items, ctx, new Rect(x - kSize / 2, y - kSize / 2, kSize, kSize), FinalColor(ctx, c), null, default, false, 1);
        }
    }
}
