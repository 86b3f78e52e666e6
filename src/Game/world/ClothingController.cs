/*
 * Dresses a person's view from slot descriptions. ChangeClothing compares the wanted piece with
 * the worn one and, where they differ, recycles the old view, makes a new one and hangs it on the
 * slot's body part. Age and animation changes are passed on to the worn pieces, and the last age
 * is kept for pieces put on later. LateUpdate derives the sorting orders from the parts beneath.
 * Awake must run before any change, since it finds the person's object view.
 */
using System.Numerics;
using Engine;

namespace Game.world;

/// <summary>Result of changing one clothing slot.</summary>
public enum EClothingChange
{
    None = 0,
    Added = 1,
    /// <summary>
    /// Also returned when the old piece is gone but its replacement could not be made.
    /// </summary>
    Removed = 2,
    /// <summary>
    /// Covers a piece with the same id whose contents differ.
    /// </summary>
    Changed = 3,
}

/// <summary>
/// The seven worn pieces of a person: each an object view hung on a body part and drawn just above it,
/// kept in step with the status updates, the body's age and its animation.
/// </summary>
public sealed class ClothingController : Component
{
    public const int maxNumPieces = 7;

    private ObjectController m_object = null!;
    private readonly ObjectController?[] m_pieces = new ObjectController?[maxNumPieces];
    private bool m_premiumLook;
    private float m_age;

    // Sorting offset of each slot above its body part: hat, tunic, front shoe, back shoe, bottom, backpack, belt.
    private static readonly int[] kOrderOffsets = { 1000, 2, 1, 1, 1, 4, 3 };

    /// <summary>
    /// Read while a piece is being created; setting it leaves the pieces already worn untouched.
    /// </summary>
    public bool premiumLook { get => m_premiumLook; set => m_premiumLook = value; }
    public IWorldMap? worldMap => m_object.worldMap;

    protected override void Awake()
    {
        m_object = GetComponent<ObjectController>()!;
        m_object.animEvent.AddListener(OnAnimTypeChange);
    }

    /// <summary>
    /// Slots are read through here so that the component's != test runs before the callers' ?. and
    /// pattern checks, which look only at the reference.
    /// </summary>
    private ObjectController? Piece(int i) => m_pieces[i] != null ? m_pieces[i] : null;

    private ObjectPartController? SlotPart(int index) => index switch
    {
        0 => m_object.currentHead,
        2 => m_object.currentFrontFoot,
        3 => m_object.currentBackFoot,
        _ => m_object.currentBody,
    };

    public EClothingChange ChangeClothing(int index, ContainedInfo? clothing)
    {
        if (index < 0 || index >= maxNumPieces)
        {
            Debug.LogError("Unrecognized clothing index " + index);
            return EClothingChange.None;
        }
        var old = Piece(index);
        // Null and id 0 both mean an empty slot, so clearing a slot that is already empty reports
        // None.
        var empty = clothing is null || clothing.objectId == 0;
        if (old == null)
        {
            if (empty) return EClothingChange.None;
            var made = CreateNew(clothing!, EAnimType.held);
            if (made == null) { Debug.LogError("Cannot create new object"); return EClothingChange.None; }
            Put(index, made!);
            return EClothingChange.Added;
        }
        if (empty) { Remove(index); return EClothingChange.Removed; }
        // The same id is enough for a piece without a container; otherwise the contents must match
        // too. Id 50 holding 7 is rebuilt when 50 holding 8 is asked for.
        if (old!.id == clothing!.objectId && (!old.isContainer || old.container is not { } c || c.IsSame(clothing))) return EClothingChange.None;
        var anim = old.currentAnimType;
        Remove(index);
        var next = CreateNew(clothing, anim);
        if (next == null) { Debug.LogError("Cannot create new object"); return EClothingChange.Removed; }
        Put(index, next!);
        return EClothingChange.Changed;
    }

    private void Put(int index, ObjectController piece)
    {
        piece.SetCurrentAge(m_age);
        m_pieces[index] = piece;
        var part = SlotPart(index);
        // Without the slot's part, the piece hangs on the person itself.
        Wear(piece, part != null ? part!.transform : m_object.transform);
    }

    /// <summary>
    /// Asks the map first, then ObjectManager if there is no map or it gives nothing; null when
    /// both fail. Contents are filled in only with a map, since the container builds them from it.
    /// </summary>
    private ObjectController? CreateNew(ContainedInfo info, EAnimType start)
    {
        var piece = worldMap?.CreateNewObject(info.objectId) ?? ObjectManager.singleton?.CreateNewObject(info.objectId, null, true);
        if (piece == null) return null;
        if (info.contained.Count > 0 && piece!.container is { } box && worldMap is { } map) box.CreateFrom(info, map);
        piece!.SetAnimationType(start);
        piece.premiumLook = m_premiumLook;
        return piece;
    }

    private void Wear(ObjectController obj, Transform parent)
    {
        obj.transform.SetParent(parent, false);
        obj.transform.localRotation = Quaternion.Identity;
        obj.transform.localPosition = new Vector3(obj.clothingOffset, 0);
        // Replaces the animation given at creation, so a piece put on a moving person moves at
        // once.
        obj.SetAnimationType(HostAnim());
        obj.WearMode(true);
    }

    private EAnimType HostAnim() => m_object.currentAnimType == EAnimType.moving ? EAnimType.moving : EAnimType.held;

    /// <summary>
    /// Empties the slot, then takes back the age and wear mode so the recycled view does not carry
    /// them into its next use. An empty slot is left alone, so Clear can run over all of them.
    /// </summary>
    private void Remove(int index)
    {
        var piece = Piece(index);
        m_pieces[index] = null;
        if (piece == null) return;
        piece!.SetCurrentAge(0);
        piece.WearMode(false);
        var manager = ObjectManager.singleton;
        if (manager != null) manager!.RecycleObject(piece);
        else ObjectManager.RecycleWith(piece);
    }

    public ObjectController? GetWearable(int index) => index is >= 0 and < maxNumPieces ? Piece(index) : null;

    public ObjectController? GetWearable(EClothing type, int offset) => type switch
    {
        EClothing.Shoe => offset == 0 ? Piece(2) : Piece(3),
        EClothing.Hat => Piece(0),
        EClothing.Tunic => Piece(1),
        EClothing.Bottom => Piece(4),
        EClothing.Backpack => Piece(5),
        EClothing.Belt => Piece(6),
        _ => null,
    };

    public bool HasWearable(EClothing type)
        => type == EClothing.Shoe ? Piece(2) != null || Piece(3) != null : GetWearable(type, 0) != null;

    public int FindIndex(ObjectController? piece)
    {
        if (piece == null) return -1;
        for (var i = 0; i < maxNumPieces; i++) if (ReferenceEquals(Piece(i), piece)) return i;
        return -1;
    }

    public void ForeachWearable(Func<ObjectController, int, bool> func)
    {
        for (var i = 0; i < maxNumPieces; i++)
            if (Piece(i) is { } p && !func(p, i)) return;
    }

    public bool HasContainable()
    {
        for (var i = 0; i < maxNumPieces; i++) if (Piece(i) is { isContainer: true }) return true;
        return false;
    }

    public void SetCurrentAge(float age)
    {
        m_age = age;
        for (var i = 0; i < maxNumPieces; i++) Piece(i)?.SetCurrentAge(age);
    }

    public void Clear()
    {
        for (var i = 0; i < maxNumPieces; i++) Remove(i);
    }

    /// <summary>The part below <paramref name="stop"/> on the way up from start; the topmost part when stop is not above.</summary>
    public ObjectPartController? FindDirectChild(ObjectPartController start, ObjectPartController? stop)
    {
        var current = start;
        while (true)
        {
            var t = current.transform;
            if (!t.hasParent) return current;
            if (stop != null && ReferenceEquals(t.parent, stop!.transform)) return current;
            var up = t.parent.gameObject.GetComponentInParent<ObjectPartController>();
            if (up == null) return current;
            current = up!;
        }
    }

    protected override void LateUpdate() => UpdateSortingOrders();

    private void UpdateSortingOrders()
    {
        for (var i = 0; i < maxNumPieces; i++)
        {
            var piece = Piece(i);
            if (piece == null) continue;
            // Hat and shoes follow the part they actually hang on; the other slots follow the
            // current body. A missing part or renderer counts as order 0.
            var part = i is 0 or 2 or 3 ? piece!.transform.hasParent ? piece.transform.parent.gameObject.GetComponent<ObjectPartController>() : null : m_object.currentBody;
            var order = part?.renderer?.sortingOrder ?? 0;
            // With the body at order 10, the bottom gets 11, the tunic 12, the belt 13 and the
            // backpack 14. The override is an absolute number, so it is worked out again each
            // frame to follow the part.
            piece!.sortController?.SetOrderOverride(true, order + kOrderOffsets[i]);
        }
    }

    private void OnAnimTypeChange(EAnimType type)
    {
        var next = type == EAnimType.moving ? EAnimType.moving : EAnimType.held;
        for (var i = 0; i < maxNumPieces; i++) Piece(i)?.SetAnimationType(next);
    }
}
