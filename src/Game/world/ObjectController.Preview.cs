using System.Numerics;
using Engine;

namespace Game.world;

// A view shown as a still preview in an interface (the recipe book's slots, the family tree's figures).
public sealed partial class ObjectController
{
    /// <summary>
    /// Makes the view a still, untouchable preview under a parent, at scale one: answers the size of its
    /// colliders' joined bounds and the bounds' centre's offset from its position (both zero without colliders).
    /// </summary>
    public void ShowAsPreview(Transform? parent, out Vector2 size, out Vector2 offset)
    {
        size = Vector2.Zero;
        offset = Vector2.Zero;
        transform.localScale = Vector3.One;
        Rect? union = null;
        foreach (var c in GetComponentsInChildren<Collider2D>(true))
        {
            c.enabled = true;
            var b = c.bounds;
            union = union is { } u ? Rect.FromMinMax(Vector2.Min(u.min, b.min), Vector2.Max(u.max, b.max)) : b;
        }
        if (union is { } all)
        {
            size = all.size;
            offset = all.center - transform.position.XY();
        }
        if (parent != null) transform.SetParent(parent, false);
        SetHighlighted(-1, null);
        SetCollidable(false);
        animPaused = true;
    }

    /// <summary>
    /// A person's figure for a lobby screen: a fresh view of the id bound to the map, dressed as the lobby's
    /// nudity setting says, silent, shown as a preview under the parent; none without a manager or a template.
    /// </summary>
    public static ObjectController? CreatePreviewFigure(int objectId, IWorldMap? map, Transform? parent, bool nudity, out Vector2 size, out Vector2 offset)
    {
        size = Vector2.Zero;
        offset = Vector2.Zero;
        var manager = ObjectManager.singleton;
        var view = manager != null ? manager.CreateNewObject(objectId, map, false) : null;
        if (view == null) return null;
        var dress = view.gameObject.GetComponent<NudityController>() ?? view.gameObject.AddComponent<NudityController>();
        dress.nudity = nudity;
        foreach (var sound in view.GetComponentsInChildren<AnimSoundController>(true)) sound.enabled = false;
        view.ShowAsPreview(parent, out size, out offset);
        return view;
    }

    /// <summary>
    /// Scales the preview to fit a rectangle of <paramref name="rectSize"/> (at most <paramref name="cap"/>
    /// times its size), times the space units one rectangle unit covers; answers the scaled offset of its
    /// bounds' centre, which placing it on the rectangle subtracts.
    /// </summary>
    public Vector3 ScaleToFit(Vector2 previewSize, Vector2 previewOffset, Vector2 rectSize, float cap, float spaceUnits)
    {
        var s = cap;
        if (previewSize.X > 0) s = MathF.Min(s, rectSize.X / previewSize.X);
        if (previewSize.Y > 0) s = MathF.Min(s, rectSize.Y / previewSize.Y);
        s *= spaceUnits;
        transform.localScale = new Vector3(s, s, 1);
        return new Vector3(previewOffset * s, 0);
    }

    /// <summary>
    /// For a screen of the lobby, which has no world: an object manager of its own (the figures' definitions)
    /// and the one-cell map the figures are made in, both under the screen.
    /// </summary>
    public static WorldMap CreatePreviewWorld(Transform screen)
    {
        new GameObject("Object Manager").AddComponent<ObjectManager>().transform.SetParent(screen, false);
        var world = new GameObject("PreviewWorld");
        world.transform.SetParent(screen, false);
        return world.AddComponent<WorldMap>();
    }
}
