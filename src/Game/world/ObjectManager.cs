using Engine;
using Game.core;

namespace Game.world;

/// <summary>
/// The scene's factory of object views: knows the authored templates and the id index, extends the
/// authored ids by use dummies and variants (their templates built on demand), hands out pooled or fresh
/// views, recycles them and maps any id back to its authored object.
/// </summary>
public sealed partial class ObjectManager : Component
{
    public const string kFactoryInfoPath = "Index/ObjectFactoryInfo";
    public const string kPrefabFolder = "ObjectPrefabs/";
    public const string kExtraPrefabFolder = "ObjectPrefabs/Extra/";
    public const string kFactoryRootName = "Factory Root";

    private static readonly RunValue<ObjectManager?> s_instance = new((ObjectManager?)null);

    /// <summary>(view, instantiated): raised for every view handed out; instantiated is false for a pooled reuse.</summary>
    public readonly EngineEvent<ObjectController, bool> objectCreatedEvent = new();

    private ObjectFactoryInfo? m_factoryInfo;
    private readonly Dictionary<int, Prototype> m_usedPrototypes = new();
    private readonly Dictionary<int, Prototype> m_variantPrototypes = new();
    private readonly List<int> m_usedObjectIds = new();
    private readonly List<int> m_variantObjIds = new();
    private Transform? m_factoryRoot;
    private readonly Dictionary<int, GameObject?> m_loadedPrefabs = new();
    private readonly Dictionary<int, SpritesInfo> m_spritesInfos = new();

    /// <summary>The template view built for one derived id, kept for the life of the manager.</summary>
    public sealed class Prototype
    {
        public ObjectController prototype = null!;
    }

    /// <summary>The use-dependent parts of a useable object, by <see cref="ObjectPartController.originalIndex"/>.</summary>
    public sealed class SpritesInfo
    {
        public bool initialized;
        public List<int> vanishingIndices = new();
        public List<int> appearingIndices = new();
    }

    public static ObjectManager? singleton
    {
        get
        {
            var s = s_instance.value;
            return s != null ? s : null;
        }
    }

    /// <summary>The natural ids of the index; null until the manager has started.</summary>
    public int[]? naturalObjIds => m_factoryInfo?.naturalObjIds;

    public ObjectFactoryInfo? factoryInfo => m_factoryInfo;
    public int originalMaxId => m_factoryInfo?.originalMaxId ?? 0;
    /// <summary>The first derived id (use dummy or variant).</summary>
    public int firstDerivedId => (m_factoryInfo?.dummyIdBeforeStart ?? 0) + 1;

    protected override void Awake()
    {
        if (s_instance.value == null) s_instance.value = this;
        WorldLayers.EnsureDefined();
    }

    protected override void Start()
    {
        if (m_factoryInfo is not null) return;
        var info = Resources.Load<ObjectFactoryInfo>(kFactoryInfoPath);
        if (info is null)
        {
            Debug.LogError("Object index \"" + kFactoryInfoPath + "\" is missing; no object can be shown.");
            info = new GameObject("Empty Object Index").AddComponent<ObjectFactoryInfo>();
            info.transform.SetParent(transform, false);
        }
        Init(info);
    }

    /// <summary>Takes an id index and lays out the derived-id blocks (done when the manager starts).</summary>
    public void Init(ObjectFactoryInfo info)
    {
        m_factoryInfo = info;
        if (m_factoryRoot == null)
        {
            var root = new GameObject(kFactoryRootName);
            root.transform.SetParent(transform, false);
            root.SetActive(false);
            m_factoryRoot = root.transform;
        }
        m_usedObjectIds.Clear();
        m_variantObjIds.Clear();
        var a = info.dummyIdBeforeStart;
        foreach (var u in info.useableObjIds) { a += u.y - 1; m_usedObjectIds.Add(a); }
        foreach (var v in info.variableObjIds) { a += v.y; m_variantObjIds.Add(a); }
    }

    protected override void OnDestroy()
    {
        PoolManager.instance.Purge();
        if (ReferenceEquals(s_instance.value, this)) s_instance.value = null;
    }

    // ---- views ---------------------------------------------------------------------------------

    /// <summary>A view of the id (pooled or a fresh copy) bound to the map; null when the id has no template.</summary>
    public ObjectController? CreateNewObject(int objectId, IWorldMap? map, bool pooling)
    {
        var template = FindTemplate(objectId, out var built);
        if (template is null) return null;
        bool instantiated;
        GameObject go;
        if (pooling) go = PoolManager.instance.GetInstance(template, out instantiated);
        else { go = Instantiate(template); instantiated = true; }
        var view = go.GetComponent<ObjectController>();
        if (view is null)
        {
            Debug.LogError("Object template of id " + objectId + " has no ObjectController.");
            Destroy(go);
            return null;
        }
        if (built is not null) view.overridenId = built.overridenId;
        view.worldMap = map;
        objectCreatedEvent.Invoke(view, instantiated);
        return view;
    }

    /// <summary>Empties a container, tells listeners and hands the view back to its pool; null is ignored.</summary>
    public void RecycleObject(ObjectController? obj) => RecycleWith(obj);

    internal static void RecycleWith(ObjectController? obj)
    {
        if (obj == null) return;
        if (obj!.isContainer) obj.container?.Clear();
        obj.aboutToRecycleEvent.Invoke(obj);
        PoolManager.instance.RecycleInstance(obj.gameObject);
    }

    /// <summary>The definition of an authored id; null for ids without a template (derived ids included).</summary>
    public ObjectRawData? GetPrototypeRawData(int objectId)
    {
        if (objectId <= 0 || objectId > originalMaxId) return null;
        return LoadAuthored(objectId)?.GetComponent<ObjectRawData>();
    }

    /// <summary>The description up to, not including, the first '#'.</summary>
    public static string TrimComments(string description)
    {
        var i = description.IndexOf('#');
        return i < 0 ? description : description[..i];
    }

    private GameObject? LoadAuthored(int id)
    {
        if (m_loadedPrefabs.TryGetValue(id, out var cached)) return cached;
        var t = Resources.Load<GameObject>(kPrefabFolder + id) ?? Resources.Load<GameObject>(kExtraPrefabFolder + id);
        m_loadedPrefabs[id] = t;
        return t;
    }
}
