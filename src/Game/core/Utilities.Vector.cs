using System.Numerics;
using Engine;

namespace Game.core;

public static partial class Utilities
{
    /// <summary>Grid cells of world points and random unit directions.</summary>
    public static class Vector
    {
        /// <summary>
        /// The grid cell of a world point: each coordinate rounded to the nearest integer, halves to the even
        /// neighbour. Throws <see cref="OverflowException"/> outside the signed 16-bit range the map uses.
        /// </summary>
        public static Vector2Int FromFloatToInt(Vector2 destination) => new(ToCell(destination.X), ToCell(destination.Y));

        public static Vector2 From3To2(Vector3 position) => new(position.X, position.Y);

        public static Vector2Int From3To2Int(Vector3 position) => FromFloatToInt(From3To2(position));

        /// <summary>True when the player's current world position lies in the target cell (any view component of the player).</summary>
        public static bool PlayerIsAtTarget(Component playerController, Vector2Int target)
            => From3To2Int(playerController.transform.position) == target;

        /// <summary>Left, right, down or up, each with the same chance.</summary>
        public static Vector2 Random2() => Random.Shared.Next(4) switch
        {
            0 => new Vector2(-1, 0),
            1 => new Vector2(1, 0),
            2 => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };

        public static Vector3 Random3()
        {
            var v = Random2();
            return new Vector3(v.X, v.Y, 0);
        }

        private static int ToCell(float v)
        {
            var r = Math.Round((double)v, MidpointRounding.ToEven);
            if (double.IsNaN(r) || r < short.MinValue || r > short.MaxValue)
                throw new OverflowException($"World coordinate {v} is outside the cell range.");
            return (int)r;
        }
    }
}
