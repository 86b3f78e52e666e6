using Engine;
using Game.core;

namespace Game.world;

/// <summary>
/// The slots of a container view, filled from the front: slots 0 .. count−1 are in use (a slot in use may
/// be an empty place), the others are free.
/// </summary>
public sealed class ContainerController : Component, IResetable
{
    public ContainerSlotController?[] slots = Array.Empty<ContainerSlotController?>();

    private ObjectController? m_mainObj;
    private int m_containCount;

    private ObjectController mainObj => m_mainObj ??= GetComponent<ObjectController>()!;

    public int containCount => m_containCount;
    public int numSlots => mainObj.rawData.numSlots;
    public float slotSize => mainObj.rawData.slotSize;
    public bool hasEmptySlot => m_containCount < slots.Length;
    public bool hasAnything => m_containCount > 0;

    protected override void Awake() => _ = mainObj;

    public bool MayContain(ObjectController? obj) => obj != null && obj!.rawData.containable;

    /// <summary>Puts obj (null: an empty place) into the next free slot; false when every slot is in use.</summary>
    public bool PushBack(ObjectController? obj, bool snapAnim = false)
    {
        if (!hasEmptySlot) return false;
        slots[m_containCount]!.SetContained(obj, snapAnim);
        m_containCount++;
        return true;
    }

    public ObjectController? PopBack()
    {
        if (m_containCount < 1) return null;
        m_containCount--;
        return slots[m_containCount]!.SetContained(null, false);
    }

    /// <summary>Takes the front object out; the others move one slot toward the front.</summary>
    public ObjectController? PopFront()
    {
        if (m_containCount == 0) return null;
        ObjectController? carried = null;
        for (var i = m_containCount - 1; i >= 0; i--) carried = slots[i]!.SetContained(carried, false);
        m_containCount--;
        return carried;
    }

    /// <summary>Empties the container, recycling its contents (nested containers included).</summary>
    public void Clear()
    {
        while (m_containCount > 0)
        {
            var obj = PopBack();
            if (obj != null) ObjectManager.RecycleWith(obj);
        }
    }

    public bool IsSame(ContainedInfo info)
    {
        if (m_containCount != info.contained.Count) return false;
        for (var i = 0; i < m_containCount; i++)
        {
            var c = info.contained[i];
            var obj = slots[i]!.contained;
            if (obj == null)
            {
                if (c.objectId is not (0 or -1)) return false;
                continue;
            }
            if (obj!.id != c.objectId) return false;
            if (obj.isContainer && obj.container is { } inner && !inner.IsSame(c)) return false;
        }
        return true;
    }

    public void ExtractTo(ContainedInfo info)
    {
        for (var i = 0; i < m_containCount; i++)
        {
            var obj = slots[i]!.contained;
            var entry = new ContainedInfo(obj == null ? 0 : obj!.id);
            if (obj != null && obj.isContainer) obj.container?.ExtractTo(entry);
            info.contained.Add(entry);
        }
    }

    /// <summary>Builds the described contents from pooled views of the map; contents beyond the slots are dropped.</summary>
    public void CreateFrom(ContainedInfo info, IWorldMap map)
    {
        foreach (var c in info.contained)
        {
            if (!hasEmptySlot) return;
            var view = map.CreateNewObject(c.objectId);
            PushBack(view, false);
            if (view != null && c.contained.Count > 0) view!.container?.CreateFrom(c, map);
        }
    }

    // Recycling always empties the container first, so there is nothing of its own to reset.
    public void ResetInstance() { }
    public void PostReset() { }
}

/// <summary>One slot of a container; its placement in the template positions the slot.</summary>
public sealed class ContainerSlotController : Component, IResetable
{
    public const string kRotationNodeName = "Slot Rotation";

    /// <summary>Objects lie turned in this slot.</summary>
    public bool slotVert;

    private ObjectController? m_contained;
    private Transform? m_slotRot;

    public ObjectController? contained => m_contained;
    public Transform slotRotation => m_slotRot ??= MakeRotationNode();

    protected override void Awake() => _ = slotRotation;

    private Transform MakeRotationNode()
    {
        var existing = transform.Find(kRotationNodeName);
        if (existing is not null) return existing;
        var node = new GameObject(kRotationNodeName);
        node.transform.SetParent(transform, false);
        return node.transform;
    }

    /// <summary>Places obj in the slot (not collidable, unflipped) and gives back the previous object, loose and collidable.</summary>
    public ObjectController? SetContained(ObjectController? obj, bool snap)
    {
        var prev = m_contained;
        if (obj != null)
        {
            obj!.transform.SetParent(slotRotation, true);
            obj.ReconcileFlipState();
            obj.SetVisualFlipped(false);
            obj.SetCollidable(false);
        }
        if (prev != null && !ReferenceEquals(prev, obj))
        {
            prev!.transform.SetParent(null, true);
            prev.ReconcileFlipState();
            prev.SetCollidable(true);
        }
        m_contained = obj;
        SetFinalPosition();
        return prev;
    }

    public void SetFinalPosition()
    {
        if (m_contained == null) return;
        var rot = slotRotation;
        rot.localAngle = slotVert ? (m_contained!.rawData.vertContainRotOffset + 0.25f) * -360f : 0f;
        var t = m_contained.transform;
        t.localPosition = new System.Numerics.Vector3(-m_contained.rawData.centerOffset, 0);
        t.localRotation = System.Numerics.Quaternion.Identity;
    }

    public void ResetInstance() => slotRotation.localAngle = 0;
    public void PostReset() { }
}
