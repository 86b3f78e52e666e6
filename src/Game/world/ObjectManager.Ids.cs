using Engine;

namespace Game.world;

// Derived ids: the use-dummy and variant blocks, their templates and the way back to the authored id.
public sealed partial class ObjectManager
{
    private enum EIdKind { Authored, UseDummy, Variant, Unknown }

    /// <summary>
    /// Which family an id belongs to and the index of its block. Ids between the authored ones and the first
    /// derived id, and ids past the last block, are unknown.
    /// </summary>
    private EIdKind Classify(int objectId, out int block)
    {
        block = -1;
        if (objectId <= originalMaxId) return EIdKind.Authored;
        if (m_factoryInfo is null || objectId < firstDerivedId) return EIdKind.Unknown;
        var variant = m_usedObjectIds.Count == 0 || objectId > m_usedObjectIds[^1];
        var ends = variant ? m_variantObjIds : m_usedObjectIds;
        block = FirstAtLeast(ends, objectId);
        if (block >= ends.Count) { block = -1; return EIdKind.Unknown; }
        return variant ? EIdKind.Variant : EIdKind.UseDummy;
    }

    /// <summary>Index of the first block end ≥ id (binary search over ascending ends); Count when none.</summary>
    private static int FirstAtLeast(List<int> ends, int id)
    {
        int lo = 0, hi = ends.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (ends[mid] < id) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>The authored id of any id; false (nothing logged) for an id that no block covers.</summary>
    public bool TryGetOriginalObjectId(int objectId, out int originalId)
    {
        switch (Classify(objectId, out var block))
        {
            case EIdKind.Authored: originalId = objectId; return true;
            case EIdKind.UseDummy: originalId = m_factoryInfo!.useableObjIds[block].x; return true;
            case EIdKind.Variant: originalId = m_factoryInfo!.variableObjIds[block].x; return true;
            default: originalId = -1; return false;
        }
    }

    /// <summary>
    /// The authored id of any id, or the id itself when no block covers it: ids from the server may name
    /// objects this client does not know, and play goes on with them.
    /// </summary>
    public int OriginalIdOrSelf(int objectId) => TryGetOriginalObjectId(objectId, out var original) ? original : objectId;

    /// <summary>The definition of the authored object behind any id; null for an id no block covers or no template has.</summary>
    public ObjectRawData? GetOriginalRawData(int objectId)
        => TryGetOriginalObjectId(objectId, out var original) ? GetPrototypeRawData(original) : null;

    /// <summary>The authored id of any id; logs and throws for an id that no block covers.</summary>
    public int GetOriginalObjectId(int objectId)
    {
        if (TryGetOriginalObjectId(objectId, out var original)) return original;
        var variant = m_usedObjectIds.Count == 0 || objectId > m_usedObjectIds[^1];
        var message = (variant ? "Cannot find original object id of an variant object: " : "Cannot find original object id of an used object: ") + objectId;
        Debug.LogError(message);
        throw new InvalidOperationException(message);
    }

    /// <summary>The use-dummy id with one use left; -1 when the object is not useable.</summary>
    public int GetLastUseDummyId(int originalObjectId)
    {
        var i = UseableIndex(originalObjectId);
        return i < 0 ? -1 : m_usedObjectIds[i] - m_factoryInfo!.useableObjIds[i].y + 2;
    }

    /// <summary>The use-dummy id with numUses − 1 uses left; -1 when the object is not useable.</summary>
    public int GetFullUseDummyId(int originalObjectId)
    {
        var i = UseableIndex(originalObjectId);
        return i < 0 ? -1 : m_usedObjectIds[i];
    }

    private int UseableIndex(int originalObjectId)
    {
        if (m_factoryInfo is null) return -1;
        var list = m_factoryInfo.useableObjIds;
        for (var i = 0; i < list.Length && i < m_usedObjectIds.Count; i++)
            if (list[i].x == originalObjectId) return i;
        return -1;
    }

    /// <summary>The template of an id; built is the prototype view when the id is a derived one.</summary>
    private GameObject? FindTemplate(int objectId, out ObjectController? built)
    {
        built = null;
        if (objectId <= 0) return null;
        switch (Classify(objectId, out var block))
        {
            case EIdKind.Authored:
                return LoadAuthored(objectId);
            case EIdKind.Variant:
                if (!m_variantPrototypes.TryGetValue(objectId, out var vp))
                {
                    var entry = m_factoryInfo!.variableObjIds[block];
                    var t = LoadAuthored(entry.x);
                    if (t is null) return null;
                    vp = new Prototype { prototype = BuildVariant(t, objectId, objectId - (m_variantObjIds[block] - entry.y)) };
                    m_variantPrototypes[objectId] = vp;
                }
                built = vp.prototype;
                return built.gameObject;
            case EIdKind.UseDummy:
                if (!m_usedPrototypes.TryGetValue(objectId, out var up))
                {
                    var entry = m_factoryInfo!.useableObjIds[block];
                    var t = LoadAuthored(entry.x);
                    var data = t?.GetComponent<ObjectRawData>();
                    if (t is null || data is null) return null;
                    var usesLeft = objectId + data.numUses - 1 - m_usedObjectIds[block];
                    up = new Prototype { prototype = BuildUseDummy(t, data, objectId, usesLeft) };
                    m_usedPrototypes[objectId] = up;
                }
                built = up.prototype;
                return built.gameObject;
            default:
                return null;
        }
    }

    private ObjectController BuildVariant(GameObject template, int objectId, int k)
    {
        var copy = Instantiate(template, m_factoryRoot, false);
        var view = copy.GetComponent<ObjectController>()!;
        view.overridenId = objectId;
        copy.name = template.GetComponent<ObjectRawData>()!.description + " var " + k;
        return view;
    }

    private ObjectController BuildUseDummy(GameObject template, ObjectRawData data, int objectId, int usesLeft)
    {
        var copy = Instantiate(template, m_factoryRoot, false);
        var view = copy.GetComponent<ObjectController>()!;
        view.overridenId = objectId;
        copy.name = data.description + " use " + usesLeft;

        var info = GetSpritesInfo(data.id, template);
        var byIndex = new Dictionary<int, ObjectPartController>();
        foreach (var p in copy.GetComponentsInChildren<ObjectPartController>(true)) byIndex.TryAdd(p.originalIndex, p);
        void Show(int index, bool show) { if (byIndex.TryGetValue(index, out var p)) p.gameObject.SetActive(show); }

        var n = Math.Max(1, data.numUses);
        var v = info.vanishingIndices.Count;
        var w = info.appearingIndices.Count;
        foreach (var i in info.appearingIndices) Show(i, false);
        var keep = Math.Min(v, usesLeft * v / n + (v < n ? 1 : 0));
        for (var i = 0; i < v; i++) Show(info.vanishingIndices[i], i < keep);
        var shown = w - Math.Min(w, usesLeft * w / n);
        for (var i = 0; i < shown; i++) Show(info.appearingIndices[i], true);
        return view;
    }

    /// <summary>The vanishing and appearing parts of an authored template, in part order (inactive ones included).</summary>
    public SpritesInfo GetSpritesInfo(int authoredId, GameObject template)
    {
        if (m_spritesInfos.TryGetValue(authoredId, out var info) && info.initialized) return info;
        info = new SpritesInfo { initialized = true };
        foreach (var p in template.GetComponentsInChildren<ObjectPartController>(true))
        {
            if (p.vanishAfterUse) info.vanishingIndices.Add(p.originalIndex);
            if (p.appearAfterUse) info.appearingIndices.Add(p.originalIndex);
        }
        m_spritesInfos[authoredId] = info;
        return info;
    }
}
