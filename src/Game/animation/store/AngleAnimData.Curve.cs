using Engine;

namespace Game.animation;

public sealed partial class AngleAnimData
{
    /// <summary>The section's curve: one smooth key per stored key, times in seconds from the section's start.</summary>
    public KeyframeCurve ToCurve()
    {
        var curve = new KeyframeCurve();
        foreach (var key in k) curve.AddKey(key.fTime(fTimeMult), key.v);
        return curve;
    }

    /// <summary>The keys become the curve's, at their ticks and rounded down to whole degrees; no curve gives no keys.</summary>
    public void FromCurve(KeyframeCurve? curve)
    {
        k = curve is null
            ? System.Array.Empty<KeyData>()
            : curve.keys.Select(key => new KeyData(ToIntTime(key.time), (short)Math.Clamp(MathF.Floor(key.value), short.MinValue, short.MaxValue))).ToArray();
    }

    /// <summary>
    /// Applies the pending trims: the keys before the new start and after the new end go, and keys with the old
    /// curve's values are put at both new ends, so the section still moves as it did between them.
    /// </summary>
    public void TrimData()
    {
        if (!hasPendingTrimming) return;
        var curve = ToCurve();
        if (trimStart > 0)
        {
            var h = trimStart * fTimeMult;
            var b = AddOrFind(curve, h);
            for (var i = 0; i < b; i++) curve.RemoveKey(0);
        }
        if (k.Length > 0 && k[^1].t > trimStart + l)
        {
            var e = (trimStart + l) * fTimeMult;
            var c = AddOrFind(curve, e);
            while (curve.length > c + 1) curve.RemoveKey(curve.length - 1);
        }
        FromCurve(curve);
        if (trimStart > 0)
            for (var i = 0; i < k.Length; i++) k[i].t = (short)(k[i].t - trimStart);
        trimStart = 0;
    }

    private static int AddOrFind(KeyframeCurve curve, float time)
    {
        var index = curve.AddKey(time, curve.Evaluate(time));
        if (index >= 0) return index;
        for (var i = 0; i < curve.length; i++)
            if (MathF.Abs(curve.keys[i].time - time) < 1e-5f) return i;
        return 0;
    }
}

/// <summary>The curve compressor: drops keys whose loss keeps the curve within a tolerance of the original.</summary>
public static class AnimCurveUtil
{
    /// <summary>The curve with keys removed while it stays strictly within <paramref name="maxDelta"/> of the original at every check point.</summary>
    public static KeyframeCurve Compress(KeyframeCurve curve, float maxDelta, int checkSteps)
        => CompressCurves(new[] { curve }, (t, original, reduced) => MathF.Abs(original.Evaluate(t) - reduced.Evaluate(t)) < maxDelta, checkSteps)[0];

    /// <summary>
    /// Works back from the second last key of each curve: a key is removed, and put back when the reduced curve
    /// fails the test at any of <paramref name="checkSteps"/> points between it and its kept neighbours (and
    /// between those neighbours and theirs, whose slopes the removal changes). The
    /// given curves are left as they are; the first and last keys always stay.
    /// </summary>
    public static KeyframeCurve[] CompressCurves(IReadOnlyList<KeyframeCurve> curves, Func<float, KeyframeCurve, KeyframeCurve, bool> isGood, int checkSteps)
    {
        var originals = curves.Select(c => new KeyframeCurve(c.keys)).ToArray();
        var reduced = curves.Select(c => new KeyframeCurve(c.keys)).ToArray();
        var cand = curves.Select(c => c.length - 2).ToArray();
        var last = curves.Select(c => c.length - 1).ToArray();
        var steps = Math.Max(2, checkSteps);
        bool any;
        do
        {
            any = false;
            for (var i = 0; i < curves.Count; i++)
            {
                var c = cand[i];
                if (c <= 0) continue;
                var keys = originals[i].keys;
                Keyframe prev = keys[c - 1], key = keys[c], next = keys[last[i]];
                reduced[i].RemoveKey(c);
                // Smooth keys take their slopes from their neighbours, so a removal also bends the pieces on
                // either side of its neighbours: those are checked too.
                var before = c >= 2 ? keys[c - 2] : prev;
                var after = reduced[i].keys.FirstOrDefault(k => k.time > next.time, next);
                for (var j = 0; j < steps; j++)
                {
                    var f = j / (float)(steps - 1);
                    var good = isGood(Lerp(key.time, prev.time, f), originals[i], reduced[i])
                               && isGood(Lerp(key.time, next.time, f), originals[i], reduced[i])
                               && isGood(Lerp(prev.time, before.time, f), originals[i], reduced[i])
                               && isGood(Lerp(next.time, after.time, f), originals[i], reduced[i]);
                    if (!good)
                    {
                        reduced[i].AddKey(key);
                        last[i] = c;
                        break;
                    }
                }
                cand[i] = c - 1;
                any |= cand[i] > 0;
            }
        } while (any);
        return reduced;
    }

    private static float Lerp(float a, float b, float f) => a + (b - a) * f;
}
