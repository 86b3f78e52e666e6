using System.Numerics;

namespace Engine.UI;

public enum ERenderMode { ScreenSpaceOverlay = 0, WorldSpace = 2 }

public enum EScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

/// <summary>
/// The root of an interface tree. A screen-overlay canvas covers the window; with
/// <see cref="EScaleMode.ScaleWithScreenSize"/> its size in reference units follows the reference
/// resolution, matching the width, the height or a blend of both (0 width, 1 height). A world-space canvas
/// is a rectangle of <see cref="RectTransform.sizeDelta"/> units placed in the world by its transform and
/// seen through the main camera. Overlay canvases draw over the world canvases, lowest sorting order first.
/// A canvas on a world sorting layer draws among the world's sprites instead (<see cref="sortingLayerName"/>).
/// A canvas below another canvas is part of that canvas's tree.
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField] private ERenderMode m_renderMode = ERenderMode.ScreenSpaceOverlay;
    [SerializeField] private EScaleMode m_scaleMode = EScaleMode.ScaleWithScreenSize;
    [SerializeField] private Vector2 m_referenceResolution = new(1920, 1080);
    [SerializeField] private float m_matchWidthOrHeight;
    [SerializeField] private float m_constantScaleFactor = 1;

    public ERenderMode renderMode { get => m_renderMode; set { m_renderMode = value; RectTransform.s_layoutStamp++; } }
    public EScaleMode scaleMode { get => m_scaleMode; set { m_scaleMode = value; RectTransform.s_layoutStamp++; } }
    public Vector2 referenceResolution { get => m_referenceResolution; set { m_referenceResolution = value; RectTransform.s_layoutStamp++; } }
    /// <summary>0 matches the width, 1 the height; values between blend the two on a log scale.</summary>
    public float matchWidthOrHeight { get => m_matchWidthOrHeight; set { m_matchWidthOrHeight = value; RectTransform.s_layoutStamp++; } }
    /// <summary>Pixels per unit for <see cref="EScaleMode.ConstantPixelSize"/>.</summary>
    public float constantScaleFactor { get => m_constantScaleFactor; set { m_constantScaleFactor = value; RectTransform.s_layoutStamp++; } }
    public int sortingOrder;
    /// <summary>The camera a world-space canvas is seen through; the main camera when null.</summary>
    public Camera? worldCamera;

    /// <summary>The interface's own sorting layer: a canvas on it draws over the world, as every canvas does by default.</summary>
    public const string kInterfaceLayer = "UI";

    /// <summary>
    /// The sorting layer the canvas draws on. On <see cref="kInterfaceLayer"/> (or none) it draws over the world,
    /// among the other canvases by <see cref="sortingOrder"/>. On any other layer it draws inside the world's
    /// picture, through its camera (<see cref="worldCamera"/>, or the main camera): among that camera's sprites,
    /// by this layer and <see cref="sortingOrder"/> as a sprite renderer of that layer and order would be, after
    /// those of the same layer and order, and so below every canvas over the world. With no camera drawing, it
    /// draws over the world after all.
    /// </summary>
    public string sortingLayerName = kInterfaceLayer;

    /// <summary>True when the canvas sorts among the world's sprites (a sorting layer other than the interface's).</summary>
    public bool sortsWithWorld => !string.IsNullOrEmpty(sortingLayerName) && sortingLayerName != kInterfaceLayer;

    /// <summary>The camera whose sprites the canvas sorts among; null when it draws over the world.</summary>
    public Camera? sortingCamera
    {
        get
        {
            if (!sortsWithWorld) return null;
            var cam = worldCamera != null ? worldCamera : Camera.main;
            return cam != null && cam.isActiveAndEnabled ? cam : null;
        }
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.hasParent ? transform.parent : null; t is not null; t = t.hasParent ? t.parent : null)
                if (t.GetComponent<Canvas>() is { } c && !c.isDestroyed) return false;
            return true;
        }
    }

    /// <summary>Screen pixels per reference unit of an overlay canvas.</summary>
    public float scaleFactor
    {
        get
        {
            if (scaleMode == EScaleMode.ConstantPixelSize) return constantScaleFactor > 0 ? constantScaleFactor : 1;
            var rw = Math.Max(1, referenceResolution.X);
            var rh = Math.Max(1, referenceResolution.Y);
            var sw = Math.Max(1, Screen.width);
            var sh = Math.Max(1, Screen.height);
            var lw = MathF.Log2(sw / rw);
            var lh = MathF.Log2(sh / rh);
            return MathF.Pow(2, MathUtil.LerpUnclamped(lw, lh, Math.Clamp(matchWidthOrHeight, 0, 1)));
        }
    }

    /// <summary>The canvas's size in reference units.</summary>
    public Vector2 canvasSize => renderMode == ERenderMode.ScreenSpaceOverlay
        ? new Vector2(Screen.width, Screen.height) / scaleFactor
        : this.Rect().sizeDelta;

    /// <summary>Maps canvas units (origin at the canvas's lower left) to screen pixels.</summary>
    public Matrix3x2 canvasToScreen
    {
        get
        {
            if (renderMode == ERenderMode.ScreenSpaceOverlay) return Matrix3x2.CreateScale(scaleFactor);
            var rt = this.Rect();
            var toLocal = Matrix3x2.CreateTranslation(-rt.sizeDelta * rt.pivot);
            var w = transform.localToWorldMatrix;
            var toWorld = new Matrix3x2(w.M11, w.M12, w.M21, w.M22, w.M41, w.M42);
            var cam = worldCamera ?? Camera.main;
            if (cam is null) return toLocal * toWorld;
            var k = cam.pixelsPerUnit;
            var cp = cam.transform.position;
            var toScreen = Matrix3x2.CreateTranslation(-cp.X, -cp.Y) * Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(cam.pixelWidth / 2f, cam.pixelHeight / 2f);
            return toLocal * toWorld * toScreen;
        }
    }

    /// <summary>A screen point in canvas units.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen) => Matrix3x2.Invert(canvasToScreen, out var inv) ? Vector2.Transform(screen, inv) : screen;

    /// <summary>Where a world point (seen through the camera, or the main camera) lies in canvas units.</summary>
    public Vector2 WorldToCanvasPoint(Vector3 world, Camera? camera = null)
    {
        var cam = camera ?? Camera.main;
        var screen = cam is null ? new Vector2(world.X, world.Y) : cam.WorldToScreenPoint(world).XY();
        return ScreenToCanvasPoint(screen);
    }

    /// <summary>The root canvas above (or at) an element, or null when it is in no canvas.</summary>
    public static Canvas? RootOf(Component element)
    {
        Canvas? found = null;
        for (var t = element.transform; ; t = t.parent)
        {
            if (t.GetComponent<Canvas>() is { } c && !c.isDestroyed) found = c;
            if (!t.hasParent) break;
        }
        return found;
    }

    protected internal override void Awake()
    {
        this.Rect().m_canvas = this;
        RectTransform.s_layoutStamp++;
    }

    protected internal override void OnDestroy()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is not null && rt.m_canvas == this) rt.m_canvas = null;
        RectTransform.s_layoutStamp++;
    }
    protected internal override void OnEnable() => UISystem.instance.Register(this);
    protected internal override void OnDisable() => UISystem.instanceIfAny?.Unregister(this);
}

/// <summary>
/// Fades and gates a subtree: its alpha multiplies every graphic below, interactable false makes the
/// widgets below unusable, blocksRaycasts false lets the pointer pass through the subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>When set, the groups above do not affect this subtree.</summary>
    public bool ignoreParentGroups;
}

/// <summary>Clips the graphics of its own object and its subtree to its rectangle, and the pointer with them.</summary>
public sealed class RectMask2D : Component
{
}
