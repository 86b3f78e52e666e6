using System.Collections;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Engine;

namespace Game.world;

/// <summary>
/// The client's copy of the recipe table: loaded from the packed resources when the game scene is made,
/// indexed by ingredient and by product, and the crafting depth of every object reachable from the
/// natural ones.
/// </summary>
public sealed class TransitionManager : Component
{
    public const int kUnreachable = 999999999;
    public const string kTransitionsPath = "Transitions";
    public const string kExtraTransitionsPath = "Extra/Transitions";

    private static readonly RunValue<TransitionManager?> s_instance = new((TransitionManager?)null);

    private readonly List<TransitionData> m_trans = new();
    private readonly Dictionary<int, List<TransitionData>> m_srcMap = new();
    private readonly Dictionary<int, List<TransitionData>> m_prdMap = new();
    private readonly Dictionary<int, int> m_objDepthMap = new();
    private bool m_initialized;

    public static TransitionManager? singleton
    {
        get
        {
            var s = s_instance.value;
            return s != null ? s : null;
        }
    }

    /// <summary>Every recipe in load order.</summary>
    public IReadOnlyList<TransitionData> transitions => m_trans;

    protected override void Awake()
    {
        if (s_instance.value == null) s_instance.value = this;
        Initialize();
    }

    protected override void Start() => StartCoroutine(ComputeDepthsWhenIndexed());

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.value, this)) s_instance.value = null;
    }

    /// <summary>Loads both packed tables, the main one first; a broken line ends loading there.</summary>
    public void Initialize()
    {
        if (m_initialized) return;
        m_initialized = true;
        if (AddTransitionData(kTransitionsPath)) AddTransitionData(kExtraTransitionsPath);
    }

    /// <summary>Adds the recipes of one resource; false when a broken line (or stream) stopped it.</summary>
    public bool AddTransitionData(string path)
    {
        var bytes = Resources.LoadBytes(path);
        if (bytes is null) return true;
        string text;
        try
        {
            using var z = new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var r = new StreamReader(z, new UTF8Encoding(false));
            text = r.ReadToEnd();
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Debug.LogError($"Recipe table '{path}' is not a zlib stream: {e.Message}");
            return false;
        }
        return AddText(text, path);
    }

    /// <summary>Reads recipe lines (seven integers each); stops with an error at the first broken line.</summary>
    public bool AddText(string text, string source)
    {
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length == 0) continue;
            var t = Parse(line);
            if (t is null)
            {
                Debug.LogError($"Recipe table '{source}' line {lineNo} is not seven integers: \"{line}\"; the rest of the table is not loaded.");
                return false;
            }
            Add(t);
        }
        return true;
    }

    private static TransitionData? Parse(string line)
    {
        var f = line.Split(' ');
        if (f.Length < 7) return null;
        Span<int> v = stackalloc int[7];
        for (var i = 0; i < 7; i++)
            if (!int.TryParse(f[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i])) return null;
        return new TransitionData
        {
            oriActor = v[0], oriTarget = v[1], newActor = v[2], newTarget = v[3],
            lastUseActor = v[4] != 0, lastUseTarget = v[5] != 0, isHintable = v[6] != 0,
        };
    }

    private void Add(TransitionData t)
    {
        m_trans.Add(t);
        if (t.oriActor > 0) Index(m_srcMap, t.oriActor, t);
        if (t.oriTarget >= 0 && t.oriTarget != t.oriActor) Index(m_srcMap, t.oriTarget, t);
        if (t.newActor != 0) Index(m_prdMap, t.newActor, t);
        if (t.newTarget != 0 && t.newTarget != t.newActor) Index(m_prdMap, t.newTarget, t);
    }

    private static void Index(Dictionary<int, List<TransitionData>> map, int key, TransitionData t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<TransitionData>();
        list.Add(t);
    }

    /// <summary>The recipe for exactly these ingredients that needs no last use; null when none.</summary>
    public TransitionData? GetTransFromSource(int actor, int target)
    {
        if (actor < 0 && target < 0) return null;
        if (!m_srcMap.TryGetValue(target >= 0 ? target : actor, out var list)) return null;
        foreach (var t in list)
            if (t.oriActor == actor && t.oriTarget == target && !t.lastUseActor && !t.lastUseTarget) return t;
        return null;
    }

    /// <summary>The recipe giving exactly these products; null when none.</summary>
    public TransitionData? GetTransFromProduct(int actor, int target)
    {
        if (actor < 0 && target < 0) return null;
        if (!m_prdMap.TryGetValue(target >= 0 ? target : actor, out var list)) return null;
        foreach (var t in list)
            if (t.newActor == actor && t.newTarget == target) return t;
        return null;
    }

    /// <summary>Using the held object on bare ground leaves something on the ground.</summary>
    public bool UseOnBareGroundExist(int holdingId) => GetTransFromSource(holdingId, -1) is { newTarget: not 0 };

    /// <summary>Recipes for the book: those using the object (source) or making it; null when it is in no recipe of that index.</summary>
    public List<TransitionData>? GetHintables(int objectId, bool source)
    {
        if (!(source ? m_srcMap : m_prdMap).TryGetValue(objectId, out var list)) return null;
        var result = new List<TransitionData>();
        foreach (var t in list)
        {
            if (source)
            {
                if (t.isHintable) result.Add(t);
            }
            else if ((t.isHintable || (t.oriActor == -1 && t.newActor == 0)) && t.oriActor != objectId && t.oriTarget != objectId)
                result.Add(t);
        }
        return result;
    }

    /// <summary>The crafting depth of an object; 999999999 when unreachable or not computed yet.</summary>
    public int GetObjectDepth(int objectId) => m_objDepthMap.TryGetValue(objectId, out var d) ? d : kUnreachable;

    private IEnumerator ComputeDepthsWhenIndexed()
    {
        yield return null;
        while (ObjectManager.singleton?.naturalObjIds is null) yield return null;
        GenerateObjectDepth(ObjectManager.singleton!.naturalObjIds!);
    }

    /// <summary>Depths outward from the natural objects: one more than the deepest ingredient of the first recipe reaching an object.</summary>
    public void GenerateObjectDepth(IReadOnlyList<int> naturalObjIds)
    {
        m_objDepthMap.Clear();
        var work = new List<int>();
        foreach (var id in naturalObjIds)
        {
            if (m_objDepthMap.ContainsKey(id)) continue;
            m_objDepthMap[id] = 0;
            work.Add(id);
        }
        for (var w = 0; w < work.Count; w++)
        {
            var k = work[w];
            if (!m_srcMap.TryGetValue(k, out var list)) continue;
            foreach (var r in list)
            {
                int d;
                if ((r.oriTarget <= 0 && r.oriActor == k) || (r.oriActor <= 0 && r.oriTarget == k) || (r.oriActor == k && r.oriTarget == k))
                    d = GetObjectDepth(k);
                else if (r.oriActor <= 0 || r.oriTarget <= 0)
                    continue;
                else
                    d = Math.Max(GetObjectDepth(r.oriActor), GetObjectDepth(r.oriTarget));
                d++;
                if (d > kUnreachable - 1) continue;
                Reach(r.newActor, d, work);
                Reach(r.newTarget, d, work);
            }
        }
    }

    private void Reach(int id, int depth, List<int> work)
    {
        if (id <= 0 || m_objDepthMap.ContainsKey(id)) return;
        m_objDepthMap[id] = depth;
        work.Add(id);
    }
}
