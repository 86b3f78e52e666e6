namespace Engine;

/// <summary>
/// A scene object: a name, a layer, an own active flag, a transform in the parent hierarchy and its components.
/// Root objects belong to a scene; children share their root's scene. Template objects (loaded resources)
/// belong to no scene, never wake and are only copied.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string m_name;
    private bool m_activeSelf = true;
    private bool m_activeInHierarchy;
    internal readonly List<Component> m_components = new();
    internal Scene? m_scene;
    private int m_layer;

    /// <summary>A new active root object in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, EngineRuntime.current.scenes.sceneForNewObjects, false) { }

    internal GameObject(string name, Scene? scene, bool template)
    {
        m_name = name;
        isTemplate = template;
        transform = new Transform { m_gameObject = this };
        m_components.Add(transform);
        if (scene is not null)
        {
            m_scene = scene;
            scene.AddRoot(this);
            m_activeInHierarchy = true;
        }
    }

    /// <summary>A new root object with components of the given types added in order.</summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public override string name { get => m_name; set => m_name = value ?? ""; }
    public Transform transform { get; }
    public bool isTemplate { get; internal set; }
    public Scene? scene => m_scene;
    public bool activeSelf => m_activeSelf;
    public bool activeInHierarchy => m_activeInHierarchy;
    public GameObject gameObject => this;

    /// <summary>The layer (0..31) used by cameras' culling masks and by box casts.</summary>
    public int layer { get => m_layer; set => m_layer = Math.Clamp(value, 0, 31); }

    public IReadOnlyList<Component> components => m_components;

    // Drawing flattens the hierarchy of what it draws; moving or switching objects that draw nothing (interface
    // panels, empty nodes) does not change it, so only changes that involve drawing make it flatten again.

    /// <summary>Whether the object has a renderer, sorting group or sprite mask (on or off).</summary>
    internal bool hasDrawing
    {
        get
        {
            foreach (var c in m_components)
                if (c is Renderer or SortingGroup or SpriteMask) return true;
            return false;
        }
    }

    /// <summary>Whether this object or one below it is active and has something for drawing.</summary>
    internal bool DrawsInHierarchy()
    {
        if (!m_activeInHierarchy) return false;
        if (hasDrawing) return true;
        foreach (var child in transform.m_children)
            if (child.gameObject.DrawsInHierarchy()) return true;
        return false;
    }

    /// <summary>The hierarchy drawing flattens changed where this object is, when anything of it is drawn.</summary>
    internal void NoteDrawOrderChange()
    {
        if (DrawsInHierarchy()) EngineRuntime.current.drawOrderVersion++;
    }

    public void SetActive(bool value)
    {
        if (m_activeSelf == value) return;
        var was = m_activeInHierarchy;
        m_activeSelf = value;
        RefreshActiveInHierarchy(was);
    }

    internal void RefreshActiveInHierarchy(bool wasActive)
    {
        if (isTemplate) return;
        var parentActive = transform.hasParent ? transform.parent.gameObject.m_activeInHierarchy : m_scene is not null;
        var now = m_activeSelf && parentActive && !m_destroyed;
        if (now == wasActive && now == m_activeInHierarchy) return;
        EngineRuntime.current.scheduler.ChangeActivation(this, now);
    }

    internal void SetActiveInHierarchyFlag(bool value) => m_activeInHierarchy = value;

    internal void SetSceneRecursive(Scene? scene)
    {
        m_scene = scene;
        foreach (var c in transform.m_children) c.gameObject.SetSceneRecursive(scene);
    }

    internal void MoveToScene(Scene target)
    {
        if (transform.hasParent || ReferenceEquals(m_scene, target)) return;
        m_scene?.RemoveRoot(this);
        target.AddRoot(this);
        SetSceneRecursive(target);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.");
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponentInstance(Component c, bool wake = true)
    {
        c.m_gameObject = this;
        m_components.Add(c);
        if (!isTemplate && wake) EngineRuntime.current.scheduler.Register(c);
        return c;
    }

    internal void RemoveComponentInstance(Component c) => m_components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_components)
            if (c is T t && !c.m_destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_components)
            if (type.IsInstanceOfType(c) && !c.m_destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_components)
            if (c is T t && !c.m_destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.m_children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and its descendants, in hierarchy order (depth first).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !m_activeInHierarchy && !isTemplate) return;
        foreach (var c in m_components)
            if (c is T t && !c.m_destroyed) list.Add(t);
        foreach (var child in transform.m_children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.hasParent ? t.parent : null)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>A root object of a loaded scene with the given name, or null; inactive ones are not found.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var scene in EngineRuntime.current.scenes.loadedScenes)
            foreach (var root in scene.roots)
                if (root.m_activeInHierarchy && root.name == name) return root;
        return null;
    }
}
