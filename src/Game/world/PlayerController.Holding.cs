/*
 * Moves an object or another player into and out of this player's grip. A status record ends in
 * HandleHoldingChange, which picks a case by holdingID and calls a setter, a drop method or
 * ForceSyncHoldingObject. The setters store the new hold and call GeneralHold, which parents it to
 * the hand or body and then either calls FinishHeldPosition at once or raises m_snapToHeldPos.
 * While that flag is up, LateUpdate runs UpdateHeldPosition until the thing arrives. Replaced or
 * dropped object views go back through Recycle, so whatever is needed from them has to be read
 * first.
 */
using System.Numerics;
using Engine;

namespace Game.world;

// What the player holds: an object in the hand or a carried baby, the snap into the hand, riding and letting go.
public partial class PlayerController
{
    private const int kHeldSortingOrder = 3000;
    private const float kSnapSpeed = 3.75f;

    public PlayerController? heldPlayer => m_heldPlayer != null ? m_heldPlayer : null;
    /// <summary>
    /// A baby wins over an object, so attaching and snapping work on the baby when both fields are
    /// set.
    /// </summary>
    public ObjectController? generalHeld => heldPlayer is { } baby ? baby.ownObject : heldObject;
    public bool isHoldingPlayer => heldPlayer != null;
    /// <summary>
    /// With a manager, a free player is a direct child of the manager's transform; another parent,
    /// or none, counts as held. Without a manager, held means that a PlayerController sits higher
    /// in the hierarchy.
    /// </summary>
    public bool isHeldByOther => PlayerManager.singleton is { } m
        ? !(transform.hasParent && ReferenceEquals(transform.parent, m.transform))
        : holdingParent != null;
    public PlayerController? holdingParent => transform.hasParent ? transform.parent.gameObject.GetComponentInParent<PlayerController>() : null;
    public bool isRiding => heldObject is { } h && h.rawData.rideable;
    public float speedModifierFromHeldObject => heldObject is { } h ? h.rawData.speedFactor : 1f;
    public bool isHoldingMoveFrozenObj => MathUtil.Approximately(speedModifierFromHeldObject, 0f);
    public ContainedInfo? lastDroppedInfo => m_lastDroppedInfo;
    public Vector2 lastDroppedPos => m_lastDroppedPos;
    public bool lastDroppedFlip => m_lastDroppedFlip;

    public ObjectController? heldObject
    {
        get => m_heldObject != null ? m_heldObject : null;
        // The old riding state is read before the field changes, because isRiding looks at that
        // field. Only the end of riding is handled here; its start waits for FinishHeldPosition.
        set
        {
            if (ReferenceEquals(m_heldObject, value)) return;
            var wasRiding = isRiding;
            m_heldObject = value;
            heldObjectChangeEvent.Invoke(this, value);
            if (wasRiding && !isRiding) SetRidingState(false);
        }
    }

    /// <summary>
    /// Equal ids are enough for a plain object; a container must also have the same contents as the
    /// record.
    /// </summary>
    public static bool IsObjectSame(ObjectController obj, ContainedInfo info)
    {
        if (obj.id != info.objectId) return false;
        return !obj.isContainer || obj.container is not { } c || c.IsSame(info);
    }

    /// <summary>
    /// Null or the object already held is ignored, so this cannot empty the hand. The former object
    /// is merely overwritten: the caller keeps a reference and passes it to Recycle.
    /// </summary>
    public void SetHeldObject(ObjectController? obj, bool snapMotion)
    {
        if (obj == null || ReferenceEquals(obj, heldObject)) return;
        heldObject = obj;
        worldMap?.RmvObject(obj!);
        GeneralHold(snapMotion);
    }

    public void SetHeldPlayer(PlayerController? player, bool snapMotion)
    {
        if (player == null || ReferenceEquals(player, heldPlayer)) return;
        m_heldPlayer = player;
        GeneralHold(snapMotion);
        m_object.JustUsed();
        heldPlayerChangeEvent.Invoke(this, player);
    }

    /// <summary>
    /// A holdingID of -1 leaves the hold as it is, 0 empties it, below -1 it is a player's id and
    /// above 0 an object's id. m_actTarGrid must already come from this record, since drops and
    /// pick-ups use that cell.
    /// </summary>
    private void HandleHoldingChange(PlayerStatusUpdate change)
    {
        m_lastDroppedInfo = null;
        var holding = change.holdingID;
        if (holding == -1) return;
        if (holding == 0)
        {
            if (heldObject != null) DropHeldObject();
            else if (heldPlayer != null) DropHeldPlayer(m_actTarGrid.x, m_actTarGrid.y);
            return;
        }
        if (holding < -1)
        {
            var baby = PlayerManager.singleton?.GetRealPlayer(holding);
            if (baby == null) return;
            if (baby!.heldObject != null && !baby.isDying) baby.DropHeldObject();
            SetHeldPlayer(baby, change.actionAttempt);
            return;
        }
        if (heldPlayer != null) DropHeldPlayer(m_actTarGrid.x, m_actTarGrid.y);
        if (change.heldOriginValid)
        {
            var lying = worldMap?.GetObject(m_actTarGrid.x, m_actTarGrid.y);
            // If the view lying on the cell matches the record, that same view goes to the hand,
            // so its snap starts from where it lay.
            if (lying != null && IsObjectSame(lying!, change.cInfo))
            {
                var previous = heldObject;
                SetHeldObject(lying, true);
                Recycle(previous);
            }
            else ForceSyncHoldingObject(change);
            m_object.JustUsed();
            return;
        }
        var manager = ObjectManager.singleton;
        // Both ids are reduced to their originals so that variants of one object count as equal.
        // With an empty hand a is 0 and the transition source stands in for it: source 30 and
        // holding 30 give a == b, so JustCreated is skipped, while no source leaves 0 against 30
        // and it runs.
        var a = heldObject is { } h && manager != null ? manager.OriginalIdOrSelf(h.id) : 0;
        var b = manager?.OriginalIdOrSelf(holding) ?? holding;
        if (a >= 1 && b != a && change.heldTransitionSourceID == -1) heldObject!.AboutToDecay(gridPos);
        else if (a == 0 && change.heldTransitionSourceID >= 1) a = manager?.OriginalIdOrSelf(change.heldTransitionSourceID) ?? change.heldTransitionSourceID;
        ForceSyncHoldingObject(change);
        if (a == b || heldObject == null) return;
        heldObject!.JustCreated(gridPos);
        var sound = heldObject.rawData.creationSound;
        var hasSound = sound != null && sound!.audioClips.Count > 0 && sound.audioClips[0] is not null;
        if (!hasSound && !m_dying) m_object.JustUsed();
    }

    private void ForceSyncHoldingObject(PlayerStatusUpdate change)
    {
        // A view with the right id is kept. When no view can be made, the old object stays in the
        // hand and only a warning is logged.
        if (heldObject == null || heldObject!.id != change.holdingID)
        {
            var view = worldMap?.CreateNewObject(change.holdingID);
            if (view != null)
            {
                var previous = heldObject;
                SetHeldObject(view, false);
                Recycle(previous);
            }
            else Debug.LogWarning("Player " + m_id + ": no view for held object " + change.holdingID + ".");
        }
        if (heldObject is { isContainer: true } c && c.container is { } box && !box.IsSame(change.cInfo) && worldMap is { } map)
        {
            box.Clear();
            box.CreateFrom(change.cInfo, map);
        }
    }

    /// <summary>Attaches what is held (object or baby) to the hand or the body, at once or with the snap motion.</summary>
    public void GeneralHold(bool snapMotion)
    {
        var held = generalHeld;
        if (held == null) return;
        held!.sortController?.SetOrderOverride(true, kHeldSortingOrder);
        held.SetMoveSpeed(0);
        // A ridden object hangs on the body even if its data says it is held in the hand, and the
        // arms freeze for whatever is not in the hand.
        var inHand = held.rawData.heldInHand && !isRiding;
        var part = inHand ? m_object.currentBackHand : m_object.currentBody;
        held.transform.SetParent(part != null ? part!.transform : transform, true);
        m_object.SetArmsFrozen(!inHand);
        held.transform.localScale = Vector3.One;
        held.SetVisualFlipped(false);
        if (!snapMotion) { FinishHeldPosition(); return; }
        m_currHeldPos = held.transform.position.XY();
        m_snapToHeldPos = true;
        m_snapToHeldTime = 0;
        held.SetAnimationType(EAnimType.moving);
    }

    private void UpdateHeldPosition(float dt)
    {
        var held = generalHeld!;
        var part = held.rawData.heldInHand ? m_object.currentBackHand : m_object.currentBody;
        held.transform.rotation = Quaternion.Identity;
        m_snapToHeldTime += dt;
        var step = dt * kSnapSpeed;
        // Past half a second the step grows with the square of the time, so the object catches up
        // with a walking player. The factor is 1 at 0.5 s, which avoids a jump, and 4 at 1 s, or
        // 15 units per second.
        if (m_snapToHeldTime > 0.5f) step *= 4 * m_snapToHeldTime * m_snapToHeldTime;
        var offset = held.heldOffset;
        // The target is a world position, so the offset has to be mirrored by hand when the body
        // is flipped.
        if (m_object.visualFlipped) offset.X = -offset.X;
        var target = (part != null ? part!.transform.position.XY() : position) + offset;
        // Closer than one step counts as arrived; moving a full step from there would overshoot
        // the target.
        if (Vector2.DistanceSquared(m_currHeldPos, target) < step * step) { FinishHeldPosition(); return; }
        m_currHeldPos += PlayerMoveUtils.SafeNormalize(target - m_currHeldPos) * step;
        held.transform.position = new Vector3(m_currHeldPos, held.transform.position.Z);
    }

    private void FinishHeldPosition()
    {
        var held = generalHeld;
        if (held == null) return;
        if (isRiding)
        {
            SetRidingState(true);
            // Cancels the offsets of the parents up to the player, which puts the ridden object at
            // the player's own origin. SetRidingState comes first because it shifts visualRoot,
            // which counts in the sum if it is one of those parents.
            var sum = Vector3.Zero;
            for (var t = held!.transform.parent; t != null && !ReferenceEquals(t, transform); t = t.hasParent ? t.parent : null)
                sum += t.localPosition;
            held.transform.localPosition = -sum;
        }
        else held!.transform.localPosition = new Vector3(held.heldOffset, 0);
        held.transform.localRotation = Quaternion.Identity;
        m_snapToHeldPos = false;
        held.SetAnimationType(m_object.currentAnimType == EAnimType.moving ? EAnimType.moving : EAnimType.held);
    }

    private void SetRidingState(bool on)
    {
        var root = m_object.visualRoot;
        if (on)
        {
            var body = m_object.currentBody;
            var bodyParent = body != null && body!.transform.hasParent ? body.transform.parent.localPosition : Vector3.Zero;
            var heldOff = generalHeld?.heldOffset ?? Vector2.Zero;
            // Moves the looks against both offsets: a body parent at (0, 0.3) and a held offset of
            // (0, 0.2) put the root at (0, -0.5).
            root.localPosition = -bodyParent - new Vector3(heldOff, 0);
            m_object.hideLegs = true;
        }
        else
        {
            root.localPosition = Vector3.Zero;
            m_object.hideLegs = false;
        }
    }

    public void DropHeldObject()
    {
        var held = heldObject;
        if (held == null) return;
        m_snapToHeldPos = false;
        if (!held!.rawData.heldInHand) m_object.SetArmsFrozen(false);
        heldObject = null;
        // Id, contents and position are taken before Recycle gives the view away.
        var info = new ContainedInfo(held.id);
        if (held.isContainer) held.container?.ExtractTo(info);
        m_lastDroppedInfo = info;
        m_lastDroppedPos = held.transform.position.XY();
        m_lastDroppedFlip = m_object.visualFlipped;
        Recycle(held);
    }

    public void DropHeldPlayer(int gridX, int gridY)
    {
        var baby = heldPlayer;
        if (baby == null) return;
        m_snapToHeldPos = false;
        m_object.SetArmsFrozen(false);
        var manager = PlayerManager.singleton;
        if (manager != null) manager!.DropPlayer(baby!, gridX, gridY);
        else baby!.SnapToGridPosition(gridX, gridY);
        baby!.transform.localRotation = Quaternion.Identity;
        baby.ownObject.sortController?.SetOrderOverride(false, 0);
        baby.ownObject.JustUsed();
        // Cleared only after the baby is placed, so listeners of the event find it already down.
        m_heldPlayer = null;
        heldPlayerChangeEvent.Invoke(this, null);
    }

    public void PutHeldToContainer(ContainerController container, bool swap)
    {
        var held = heldObject;
        if (held == null) return;
        // The front is taken before the held object goes to the back, so the object just put in
        // cannot come straight out. Holding H over a container of A and B, a swap leaves A in the
        // hand and B, H inside.
        var taken = swap ? container.PopFront() : null;
        container.PushBack(held);
        held!.sortController?.SetOrderOverride(false, 0);
        heldObject = taken;
        if (taken != null) GeneralHold(true);
        else
        {
            m_snapToHeldPos = false;
            m_object.SetArmsFrozen(false);
        }
    }

    public void TryToJumpOutOfArms()
    {
        // Only plays the wiggle; the hold itself does not change here.
        if (isHeldByOther && m_object.currentAnimType == EAnimType.held) m_object.StackAnimation(EAnimType.babyWiggle, 1f);
    }

    private static void Recycle(ObjectController? obj)
    {
        if (obj == null) return;
        var manager = ObjectManager.singleton;
        if (manager != null) manager!.RecycleObject(obj);
        else ObjectManager.RecycleWith(obj);
    }
}
