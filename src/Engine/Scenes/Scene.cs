namespace Engine;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> m_roots = new();

    internal Scene(string name) { this.name = name; }

    public string name { get; }
    public bool isLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> roots => m_roots;
    public GameObject[] GetRootGameObjects() => m_roots.ToArray();

    internal void AddRoot(GameObject go) { if (!m_roots.Contains(go)) m_roots.Add(go); EngineRuntime.current.drawOrderVersion++; }
    internal void RemoveRoot(GameObject go) { m_roots.Remove(go); EngineRuntime.current.drawOrderVersion++; }
    internal int RootIndex(GameObject go) => m_roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        m_roots.Remove(go);
        m_roots.Insert(Math.Clamp(index, 0, m_roots.Count), go);
        EngineRuntime.current.drawOrderVersion++;
    }

    public override string ToString() => name;
}
