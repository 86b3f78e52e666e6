using System.Numerics;
using Engine;
using Game.core;

namespace Game.world;

/// <summary>
/// The world camera: follows a target (the own player's body) or moves freely for observers, sizes itself
/// for the screen and the camera-size setting, draws the ground of the map window one pooled sprite per
/// visible cell, and outlines highlighted objects and a highlighted cell.
/// </summary>
public sealed partial class WorldViewer : Component
{
    public const string kTilePrefabPath = "GroundTilePrefab";
    public const string kBiomesName = "Biomes";

    private Camera m_camera = null!;
    private WorldMap? m_map;
    private Transform? m_target;
    private bool m_scrLandScape = true;
    private Vector3 m_wdTrackOffset;
    private int m_cameraSizeLevel;
    private bool m_freeMove;
    private Vector3 m_fmVector;
    private Vector2 m_fmDir;
    private float m_fmSpeed;
    private bool m_started;

    public Camera camera => m_camera;
    public WorldMap? map => m_map;
    public bool isFreeMoveEnabled => m_freeMove;
    public bool isScreenLandScape => Screen.width >= Screen.height;
    /// <summary>The visible world size.</summary>
    public Vector2 wdSize => new(2 * m_camera.orthographicSize * m_camera.aspect, 2 * m_camera.orthographicSize);
    public Vector2 wdTrackOffset { get => new(m_wdTrackOffset.X, m_wdTrackOffset.Y); set => m_wdTrackOffset = new Vector3(value, 0); }
    public Transform? trackTarget => m_target != null ? m_target : null;
    /// <summary>Fling speed left, world units per second.</summary>
    public float flingSpeed => m_fmSpeed;

    protected override void Awake()
    {
        m_camera = GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();
        WorldLayers.EnsureDefined();
    }

    protected override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (m_started) return;
        m_started = true;
        StartGround();
        StartHighlight();
        SizeCamera();
    }

    /// <summary>The map whose ground is drawn.</summary>
    public void SetWorldMap(WorldMap? map) => m_map = map;

    /// <summary>What the camera follows (null: it stays) and whether it moves freely; any fling stops.</summary>
    public void SetTrackTarget(GameObject? target, bool freeMove)
    {
        m_target = target == null ? null : target!.transform;
        m_freeMove = freeMove;
        m_fmVector = Vector3.Zero;
        m_fmDir = Vector2.Zero;
        m_fmSpeed = 0;
    }

    /// <summary>One drag step in world units; a positive time also makes it the fling's velocity.</summary>
    public void AddFreeMovement(Vector2 curr, float deltaTime)
    {
        m_fmVector += new Vector3(curr, 0);
        if (deltaTime > 0)
        {
            m_fmDir = curr / deltaTime;
            m_fmSpeed = 0;
        }
    }

    /// <summary>The drag ended: the camera flings on along the last drag velocity.</summary>
    public void FreeMovementDone()
    {
        m_fmSpeed = m_fmDir.Length();
        if (m_fmSpeed > 0) m_fmDir = Vector2.Normalize(m_fmDir);
    }

    /// <summary>Orthographic size for the screen: the longer screen axis shows twice the setting's half size.</summary>
    private void SizeCamera()
    {
        var settings = GlobalSettingsManager.instance;
        m_cameraSizeLevel = settings.cameraSizeLevel;
        var h = settings.halfWdSizeAlongLongestAxis;
        m_scrLandScape = isScreenLandScape;
        var w = Math.Max(1, Screen.width);
        m_camera.orthographicSize = m_scrLandScape ? h * Screen.height / w : h;
    }

    protected override void LateUpdate()
    {
        EnsureStarted();
        if (m_scrLandScape != isScreenLandScape || m_cameraSizeLevel != GlobalSettingsManager.instance.cameraSizeLevel) SizeCamera();
        MoveCamera(Time.deltaTime);
        UpdateGround();
        PrepareHighlightPass();
    }

    private void MoveCamera(float dt)
    {
        if (m_target == null) return;
        var t = m_target!.position;
        var cam = transform.position;
        if (!m_freeMove)
        {
            transform.position = new Vector3(t.X + m_wdTrackOffset.X, t.Y + 0.5f + m_wdTrackOffset.Y, cam.Z);
            return;
        }
        if (m_fmSpeed > 0)
        {
            m_fmVector += new Vector3(m_fmDir * m_fmSpeed * dt, 0);
            m_fmSpeed -= MathF.Max(5 * m_fmSpeed, 5) * dt;
            if (m_fmSpeed < 0) m_fmSpeed = 0;
        }
        if (m_fmVector.X != 0 || m_fmVector.Y != 0)
        {
            cam -= m_fmVector;
            m_fmVector = Vector3.Zero;
        }
        // Keep the target within the middle half of the view in each axis.
        var focus = new Vector2(t.X, t.Y + 0.5f);
        var d = focus - new Vector2(cam.X, cam.Y);
        var box = wdSize / 2 * 0.5f;
        var clamped = Vector2.Clamp(d, -box, box);
        if (clamped != d) cam = new Vector3(focus - clamped, cam.Z);
        transform.position = cam;
    }
}
