using System.Numerics;

namespace Engine;

public enum ECameraClear { SolidColor = 0, Nothing = 1 }

/// <summary>
/// An orthographic camera looking down the z axis from its object's position. orthographicSize is half the
/// view's height in world units. Screen points are pixels with the origin at the lower left of the
/// target (the window, or the camera's render texture). Cameras draw in order of depth.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.1f, 0.1f, 0.12f, 1);
    public ECameraClear clearFlags = ECameraClear.SolidColor;
    public int cullingMask = LayerMask.kEverything;
    public float depth;
    /// <summary>When set, the camera draws into this texture instead of the window.</summary>
    public RenderTexture? targetTexture;
    /// <summary>When set, every sprite is drawn as a flat silhouette of this colour (keeping its alpha).</summary>
    public Color? replacementColor;

    /// <summary>The first enabled camera that draws to the window, lowest depth first.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in EngineRuntime.current.render.cameras)
                if (c.targetTexture is null && c.isActiveAndEnabled && (best is null || c.depth < best.depth)) best = c;
            return best;
        }
    }

    public static IReadOnlyList<Camera> allCameras => EngineRuntime.current.render.cameras;

    public int pixelWidth => targetTexture?.width ?? Screen.width;
    public int pixelHeight => targetTexture?.height ?? Screen.height;
    public float aspect => pixelHeight == 0 ? 1 : pixelWidth / (float)pixelHeight;

    /// <summary>The world rectangle the camera sees.</summary>
    public Rect worldRect
    {
        get
        {
            var h = orthographicSize * 2;
            var w = h * aspect;
            var p = transform.position;
            return new Rect(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    /// <summary>Pixels per world unit on the target.</summary>
    public float pixelsPerUnit => orthographicSize <= 0 ? 1 : pixelHeight / (orthographicSize * 2);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        var k = pixelsPerUnit;
        return new Vector3((world.X - p.X) * k + pixelWidth / 2f, (world.Y - p.Y) * k + pixelHeight / 2f, world.Z - p.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        var k = pixelsPerUnit;
        return new Vector3((screen.X - pixelWidth / 2f) / k + p.X, (screen.Y - pixelHeight / 2f) / k + p.Y, p.Z + screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0)).XY();

    protected internal override void OnEnable() => EngineRuntime.current.render.cameras.Add(this);
    protected internal override void OnDisable() => ReferenceLists.RemoveSame(EngineRuntime.current.render.cameras, this);
}
