/*
 * Keeps the list of animation files on screen in step with CustomAnimManager, which holds the
 * files and their order. Refresh matches rows to files by id, so a row's object name must equal
 * its guid. A click only raises trySelectAnimationEvent; SelectAnimation makes the change and
 * raises selectedChangedEvent, and packs are loaded from and saved to the selected row. Deleting
 * asks first, then tops the list up with empty files. A drag runs through TryStartShuffle,
 * ShuffleAround and StopShuffle in that order, and the last one writes the new order to the store.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;

namespace Game.animation;

/// <summary>The list of the user's animation files: one row per saved animation, select, delete, reorder by dragging.</summary>
public sealed partial class CustomAnimSelectionUIController : Component
{
    public const int maxFilesAllowed = 15;
    public const string kDeleteMessage = "This will delete the file!";

    public AnimationFileRowController fileRowTemplate = null!;
    public RectTransform emptyRowTemplate = null!;
    public Button closeButton = null!;
    public RectTransform fileListRoot = null!;
    public RectTransform overlayRoot = null!;

    public readonly EngineEvent<AnimationFileRowController?> trySelectAnimationEvent = new();
    public readonly EngineEvent selectedChangedEvent = new();

    private AnimationFileRowController? m_selected;
    private AnimationFileRowController? m_dragged;
    /// <summary>
    /// Holds the dragged row's slot in the list. It is set and cleared together with m_dragged.
    /// </summary>
    private RectTransform? m_placeholder;
    /// <summary>
    /// The id that the next Refresh selects and then forgets; null leaves the selection as it is.
    /// </summary>
    private string? m_toBeSelectedGuid;
    private AlertDialog? m_confirm;

    private static CustomAnimManager store => CustomAnimManager.singleton;

    protected override void Awake() => closeButton?.onClick.AddListener(() => open = false);

    protected override void OnDestroy()
    {
        m_confirm?.Dismiss();
        m_confirm = null;
    }

    /// <summary>
    /// Cancelling does not clear m_confirm, so isOpen decides whether a dialog is still showing.
    /// </summary>
    public AlertDialog? confirmation => m_confirm != null && m_confirm.isOpen ? m_confirm : null;

    public void Initialize()
    {
        var guids = store.animGuids;
        m_toBeSelectedGuid = guids.Count > 0 ? guids[0] : null;
        Refresh();
    }

    public bool open
    {
        get => gameObject.activeSelf;
        set
        {
            gameObject.SetActive(value);
            // The store may have changed while the list was hidden, so the rows are matched again
            // at each opening.
            if (value) Refresh();
        }
    }

    public string? selectedGuid
    {
        get => m_selected?.guid;
        set
        {
            // Without a selected row there is nothing to relabel, and the value is dropped.
            if (m_selected == null) return;
            m_selected.guid = value ?? "";
            // Refresh finds rows by object name; if only guid changed, it would build a second row
            // for the same file and remove this one.
            m_selected.name = value ?? "";
        }
    }

    public string selectedName => m_selected?.fileName ?? "";
    public bool selectedValid => !string.IsNullOrEmpty(selectedGuid);
    public AnimationFileRowController? selected => m_selected;

    public IReadOnlyList<AnimationFileRowController> rows
        => Enumerable.Range(0, fileListRoot.transform.childCount).Select(i => fileListRoot.transform.GetChild(i).GetComponent<AnimationFileRowController>()).OfType<AnimationFileRowController>().ToList();

    /// <summary>
    /// A false result has two forms. With no valid selection or a failed load, pack is null; when
    /// the bytes were loaded but do not read, pack is a new object and name is what the store gave.
    /// </summary>
    public bool GetSelectedDataPack(out CustomAnimData.AnimDataPack? pack, out string? name)
    {
        pack = null;
        name = null;
        if (!selectedValid || !store.LoadAnimation(selectedGuid!, out var raw, out var version, out name)) return false;
        pack = new CustomAnimData.AnimDataPack();
        if (pack.DeserializeFromBytes(raw, version)) return true;
        Debug.LogWarning("The animation " + selectedGuid + " does not read; it opens as an empty animation.");
        return false;
    }

    /// <summary>
    /// Saves under the selected row's id, or as a new file when no row is selected. The store
    /// returns the id to use from then on: a selected row takes it over in place, while a new file
    /// needs a Refresh to get its row and be selected.
    /// </summary>
    public void SetSelectedDataPack(CustomAnimData.AnimDataPack pack, string? nameOverride)
    {
        var guid = store.SaveAnimation(m_selected?.guid, pack.SerializeToBytes(), CustomAnimData.AnimDataPack.kVersion2, nameOverride);
        if (m_selected != null) selectedGuid = guid;
        else
        {
            m_toBeSelectedGuid = guid;
            Refresh();
        }
    }

    /// <summary>
    /// Only asks. The selection stays as it is until a listener calls SelectAnimation, which gives
    /// it the chance to save pending changes first.
    /// </summary>
    public void TrySelectAnimation(AnimationFileRowController? row) => trySelectAnimationEvent.Invoke(row);

    /// <summary>
    /// Null clears the selection and still raises the event; choosing the current row again does
    /// nothing. The event comes last, so listeners already read the new row through selected and
    /// selectedGuid.
    /// </summary>
    public void SelectAnimation(AnimationFileRowController? row)
    {
        if (row == m_selected) return;
        if (m_selected != null) m_selected.selected = false;
        m_selected = row;
        if (row != null) row.selected = true;
        selectedChangedEvent.Invoke();
    }

    public void DeleteAnimation(AnimationFileRowController row)
    {
        // One question at a time: a second delete request replaces the dialog still open.
        m_confirm?.Dismiss();
        m_confirm = AlertDialog.Show("", CultureManager.Tr.ui(kDeleteMessage), CultureManager.Tr.ui("Delete"), () => DoDeleteAnimation(row),
            CultureManager.Tr.ui("Cancel"), null, dismissedByBack: true);
    }

    private void DoDeleteAnimation(AnimationFileRowController row)
    {
        m_confirm = null;
        // The row may have been destroyed by a Refresh while the dialog was open.
        if (row == null || !IsAlive(row)) return;
        store.DeleteAnimation(row.guid);
        var list = rows.ToList();
        var i = list.IndexOf(row);
        if (row == m_selected)
        {
            // The next row takes over the selection, or the previous one if the last was deleted.
            // Of A, B, C, deleting B selects C and deleting C selects B; deleting a lone row
            // selects none.
            var neighbour = i + 1 < list.Count ? list[i + 1] : i > 0 ? list[i - 1] : null;
            SelectAnimation(neighbour);
        }
        // Detached first because Destroy only takes effect later, and the Refresh that follows
        // counts the list's children.
        row.transform.SetParent(null, false);
        Destroy(row.gameObject);
        FillupFileCapacity();
    }

    /// <summary>
    /// Saves empty animations until the store holds maxFilesAllowed permanent ones, then returns to
    /// the row that was open. With 14 files after a deletion one is added, with 12 three.
    /// </summary>
    public void FillupFileCapacity()
    {
        // The open row is noted, not its id: saving its pending changes below gives it a fresh one.
        var keep = selectedGuid;
        var keepRow = m_selected;
        var count = store.permanentCount;
        if (count <= maxFilesAllowed - 1)
        {
            for (var i = 0; i < maxFilesAllowed - count; i++)
            {
                // Each pass has to clear the selection again, because saving without one selects
                // the new file; with a row still selected, the empty pack would overwrite that
                // row's file.
                TrySelectAnimation(null);
                SetSelectedDataPack(new CustomAnimData.AnimDataPack(), null);
            }
        }
        m_toBeSelectedGuid = keepRow != null && IsAlive(keepRow) ? keepRow.guid : keep;
        Refresh();
    }

    /// <summary>
    /// Makes the list's children match the store's permanent files in order, reusing rows so that
    /// their state survives. Children before index p are settled. With rows A, B, C and files C, A,
    /// the search finds C at 2 and moves it to 0, then finds A at 1, and B is left over for
    /// removal.
    /// </summary>
    public void Refresh()
    {
        var p = 0;
        AnimationFileRowController? remembered = null;
        foreach (var guid in store.animGuids)
        {
            if (!store.GetAnimationInfo(guid, out var name, out var permanent) || !permanent) continue;
            AnimationFileRowController? row = null;
            for (var i = p; i < fileListRoot.transform.childCount; i++)
            {
                var r = fileListRoot.transform.GetChild(i).GetComponent<AnimationFileRowController>();
                if (r != null && r.name == guid) { row = r; break; }
            }
            if (row == null)
            {
                row = Instantiate(fileRowTemplate.gameObject, fileListRoot.transform, false).GetComponent<AnimationFileRowController>()!;
                // The copy inherits the template's inactive state and must be switched on.
                row.gameObject.SetActive(true);
                row.name = guid;
                row.Initialize(this, guid, name ?? "");
            }
            row.fileName = name ?? "";
            row.transform.SetSiblingIndex(p);
            if (guid == m_toBeSelectedGuid) remembered = row;
            p++;
        }
        while (fileListRoot.transform.childCount > p)
        {
            var extra = fileListRoot.transform.GetChild(p).gameObject;
            extra.transform.SetParent(null, false);
            // Dropped without selectedChangedEvent; the event follows only if a remembered row is
            // selected below.
            if (m_selected != null && extra == m_selected.gameObject) m_selected = null;
            Destroy(extra);
        }
        // Cleared before SelectAnimation raises its event, so that a listener leading back into
        // Refresh does not meet the old request.
        m_toBeSelectedGuid = null;
        if (remembered != null) SelectAnimation(remembered);
    }

    /// <summary>Sets every speech section of the saved animations to size 1, keeping their names.</summary>
    public void RecalibrateTextSize()
    {
        foreach (var guid in store.animGuids)
        {
            if (!store.GetAnimationInfo(guid, out var name, out var permanent) || !permanent) continue;
            if (!store.LoadAnimation(guid, out var raw, out var version, out _)) continue;
            var pack = new CustomAnimData.AnimDataPack();
            if (!pack.DeserializeFromBytes(raw, version)) continue;
            var changed = false;
            for (var i = 0; i < pack.tracks.Count; i++)
            {
                var t = pack.tracks[i];
                if (t.t != ECustomAnimatable.Speech || !SpeechTrackPayload.DeserializeFromBytes(t.d, out var list)) continue;
                foreach (var s in list!) s.s = 1;
                t.d = SpeechTrackPayload.SerializeToBytes(list);
                pack.tracks[i] = t;
                changed = true;
            }
            // Files without a readable speech track are not written again.
            if (!changed) continue;
            var fresh = store.SaveAnimation(guid, pack.SerializeToBytes(), CustomAnimData.AnimDataPack.kVersion2, null);
            if (guid == selectedGuid) selectedGuid = fresh;
        }
    }

    public bool TryStartShuffle(AnimationFileRowController row)
    {
        if (m_dragged != null) return false;
        m_dragged = row;
        // Read while the row is still in the list; the placeholder takes this index before the row
        // leaves for the overlay.
        var index = row.transform.GetSiblingIndex();
        m_placeholder = Instantiate(emptyRowTemplate.gameObject, fileListRoot.transform, false).GetComponent<RectTransform>()!;
        m_placeholder.gameObject.SetActive(true);
        m_placeholder.transform.SetSiblingIndex(index);
        row.Rect().SetParentKeepingScreenPlace(overlayRoot);
        return true;
    }

    /// <summary>
    /// Moves the placeholder past each neighbour the dragged row has crossed; greater heights are
    /// further up. With handles at 300, 242 and 184, dragging the first row down to 240 passes the
    /// one at 242 and stops before 184. The index i follows the placeholder throughout.
    /// </summary>
    public void ShuffleAround(AnimationFileRowController row)
    {
        if (row != m_dragged || m_placeholder == null) return;
        var list = fileListRoot.transform;
        var i = m_placeholder.transform.GetSiblingIndex();
        var height = row.handleHeight;
        if (height <= m_placeholder.canvasPosition.Y)
        {
            while (i + 1 < list.childCount && list.GetChild(i + 1).GetComponent<AnimationFileRowController>() is { } next && next.handleHeight >= height)
            {
                next.transform.SetSiblingIndex(i);
                m_placeholder.transform.SetSiblingIndex(i + 1);
                next.SnapVisuals(0.1f);
                i++;
            }
        }
        else
        {
            while (i - 1 >= 0 && list.GetChild(i - 1).GetComponent<AnimationFileRowController>() is { } prev && prev.handleHeight < height)
            {
                m_placeholder.transform.SetSiblingIndex(i - 1);
                prev.transform.SetSiblingIndex(i);
                prev.SnapVisuals(0.1f);
                i--;
            }
        }
    }

    public void StopShuffle(AnimationFileRowController row)
    {
        if (row != m_dragged || m_placeholder == null) return;
        var index = m_placeholder.transform.GetSiblingIndex();
        row.transform.SetParent(fileListRoot.transform, false);
        row.transform.SetSiblingIndex(index);
        m_placeholder.transform.SetParent(null, false);
        Destroy(m_placeholder.gameObject);
        m_placeholder = null;
        m_dragged = null;
        // The row's id goes directly before that of the row now below it, or to the end if there
        // is none. Screen positions cannot serve as indices, because the store's list may hold
        // files that are not permanent and have no row: with ids A, x, B, C and x hidden, dropping
        // A between B and C gives x, B, A, C.
        var guids = store.animGuids;
        guids.Remove(row.guid);
        var list = rows;
        var at = list.ToList().IndexOf(row);
        var following = at + 1 < list.Count ? list[at + 1].guid : null;
        var pos = following is null ? -1 : guids.IndexOf(following);
        if (pos < 0) guids.Add(row.guid);
        else guids.Insert(pos, row.guid);
        store.ShuffleIndexBasedOn(guids);
        // Puts the dropped row into its slot at once, without waiting for the next layout pass.
        LayoutRebuilder.ForceRebuildLayoutImmediate(fileListRoot);
    }
}

/// <summary>One file of the list: its name (red while selected, on a marked row), a delete button and a handle to drag it.</summary>
public sealed class AnimationFileRowController : Component, IPointerClickHandler
{
    public static readonly Color kSelectedName = new(0.86f, 0.1f, 0.1f, 1);
    public static readonly Color kName = Color.black;
    /// <summary>The row being edited stands out whether it has a name or not.</summary>
    public static readonly Color kSelectedRow = new(1f, 0.82f, 0.35f, 1), kRow = Color.white;

    public Button deleteButton = null!;
    public Text nameLabel = null!;
    public PointerEventDetector dragHandle = null!;
    public RectTransform visualRoot = null!;

    private bool m_selected;
    private bool m_dragged;
    private CustomAnimSelectionUIController m_parentUI = null!;

    public string guid { get; set; } = "";

    protected override void Awake()
    {
        deleteButton.onClick.AddListener(() => m_parentUI?.DeleteAnimation(this));
        // Keeps the list's answer: if another row is already being dragged, the later drag and
        // stop events of this one do nothing.
        dragHandle.dragStartEvent.AddListener(_ => m_dragged = m_parentUI != null && m_parentUI.TryStartShuffle(this));
        dragHandle.draggingEvent.AddListener(OnDragging);
        dragHandle.dragStopEvent.AddListener(_ =>
        {
            if (!m_dragged) return;
            m_parentUI.StopShuffle(this);
            m_dragged = false;
        });
        // Rows made while the list is closed wake when it first opens, already selected or not.
        ShowSelected();
    }

    private void ShowSelected()
    {
        nameLabel.color = m_selected ? kSelectedName : kName;
        if (GetComponent<Image>() is { } background) background.color = m_selected ? kSelectedRow : kRow;
    }

    /// <summary>
    /// Can run after Awake, so the handlers added there look up m_parentUI only when an event
    /// arrives.
    /// </summary>
    public void Initialize(CustomAnimSelectionUIController parentUI, string guid, string fileName)
    {
        m_parentUI = parentUI;
        this.guid = guid;
        this.fileName = fileName;
    }

    /// <summary>
    /// The name is escaped so that markup in it shows as plain text; null becomes an empty name.
    /// </summary>
    public string fileName { get => nameLabel.text; set => nameLabel.text = TextLayout.Escape(value ?? ""); }

    public bool selected
    {
        get => m_selected;
        set
        {
            if (value == m_selected) return;
            m_selected = value;
            ShowSelected();
        }
    }

    public bool dragged => m_dragged;

    /// <summary>The height of the drag handle on the canvas.</summary>
    public float handleHeight => dragHandle.Rect().canvasPosition.Y;

    /// <summary>
    /// Gives -1 when this row lies lower on the canvas than the other: heights 242 and 300 compare
    /// as -1.
    /// </summary>
    public int CompareVerticlePos(AnimationFileRowController other) => handleHeight.CompareTo(other.handleHeight) switch { < 0 => -1, > 0 => 1, _ => 0 };

    public void OnPointerClick(PointerEventData e)
    {
        if (!m_selected) m_parentUI?.TrySelectAnimation(this);
    }

    private void OnDragging(Vector2 screen)
    {
        if (!m_dragged) return;
        var rt = this.Rect();
        if (rt.parentRect is not { } parent || !parent.ScreenPointToLocal(screen, out var local)) return;
        var at = Vector2.Transform(local, parent.localToCanvas);
        // Only the height follows the pointer. The row must be moved before ShuffleAround, which
        // compares its new handle height with the neighbours'.
        FigureSpace.PlaceAt(rt, new Vector2(rt.canvasPosition.X, at.Y));
        m_parentUI.ShuffleAround(this);
    }

    /// <summary>The content slides from where it was into the row's new place.</summary>
    public void SnapVisuals(float duration)
    {
        var overlay = m_parentUI.overlayRoot;
        // Out of the row for a frame, at its place and its size, while the list lays the row out anew.
        var (size, sizeDelta) = (visualRoot.rect.size, visualRoot.sizeDelta);
        visualRoot.SetParentKeepingScreenPlace(overlay);
        // Stretched content takes its size from its parent. If 540 by 56 became 560 by 1000 under
        // the overlay, this adds -20 and -944 to bring it back.
        visualRoot.sizeDelta += size - visualRoot.rect.size;
        StartCoroutine(Slide(duration, sizeDelta));
    }

    private IEnumerator Slide(float duration, Vector2 sizeDelta)
    {
        // A routine started by the pointer resumes after a plain yield in the same frame, before the list's layout.
        var frame = Time.frameCount;
        while (Time.frameCount == frame) yield return null;
        if (!IsAlive(visualRoot)) yield break;
        // By now the list has laid the row out, so keeping the screen place turns the distance
        // between old and new slot into the offset that is slid away.
        visualRoot.SetParentKeepingScreenPlace(this.Rect());
        visualRoot.sizeDelta = sizeDelta;
        var offset = visualRoot.anchoredPosition.Y;
        // Constant speed that covers the offset in the given time: 58 units in 0.1 seconds is 580
        // per second. The lower bound avoids dividing by zero when the duration is 0.
        var speed = MathF.Abs(offset) / MathF.Max(duration, 0.0001f);
        while (!MathUtil.Approximately(visualRoot.anchoredPosition.Y, 0))
        {
            var p = visualRoot.anchoredPosition;
            // MoveTowards stops at 0 without overshooting, which lets the loop end.
            visualRoot.anchoredPosition = new Vector2(p.X, MathUtil.MoveTowards(p.Y, 0, speed * Time.deltaTime));
            yield return null;
        }
    }
}
