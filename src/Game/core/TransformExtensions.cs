using System.Numerics;
using Engine;

namespace Game.core;

/// <summary>Clearing and resetting transforms.</summary>
public static class TransformExtensions
{
    /// <summary>Detaches and destroys every child, last first; the child count is 0 at once, the objects go at frame end.</summary>
    public static void DestroyChildren(this Transform transform)
    {
        for (var i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            child.SetParent(null, false);
            EngineObject.Destroy(child.gameObject);
        }
    }

    /// <summary>Local position zero, no rotation, unit scale.</summary>
    public static void Reset(this Transform transform)
    {
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
    }
}
