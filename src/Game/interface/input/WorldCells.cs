using System.Numerics;
using Engine;

namespace Game.@interface;

/// <summary>The cell of a world point, rounded as the world's own cells are: halves away from zero.</summary>
public static class WorldCells
{
    public static Vector2Int Of(Vector2 wdPos) =>
        new((int)MathF.Round(wdPos.X, MidpointRounding.AwayFromZero), (int)MathF.Round(wdPos.Y, MidpointRounding.AwayFromZero));

    public static Vector2Int Of(Vector3 wdPos) => Of(new Vector2(wdPos.X, wdPos.Y));
}
