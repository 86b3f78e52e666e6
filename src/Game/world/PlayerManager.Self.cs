/*
 * Passes the own player's events on to listeners that care only about that player, and keeps the
 * graves and home markers. CreatePlayer calls BecomeSelf for the first body shown; from then on
 * each handler drops the player argument and raises the matching self event. The grave list and
 * the marker stack are fields of the class's main part, and Reset empties both there.
 */
using System.Numerics;
using Engine;

namespace Game.world;

// The own player's relayed events, the graves and the home markers.
public sealed partial class PlayerManager
{
    private const int kHomeSweepRadius = 7;
    /// <summary>
    /// Cells from the own player's cell at which a monument's sound is placed, however far off the
    /// monument is, so the sound tells direction and not distance.
    /// </summary>
    private const float kMonumentSoundDistance = 4f;

    private void BecomeSelf(PlayerController player)
    {
        m_selfPlayer = player;
        // Added before anyone else can listen: the interface hears the own player through these.
        player.foodChangeEvent.AddListener(SelfFoodChanged);
        player.heatChangeEvent.AddListener(SelfHeatChanged);
        player.heldObjectChangeEvent.AddListener(SelfHeldObjectChanged);
        player.heldPlayerChangeEvent.AddListener(SelfHeldPlayerChanged);
        player.dyingEvent.AddListener(SelfDyingChanged);
        player.deathEvent.AddListener(SelfPlayerDead);
        player.companionEvent.AddListener(SelfCompanionChanged);
    }

    /// <summary>
    /// Looks up a description only for a gain with a known food id; a loss, a zero delta or id 0
    /// sends null. Store and capacity are read from the player here, so they must be up to date
    /// before foodChangeEvent is raised.
    /// </summary>
    public void SelfFoodChanged(PlayerController player, int foodDelta, int foodId, int responsibleId)
    {
        string? description = null;
        if (foodDelta > 0 && foodId != 0 && ObjectManager.singleton is { } m)
            description = m.GetOriginalRawData(foodId)?.description;
        selfFoodChangeEvent.Invoke(player.foodStore, player.foodCapacity, foodDelta, description);
    }

    public void SelfHeatChanged(PlayerController player, float heat) => selfHeatChangeEvent.Invoke(heat);
    public void SelfHeldObjectChanged(PlayerController player, ObjectController? obj) => selfHeldObjectChangeEvent.Invoke(obj);
    public void SelfHeldPlayerChanged(PlayerController player, PlayerController? other) => selfHeldPlayerChangeEvent.Invoke(other);
    public void SelfDyingChanged(PlayerController player, bool dying, PlayerController.DyingReason reason) => selfDyingEvent.Invoke(dying, reason);

    /// <summary>
    /// Unlike its neighbours, this goes out through GameEventManager; without one the death is not
    /// passed on.
    /// </summary>
    public void SelfPlayerDead(PlayerController player, float ageOverride, EDeathReason reason, int weaponId)
        => GameEventManager.singleton?.selfDeathEvent.Invoke(ageOverride, reason, weaponId);

    public void SelfCompanionChanged(ControlledObjectController? companion) => selfCompanionChangedEvent.Invoke(companion);

    // ---- graves --------------------------------------------------------------------------------

    public void CreateGraveInfo(int worldX, int worldY, IPlayerObject? player)
    {
        if (player is null) return;
        // Copies the values now, so the grave keeps name, relation and age after the player or
        // placeholder is gone.
        m_graveInfos.Add(new GraveInfo
        {
            wdPos = new Vector2Int(worldX, worldY),
            relationName = player.relationToSelf,
            playerId = player.playerId,
            playerName = player.displayName,
            displayId = player.objectId,
            ageAtDeath = player.age,
        });
    }

    public void MoveGraveInfo(int wdSrcX, int wdSrcY, int wdDstX, int wdDstY)
    {
        // Edits the stored entry in place. With several graves on the source cell only the
        // earliest added moves; with none, nothing happens.
        var g = GetGraveInfo(wdSrcX, wdSrcY);
        if (g is not null) g.wdPos = new Vector2Int(wdDstX, wdDstY);
    }

    // ---- home markers --------------------------------------------------------------------------

    public void SetHomeMarkerPosition(int x, int y, bool type)
        => m_homeMarkers.AddHomeLocation(new Vector2Int(x, y), type ? HomeMarkerType.RebirthMarker : HomeMarkerType.HomeMarker);

    public void RemoveHomeMarkerPosition(int x, int y) => m_homeMarkers.RmvHomeLocation(new Vector2Int(x, y));

    public void SetAncientHomeMarkerForSelf(Vector2Int wdPos, int monumentId)
    {
        // Recorded before the early returns, so the marker exists even when no sound can be
        // played.
        m_homeMarkers.AddHomeLocation(wdPos, HomeMarkerType.AncientMarker);
        var self = m_selfPlayer;
        var objects = ObjectManager.singleton;
        if (self == null || objects == null) return;
        var sound = objects!.GetOriginalRawData(monumentId)?.creationSound;
        if (sound == null) return;
        var own = self!.GetGridPos(false);
        var d = new Vector2(wdPos.x - own.x, wdPos.y - own.y);
        // With own cell (10, 10) and a monument at (10, 110), the direction is (0, 1) and the
        // sound plays at (10, 14). On the monument's own cell the direction is zero and it plays
        // there.
        var at = new Vector2(own.x, own.y) + PlayerMoveUtils.SafeNormalize(d) * kMonumentSoundDistance;
        SoundDelegationManager.singleton?.PlayObjectSound(new Vector3(at, 0), sound);
    }

    public void SelfBuildHomeMarker(PlayerController player, Vector2Int wdPos)
    {
        m_homeMarkers.AddHomeLocation(wdPos, HomeMarkerType.HomeMarker);
        // The sweep goes by what the map holds at this moment, so the map should be updated before
        // this call.
        SweepHomes(player, wdPos);
    }

    public void SelfRemoveHomeMarker(PlayerController player, Vector2Int wdPos)
    {
        m_homeMarkers.RmvHomeLocation(wdPos);
        SweepHomes(player, wdPos);
    }

    /// <summary>Forgets homes around a cell whose marker is no longer there.</summary>
    private void SweepHomes(PlayerController player, Vector2Int wdPos)
    {
        player.worldMap?.IterateGridsAround(wdPos.x, wdPos.y, kHomeSweepRadius, (x, y, obj) =>
        {
            // Skips just this cell, not the rest of the sweep. An empty cell counts as having no
            // marker, so its home is forgotten too.
            if (obj != null && obj!.isHomeMarker) return;
            m_homeMarkers.RmvHomeLocation(new Vector2Int(x, y));
        });
    }
}
