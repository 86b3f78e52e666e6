using System.Numerics;

namespace Game.family;

/// <summary>The S-shaped curve from a parent down to a child: equal vertical steps, the horizontal position easing out of the start and into the end.</summary>
public static class CurvedLineUtils
{
    /// <summary>The points of a curve from start to end, about segmentSize apart vertically; at least two.</summary>
    public static Vector3[] CreateCurve(Vector2 start, Vector2 end, float segmentSize)
    {
        var d = end - start;
        var n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(d.Y) / segmentSize));
        var values = new float[n];
        var step = CreateCurve(0, 0, d.Y, d.X, n, values);
        var points = new Vector3[n];
        for (var i = 0; i < n; i++) points[i] = new Vector3(start.X + values[i], start.Y + step * i, 0);
        return points;
    }

    /// <summary>
    /// Samples the curve through (begPos, begVal) and (endPos, endVal) with zero slope at both ends into
    /// values; answers the step between samples.
    /// </summary>
    public static float CreateCurve(float begPos, float begVal, float endPos, float endVal, int samples, float[] values)
    {
        if (samples == 2)
        {
            values[0] = begVal;
            values[1] = endVal;
            return endPos - begPos;
        }
        var step = (endPos - begPos) / (samples - 1);
        for (var i = 0; i < samples; i++)
        {
            var x = begPos + step * i;
            var u = endPos == begPos ? 0 : (x - begPos) / (endPos - begPos);
            values[i] = begVal + (endVal - begVal) * (3 * u * u - 2 * u * u * u);
        }
        return step;
    }
}
