namespace ObjectSetGen;

/// <summary>
/// The placeholder sounds under "Sounds/": short synthesized tones and noise bursts for footsteps, eating,
/// making, using and decaying, the monument's bell, and four short music pieces. Mono 16-bit PCM, a few
/// hundred milliseconds each (the music a little longer), the same bytes on every run.
/// </summary>
internal static class Sounds
{
    public const string kFolder = "Sounds";
    /// <summary>The mixer parameter that the mute setting turns down; every authored source names it.</summary>
    public const string kMixerParameter = "masterVolume";
    private const int kRate = 22050;
    /// <summary>Music needs no high notes, so half the rate keeps the pieces small.</summary>
    private const int kMusicRate = 11025;

    public static void Write(string assets)
    {
        var dir = Path.Combine(assets, kFolder);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        void Put(string name, short[] samples, int rate = kRate) => File.WriteAllBytes(Path.Combine(dir, name + ".wav"), Wav.Encode(samples, rate));

        Put("step_a", Thud(0.09f, 95f, 11));
        Put("step_b", Thud(0.09f, 80f, 12));
        Put("step_hard_a", Click(0.07f, 1300f, 21));
        Put("step_hard_b", Click(0.07f, 1100f, 22));
        Put("eat_a", Crunch(0.28f, 3, 31));
        Put("eat_b", Crunch(0.24f, 2, 32));
        Put("knock", Knock(0.2f));
        Put("rustle", Rustle(0.3f, 41));
        Put("pop", Sweep(0.15f, 400f, 800f, 0f));
        Put("fizzle", Sweep(0.4f, 800f, 200f, 0.4f, 51));
        Put("bell", Bell(0.6f, 660f));
        // Four pieces of a few notes each, in C major, one per share of a life.
        Put("music0", Tune(new[] { 60, 64, 67, 72 }), kMusicRate);
        Put("music1", Tune(new[] { 62, 65, 69, 65 }), kMusicRate);
        Put("music2", Tune(new[] { 64, 67, 71, 67 }), kMusicRate);
        Put("music3", Tune(new[] { 65, 69, 72, 77 }), kMusicRate);
    }

    /// <summary>A small deterministic noise source, so every run writes the same files.</summary>
    private sealed class Noise
    {
        private uint m_state;
        public Noise(int seed) { m_state = (uint)seed * 2654435761u + 1; }
        public float Next()
        {
            m_state = m_state * 1664525u + 1013904223u;
            return (m_state >> 8) / (float)(1 << 23) - 1f;
        }
    }

    private static short[] Make(float seconds, int rate, Func<float, float> at)
    {
        var s = new short[(int)(rate * seconds)];
        for (var i = 0; i < s.Length; i++) s[i] = (short)(Math.Clamp(at(i / (float)rate), -1f, 1f) * 20000);
        return s;
    }

    private static float Sin(float hz, float t) => MathF.Sin(2 * MathF.PI * hz * t);

    /// <summary>A footfall on soft ground: a low thump under a dull scuff.</summary>
    private static short[] Thud(float seconds, float hz, int seed)
    {
        var n = new Noise(seed);
        var low = 0f;
        return Make(seconds, kRate, t =>
        {
            low += (n.Next() - low) * 0.08f; // a one-pole low pass dulls the noise
            return (0.7f * Sin(hz, t) + 1.5f * low) * MathF.Exp(-t * 45f);
        });
    }

    /// <summary>A footfall on a hard floor: a short bright tick.</summary>
    private static short[] Click(float seconds, float hz, int seed)
    {
        var n = new Noise(seed);
        var prev = 0f;
        return Make(seconds, kRate, t =>
        {
            var x = n.Next();
            var high = x - prev; // a first difference keeps the high part of the noise
            prev = x;
            return (0.5f * high + 0.4f * Sin(hz, t)) * MathF.Exp(-t * 70f);
        });
    }

    /// <summary>Bites: a few noise bursts, each falling off fast.</summary>
    private static short[] Crunch(float seconds, int bites, int seed)
    {
        var n = new Noise(seed);
        var gap = seconds / bites;
        return Make(seconds, kRate, t => 0.8f * n.Next() * MathF.Exp(-(t % gap) * 40f));
    }

    /// <summary>Stone on stone: two hard partials and a noisy attack.</summary>
    private static short[] Knock(float seconds)
    {
        var n = new Noise(61);
        return Make(seconds, kRate, t => (0.5f * Sin(900f, t) + 0.3f * Sin(1430f, t)) * MathF.Exp(-t * 30f) + 0.5f * n.Next() * MathF.Exp(-t * 200f));
    }

    /// <summary>Leaves and reeds: soft noise that swells and fades.</summary>
    private static short[] Rustle(float seconds, int seed)
    {
        var n = new Noise(seed);
        var low = 0f;
        return Make(seconds, kRate, t =>
        {
            low += (n.Next() - low) * 0.3f;
            return 1.2f * low * MathF.Sin(MathF.PI * t / seconds);
        });
    }

    /// <summary>A tone gliding from one pitch to another, with some noise mixed in when asked.</summary>
    private static short[] Sweep(float seconds, float from, float to, float noise, int seed = 1)
    {
        var n = new Noise(seed);
        var phase = 0f;
        return Make(seconds, kRate, t =>
        {
            phase += 2 * MathF.PI * (from + (to - from) * t / seconds) / kRate;
            var env = MathF.Sin(MathF.PI * t / seconds);
            return env * (0.6f * MathF.Sin(phase) + noise * n.Next() * (t / seconds));
        });
    }

    /// <summary>A struck bell: a decaying tone with one overtone.</summary>
    private static short[] Bell(float seconds, float hz)
        => Make(seconds, kRate, t => (Sin(hz, t) + 0.4f * Sin(hz * 2.76f, t)) / 1.4f * MathF.Exp(-t * 6f));

    /// <summary>A few plucked notes (MIDI numbers), 0.4 s each.</summary>
    private static short[] Tune(int[] notes)
    {
        const float kNote = 0.4f;
        return Make(kNote * notes.Length, kMusicRate, t =>
        {
            var i = Math.Min(notes.Length - 1, (int)(t / kNote));
            var hz = 440f * MathF.Pow(2, (notes[i] - 69) / 12f);
            var u = t - i * kNote;
            return (0.6f * Sin(hz, u) + 0.2f * Sin(hz * 2, u)) * MathF.Exp(-u * 5f) * MathF.Min(1, u * 200);
        });
    }
}

/// <summary>A small PCM WAV writer (16-bit mono).</summary>
internal static class Wav
{
    public static byte[] Encode(short[] samples, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray()); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
