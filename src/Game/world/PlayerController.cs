/*
 * Holds the state that the walking, holding and record code share, and runs the frame loop over
 * it. Awake finds the body view, on which nearly everything here depends, and Init then gives the
 * id, map and clothing and starts the floor check. Update lets the age run on between records,
 * marches along the path and plays the action bump; LateUpdate moves a held thing towards the
 * hand. The properties mostly read the fields, while some setters also raise an event when the
 * value really changes.
 */
using System.Numerics;
using Engine;
using Game.core;
using Game.world.PlayerEvents;

namespace Game.world;

/// <summary>
/// The client's model of one shown player, on the player's body view: age, food, heat, names, dying,
/// walking, holding and the per-player events. Its records arrive through its change stream.
/// </summary>
public partial class PlayerController : ChangeStream<PlayerController>, IPlayerObject, IMapPlayer, IObjectHolder
{
    /// <summary>Why a player is dying.</summary>
    public enum DyingReason
    {
        None = 0,
        Wound = 1,
        Sickness = 2,
        Snowball = 3,
    }

    /// <summary>Speech of a player, shown by the speech overlay.</summary>
    public sealed class TypeTextEventParam : ITypeTextEventParam
    {
        public readonly string text;
        public readonly EPlayerTextType type;

        public TypeTextEventParam(string text, EPlayerTextType type) { this.text = text; this.type = type; }

        /// <summary>
        /// The event data picks the display call itself, so a listener can show it without knowing
        /// which kind of text event it got.
        /// </summary>
        public void Display(PlayerController player, IPlayerSpeechDisplay speechCtrl) => speechCtrl.Display(player, text, type);
    }

    private string m_uuid = "";
    /// <summary>
    /// Stays -1 until Init.
    /// </summary>
    private int m_id = -1;
    private float m_ageRate;
    private float m_heat;
    private float m_currAge;
    private bool m_dying;
    private DyingReason m_dyingReason;
    /// <summary>
    /// In client cells, as are m_path2Dest and m_actTarGrid: the anchor is already taken off.
    /// </summary>
    private Vector2Int m_servDest;
    private List<Vector2Int> m_path2Dest = new();
    /// <summary>
    /// Index of the cell last left, with the next one as the target. A value equal to the path's
    /// count means that the walk is over.
    /// </summary>
    private int m_currPathI;
    private Vector2 m_moveDir;
    private Vector2 m_actionMotion;
    /// <summary>
    /// Seconds left of the action bump; 0 means that none is running and a new one may start.
    /// </summary>
    private float m_actionTime;
    private Vector2Int m_actTarGrid;
    private int m_foodStore;
    private int m_foodCapacity;
    /// <summary>
    /// Set in Awake; most members use it without a null check, so none of them may run earlier.
    /// </summary>
    private ObjectController m_object = null!;
    private ObjectController? m_heldObject;
    private PlayerController? m_heldPlayer;
    /// <summary>
    /// World position of the held thing during the snap. It is kept apart from the transform
    /// because the thing is already a child of the hand or body, whose movement would otherwise
    /// carry it along.
    /// </summary>
    private Vector2 m_currHeldPos;
    private ControlledObjectController? m_companion;
    private bool m_snapToHeldPos;
    private float m_snapToHeldTime;
    /// <summary>
    /// Gives a predicted walk a usable pace before a record has brought a speed.
    /// </summary>
    private float m_lastSpeed = 3f;
    private ClothingController? m_clothingController;
    /// <summary>
    /// What DropHeldObject last let go; cleared when the next status record is handled.
    /// </summary>
    private ContainedInfo? m_lastDroppedInfo;
    private Vector2 m_lastDroppedPos;
    private bool m_lastDroppedFlip;
    private List<int>? m_ancestorIds;
    private string? m_displayName;
    private string? m_relationToSelf;
    private string m_familyName = "";
    private string m_givenName = "";
    private bool m_showPremiumLook;
    private int m_banishmentSeverity;
    private bool m_heldYum;
    private int m_yumBonusStore;
    private int m_curseLevel;
    private Sprite? m_yellowHeadSprite, m_yellowBodySprite;
    /// <summary>
    /// The sprites worn before the sick look, null until the player was sick for the first time.
    /// </summary>
    private Sprite? m_normalHeadSprite, m_normalBodySprite;

    public readonly PlayerFoodChangeEvent foodChangeEvent = new();
    public readonly PlayerHeatChangeEvent heatChangeEvent = new();
    public readonly PlayerTypeTextEvent typeTextEvent = new();
    public readonly PlayerHeldObjectChangeEvent heldObjectChangeEvent = new();
    public readonly PlayerHeldPlayerChangeEvent heldPlayerChangeEvent = new();
    public readonly PlayerDyingEvent dyingEvent = new();
    public readonly PlayerNameChangeEvent nameChangeEvent = new();
    public readonly PlayerDeathEvent deathEvent = new();
    public readonly PlayerCustomAnimationEvent customAnimationEvent = new();
    public readonly PlayerCompanionChangeEvent companionEvent = new();

    /// <summary>
    /// Refitting the body for each tiny gain in age would be wasteful. At a rate of 1/60 per
    /// second, 0.05 means a refit about once in 3 s.
    /// </summary>
    private const float kRegrowAgeStep = 0.05f;

    // ---- state ---------------------------------------------------------------------------------

    public string playerUuid => m_uuid;
    public int playerId => m_id;
    public float age => m_currAge;
    public float ageRate => m_ageRate;
    public int foodStore => m_foodStore;
    public int foodCapacity => m_foodCapacity;
    public bool heldYum => m_heldYum;
    public int yumBonusStore => m_yumBonusStore;
    public int curseLevel => m_curseLevel;
    public bool isDying => m_dying;
    public DyingReason dyingReason => m_dyingReason;
    public List<int>? ancestorIds => m_ancestorIds;
    public string givenName => m_givenName;
    public string familyName => m_familyName;
    public int banishmentSeverity { get => m_banishmentSeverity; set => m_banishmentSeverity = value; }

    public float heat
    {
        get => m_heat;
        set
        {
            var old = m_heat;
            m_heat = value;
            // The value is stored in any case, but listeners hear only of a noticeable change.
            if (!MathUtil.Approximately(old, value)) heatChangeEvent.Invoke(this, value);
        }
    }

    public bool showPremiumLook
    {
        get => m_showPremiumLook;
        set
        {
            // Kept in the field as well, because the clothing controller may not be known yet;
            // Init then passes the value on.
            m_showPremiumLook = value;
            if (m_clothingController != null) m_clothingController!.premiumLook = value;
        }
    }

    public ControlledObjectController? companion
    {
        get => m_companion != null ? m_companion : null;
        set
        {
            if (ReferenceEquals(m_companion, value)) return;
            // Stored before the event, so a listener that reads companion gets the new value.
            m_companion = value;
            companionEvent.Invoke(value);
        }
    }

    public PlayerController real => this;
    public ObjectController ownObject => m_object;
    ObjectController? IMapPlayer.ownObject => m_object;
    public ClothingController? clothing => m_clothingController;
    public int objectId => m_object.id;
    public WorldMap? worldMap => m_object.worldMap as WorldMap;
    /// <summary>
    /// Server cell minus anchor gives the client cell: with the anchor at 1000, server x 1005 is
    /// client x 5. Without a map the two are the same.
    /// </summary>
    private Vector2Int anchor => worldMap?.anchor ?? Vector2Int.zero;

    public Vector2 position
    {
        get => transform.position.XY();
        // Only X and Y are set; the depth stays as it was.
        set => transform.position = new Vector3(value, transform.position.Z);
    }

    public bool isSelfPlayer => PlayerManager.singleton is { } m && ReferenceEquals(m.selfPlayer, this);
    public bool isObserver => PlayerManager.singleton?.isObserver ?? false;
    /// <summary>
    /// Depends on the manager's observer state, not on this player, so the answer is the same for
    /// all players at a given time.
    /// </summary>
    public bool isNormalPlayer => !isObserver;
    public bool isMaleCharacter => m_object.rawData.male;
    /// <summary>The age past which a player is grown: no mother carries and names it.</summary>
    public const float kGrownAge = 13.9f;
    /// <summary>
    /// A known lineage decides by being empty. Until one arrives the age has to do, so an unknown
    /// player of 14 counts and one of 13 does not.
    /// </summary>
    public bool isZar => m_ancestorIds is not null ? m_ancestorIds.Count == 0 : m_currAge > kGrownAge;
    public bool hasName => !string.IsNullOrEmpty(m_displayName);

    /// <summary>
    /// Without a name of its own, the player gets whatever the culture code makes of a null name,
    /// so callers need no null check.
    /// </summary>
    public string displayName => hasName
        ? m_displayName!
        : CultureManager.ConvertNameFromServer(null, PlayerManager.singleton?.selfFamilyLanguage);

    public string relationToSelf
    {
        get
        {
            // Worked out on the first read and then kept. An empty result is not kept, so the next
            // read tries again.
            if (!string.IsNullOrEmpty(m_relationToSelf)) return m_relationToSelf!;
            m_relationToSelf = GetRelationToSelf(this);
            return m_relationToSelf;
        }
    }

    // ---- statics -------------------------------------------------------------------------------

    /// <summary>The player's id followed by its ancestors; only the id while no lineage is known.</summary>
    public static List<int>? GetFullLineage(IPlayerObject? player)
    {
        if (player is null) return null;
        var list = new List<int> { player.playerId };
        // Id 7 with ancestors 5 and 2 gives 7, 5, 2.
        if (player.ancestorIds is { } a) list.AddRange(a);
        return list;
    }

    public static string GetRelationToSelf(IPlayerObject player)
    {
        var manager = PlayerManager.singleton;
        var self = manager?.selfPlayer;
        // An observer has no family on the map, so the relation is asked for as an outsider.
        // Without an own player the lineage passed is null and the age 0.
        var role = manager?.isObserver == true ? ELineageRole.Other : ELineageRole.Self;
        return CultureManager.GetRelationName(role, GetFullLineage(self), self?.age ?? 0, GetFullLineage(player), player.age, player.isMaleCharacter);
    }

    /// <summary>How many characters of written speech a player of this age shows.</summary>
    public static int GetSpeechTextLengthLimit(float fAge) => Math.Clamp((int)MathF.Floor(fAge) * 2 + 1, 1, 60);

    // ---- life ----------------------------------------------------------------------------------

    protected override void Awake() => m_object = GetComponent<ObjectController>()!;

    public void Init(int playerId, WorldMap? map, string uuid)
    {
        m_uuid = uuid ?? "";
        m_id = playerId;
        // The map is stored on the body, from which worldMap and anchor read it, so positions from
        // records are only converted rightly after this.
        m_object.worldMap = map;
        m_clothingController = GetComponent<ClothingController>();
        if (m_clothingController != null) m_clothingController!.premiumLook = m_showPremiumLook;
        // Each call starts one more endless floor check, so Init belongs once in a player's life.
        StartCoroutine(CheckStepOnFloor());
    }

    /// <summary>
    /// Takes over what the placeholder gathered while it stood in for this player. The fields are
    /// written directly, so no name or dying event fires. The ancestor list is shared, not copied;
    /// a later lineage record replaces it and leaves the placeholder's list alone.
    /// </summary>
    public void SyncFrom(PlayerPlaceholder placeHolder)
    {
        m_dying = placeHolder.isDying;
        m_dyingReason = placeHolder.dyingReason;
        m_displayName = placeHolder.displayName;
        m_givenName = placeHolder.givenName;
        m_familyName = placeHolder.familyName;
        m_curseLevel = placeHolder.curseLevel;
        m_ancestorIds = placeHolder.ancestorIds;
    }

    public bool IsDirectParentOf(PlayerController? other)
        => other != null && other!.m_ancestorIds is { Count: > 0 } a && a[0] == m_id;

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (m_ageRate > 0)
        {
            m_currAge += m_ageRate * dt;
            // Compares with the age the body was last fitted to, so small gains add up until the
            // step is passed.
            if (m_currAge - m_object.currentAge > kRegrowAgeStep) ApplyAge();
        }
        if (isLocalMoving) MarchAlongPath(dt);
        // Comes after the march, because the bump is added to the position the walk has just set.
        UpdateActionMotion(dt);
    }

    protected override void LateUpdate()
    {
        // Waits for LateUpdate so that this frame's walk has already moved the player and the
        // target is up to date. UpdateHeldPosition relies on this null check.
        if (generalHeld != null && m_snapToHeldPos) UpdateHeldPosition(Time.deltaTime);
    }

    private void ApplyAge()
    {
        // Body and clothing get the same age together, or the clothes would no longer fit the
        // body.
        m_object.SetCurrentAge(m_currAge);
        if (m_clothingController != null) m_clothingController!.SetCurrentAge(m_currAge);
    }
}
