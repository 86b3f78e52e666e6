/*
 * Gives integer pairs component-wise arithmetic, exact equality and a conversion to the float
 * vector type. Equality rests on the == operator, which compares the fields itself; != and both
 * Equals methods go through it, so a change there reaches them all and GetHashCode must stay in
 * step.
 */
namespace Engine;

/// <summary>A pair of integers: grid cells, pixel sizes.</summary>
public readonly struct Vector2Int : IEquatable<Vector2Int>
{
    public readonly int x;
    public readonly int y;

    public Vector2Int(int x, int y) { this.x = x; this.y = y; }

    public static readonly Vector2Int zero = new(0, 0);
    public static readonly Vector2Int one = new(1, 1);
    public static readonly Vector2Int up = new(0, 1);
    public static readonly Vector2Int down = new(0, -1);
    public static readonly Vector2Int left = new(-1, 0);
    public static readonly Vector2Int right = new(1, 0);

    /// <summary>
    /// Computed in int, which bounds the components: 46340 squared still fits, 46341 squared does
    /// not.
    /// </summary>
    public int sqrMagnitude => x * x + y * y;
    public float magnitude => MathF.Sqrt(sqrMagnitude);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public static Vector2Int operator -(Vector2Int a) => new(-a.x, -a.y);
    public static Vector2Int operator *(Vector2Int a, int k) => new(a.x * k, a.y * k);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);
    /// <summary>
    /// A float holds every whole number exactly only up to 16777216, so larger components may be
    /// rounded.
    /// </summary>
    public static implicit operator System.Numerics.Vector2(Vector2Int v) => new(v.x, v.y);

    public bool Equals(Vector2Int other) => this == other;
    public override bool Equals(object? obj) => obj is Vector2Int o && this == o;
    public override int GetHashCode() => HashCode.Combine(x, y);
    public override string ToString() => $"({x}, {y})";
}
