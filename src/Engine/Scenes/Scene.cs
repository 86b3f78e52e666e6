/*
 * Keeps a scene's root objects in order, found by reference, and notes edits so drawing can
 * flatten the hierarchy again; an object's own scene field is left to the caller.
 */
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

    /// <summary>
    /// Adding a root already listed keeps its place.
    /// </summary>
    internal void AddRoot(GameObject go) { if (ReferenceLists.IndexOfSame(m_roots, go) < 0) m_roots.Add(go); go.NoteDrawOrderChange(); }
    internal void RemoveRoot(GameObject go) { ReferenceLists.RemoveSame(m_roots, go); go.NoteDrawOrderChange(); }
    internal int RootIndex(GameObject go) => ReferenceLists.IndexOfSame(m_roots, go);

    internal void SetRootIndex(GameObject go, int index)
    {
        ReferenceLists.RemoveSame(m_roots, go);
        // The index counts after the removal: moving A to 2 in A, B, C gives B, C, A.
        m_roots.Insert(Math.Clamp(index, 0, m_roots.Count), go);
        go.NoteDrawOrderChange();
    }

    public override string ToString() => name;
}
