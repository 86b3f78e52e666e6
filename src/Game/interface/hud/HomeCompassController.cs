/*
 * Keeps an on-screen pointer aimed at the player's current marker. SetHomeMarker and SetViewer
 * supply the two inputs, and until both are set Update changes nothing. Each Update then picks one
 * of three parallel sets of objects by marker type, copies it into the display fields and turns
 * the arrow. CompassPointer feeds press and hover events into isDown and isOver, which the display
 * properties read, so holding a button under the pointer hides both arrow and icon until release
 * or exit.
 */
using System.Numerics;
using Engine;
using Game.world;

namespace Game.@interface;

/// <summary>
/// The compass: points from the view's centre to the current marker of the own player (home, rebirth place
/// or ancient marker), showing an arrow beyond 5 units and the marker's icon within them.
/// </summary>
public sealed class HomeCompassController : Component
{
    private const float kNearDistance = 5f;

    public GameObject? displayRoot;
    public GameObject? homeMarkerRoot;
    public GameObject? rebirthMarkerRoot;
    public GameObject? ancientLocRoot;
    public GameObject? displayArrowImage;
    public GameObject? homeMarkerImage;
    public GameObject? rebirthMarkerImage;
    public GameObject? ancientImage;
    public GameObject? displayIconImage;
    public GameObject? homeMarkerIcon;
    public GameObject? rebirthMarkerIcon;
    public GameObject? ancientIcon;
    private HomeMarkerStack? m_homeMarker;
    private WorldViewer? m_viewer;
    public bool isDown;
    public bool isOver;

    /// <summary>The arrow's turn in degrees, 0 pointing up, counter-clockwise.</summary>
    public float arrowAngle { get; private set; }

    public void SetHomeMarker(HomeMarkerStack? homeMarker) => m_homeMarker = homeMarker;
    public void SetViewer(WorldViewer? viewer) => m_viewer = viewer;
    public void swapCompass(HomeMarkerType homeMarkerType) => m_homeMarker?.swapCompass(homeMarkerType);

    public void downEvent() => isDown = true;
    public void upEvent() => isDown = false;
    public void enterEvent() => isOver = true;
    public void exitEvent() => isOver = false;

    public Vector2Int viewerPos
    {
        get
        {
            // Floor comes before the cast because a cast alone truncates toward zero: x = -0.5
            // belongs to cell -1, not 0. Without a viewer the result is cell (0, 0).
            var p = m_viewer != null ? m_viewer.transform.position : Vector3.Zero;
            return new Vector2Int((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
        }
    }

    public Vector2Int homePos => m_homeMarker?.current ?? default;
    public HomeMarkerType homeType => m_homeMarker?.homeType ?? HomeMarkerType.None;
    public bool displayArrow => Shows(d => d > kNearDistance);
    public bool displayIcon => Shows(d => d <= kNearDistance);

    /// <summary>
    /// Both callers pass opposite tests on the same distance, so at most one of arrow and icon
    /// shows; at exactly 5, as for an offset of (3, 4), it is the icon.
    /// </summary>
    private bool Shows(Func<float, bool> byDistance)
    {
        if (isDown && isOver) return false;
        if (m_homeMarker == null || !m_homeMarker.hasAny) return false;
        return byDistance(Distance());
    }

    private float Distance()
    {
        var d = homePos - viewerPos;
        return MathF.Sqrt(d.x * d.x + d.y * d.y);
    }

    protected override void Update()
    {
        if (m_homeMarker == null || m_viewer == null) return;
        GameObject?[] roots = [homeMarkerRoot, rebirthMarkerRoot, ancientLocRoot];
        var pick = homeType switch
        {
            HomeMarkerType.HomeMarker => 0,
            HomeMarkerType.RebirthMarker => 1,
            HomeMarkerType.AncientMarker => 2,
            _ => -1,
        };
        // With pick at -1 no index matches, so this switches off all three roots; otherwise the
        // chosen root is skipped and does not flicker.
        for (var i = 0; i < roots.Length; i++)
            if (i != pick && roots[i] != null && roots[i]!.activeSelf) roots[i]!.SetActive(false);
        if (pick < 0)
        {
            if (displayRoot != null && displayRoot.activeSelf) displayRoot.SetActive(false);
            return;
        }
        // The display fields are overwritten on each pass with a valid pick, so values assigned to
        // them elsewhere do not last.
        displayRoot = roots[pick];
        displayArrowImage = new[] { homeMarkerImage, rebirthMarkerImage, ancientImage }[pick];
        displayIconImage = new[] { homeMarkerIcon, rebirthMarkerIcon, ancientIcon }[pick];
        if (displayRoot != null && !displayRoot.activeSelf) displayRoot.SetActive(true);

        var delta = homePos - viewerPos;
        var d = Vector2.Normalize(new Vector2(delta.x, delta.y));
        // Acos gives the unsigned angle from straight up, 0 to 180 degrees; the clamp stops a
        // rounding overshoot past 1 from yielding NaN.
        var angle = MathF.Acos(Math.Clamp(d.Y, -1, 1)) * 57.29578f;
        Switch(displayArrowImage, displayArrow);
        Switch(displayIconImage, displayIcon);
        // Acos cannot tell left from right, so the sign of X decides: an offset of (6, 0) gives 90
        // and becomes 270, while (-6, 0) stays 90.
        arrowAngle = d.X > 0 ? 360 - angle : angle;
        if (displayArrowImage != null) displayArrowImage.transform.localAngle = arrowAngle;
    }

    private static void Switch(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}

/// <summary>Tells the compass when a finger is pressed on one of its buttons and whether the pointer is over it.</summary>
public sealed class CompassPointer : Component, Engine.UI.IPointerDownHandler, Engine.UI.IPointerUpHandler, Engine.UI.IPointerEnterHandler, Engine.UI.IPointerExitHandler
{
    public HomeCompassController? compass;

    public void OnPointerDown(Engine.UI.PointerEventData e) => compass?.downEvent();
    public void OnPointerUp(Engine.UI.PointerEventData e) => compass?.upEvent();
    public void OnPointerEnter(Engine.UI.PointerEventData e) => compass?.enterEvent();
    public void OnPointerExit(Engine.UI.PointerEventData e) => compass?.exitEvent();
}
