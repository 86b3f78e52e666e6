using System.Numerics;

namespace Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under its parent, and the world
/// values derived from them. A negative x scale flips the object and its children.
/// Children keep their order (sibling order), which also decides draw order ties and search order.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Transform? m_parent;
    internal readonly List<Transform> m_children = new();
    private Matrix4x4 m_world = Matrix4x4.Identity;
    private bool m_worldDirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers cache against it.</summary>
    public int version { get; private set; }

    public Transform parent
    {
        get => m_parent!;
        set => SetParent(value, true);
    }

    public bool hasParent => m_parent is not null;
    public int childCount => m_children.Count;
    public Transform GetChild(int index) => m_children[index];
    public IReadOnlyList<Transform> children => m_children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.m_parent is not null) t = t.m_parent;
            return t;
        }
    }

    // Setting the value a transform already has changes nothing, so it marks nothing: still scenes set the
    // same placement every frame and should not make everything below look moved.
    public Vector3 localPosition { get => m_localPosition; set { if (value == m_localPosition) return; m_localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => m_localRotation; set { if (value == m_localRotation) return; m_localRotation = value; MarkDirty(); } }
    public Vector3 localScale { get => m_localScale; set { if (value == m_localScale) return; m_localScale = value; MarkDirty(); } }

    /// <summary>Local rotation about z, in degrees.</summary>
    public float localAngle { get => MathUtil.AngleZ(m_localRotation); set => localRotation = MathUtil.RotationZ(value); }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (m_worldDirty)
            {
                var local = Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(m_localPosition);
                m_world = m_parent is null ? local : local * m_parent.localToWorldMatrix;
                m_worldDirty = false;
            }
            return m_world;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get { var m = localToWorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set => localPosition = m_parent is null ? value : Vector3.Transform(value, m_parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get => m_parent is null ? m_localRotation : Quaternion.Normalize(m_parent.rotation * m_localRotation);
        set => localRotation = m_parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(m_parent.rotation) * value);
    }

    /// <summary>World scale, the product of the scales up the chain (rotation ignored, as in a 2D scene).</summary>
    public Vector3 lossyScale => m_parent is null ? m_localScale : m_parent.lossyScale * m_localScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { position = pos; rotation = rot; }

    /// <summary>
    /// Moves the object under a new parent (null: to the root of its scene). With worldPositionStays the
    /// world placement is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent is not null && newParent.m_destroyed) newParent = null;
        if (ReferenceEquals(newParent, m_parent)) return;
        for (var p = newParent; p is not null; p = p.m_parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be parented under itself or its own child.");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var wasActive = gameObject.activeInHierarchy;
        var drew = gameObject.DrawsInHierarchy();
        var oldScene = gameObject.scene;
        if (m_parent is not null) ReferenceLists.RemoveSame(m_parent.m_children, this);
        else oldScene?.RemoveRoot(gameObject);

        m_parent = newParent;
        if (gameObject.isTemplate)
        {
            newParent?.m_children.Add(this);
        }
        else if (newParent is not null)
        {
            newParent.m_children.Add(this);
            gameObject.SetSceneRecursive(newParent.gameObject.scene);
        }
        else
        {
            var scene = oldScene ?? EngineRuntime.current.scenes.activeScene;
            scene.AddRoot(gameObject);
            gameObject.SetSceneRecursive(scene);
        }

        // Becoming active here changes drawing through the activation; staying inactive changes nothing.
        if (drew) EngineRuntime.current.drawOrderVersion++;
        MarkDirty();
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        gameObject.RefreshActiveInHierarchy(wasActive);
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public int GetSiblingIndex() => m_parent is null ? gameObject.scene?.RootIndex(gameObject) ?? 0 : ReferenceLists.IndexOfSame(m_parent.m_children, this);

    public void SetSiblingIndex(int index)
    {
        if (m_parent is null) { gameObject.scene?.SetRootIndex(gameObject, index); return; }
        var list = m_parent.m_children;
        ReferenceLists.RemoveSame(list, this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        gameObject.NoteDrawOrderChange();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A child by name; a path "a/b" walks down several levels. Inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.m_children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.m_parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    private List<Component>? m_watchers;

    /// <summary>
    /// Resumes the component's paused frame steps whenever this transform's world placement changes (its own
    /// values, its parent, or any ancestor's placement), so a component can sleep until what it follows moves.
    /// </summary>
    public void ResumeOnChange(Component watcher)
    {
        m_watchers ??= new List<Component>(1);
        if (!ReferenceLists.ContainsSame(m_watchers, watcher)) m_watchers.Add(watcher);
    }

    /// <summary>Stops telling the component about changes.</summary>
    public void StopResumeOnChange(Component watcher)
    {
        if (m_watchers is not null) ReferenceLists.RemoveSame(m_watchers, watcher);
    }

    private void MarkDirty()
    {
        m_worldDirty = true;
        version++;
        if (m_watchers is { } watchers)
            for (var i = 0; i < watchers.Count; i++) watchers[i].OnWatchedTransformChanged();
        foreach (var c in m_children) c.MarkDirty();
    }

    internal void DetachForDestroy()
    {
        if (m_parent is not null) { ReferenceLists.RemoveSame(m_parent.m_children, this); m_parent = null; }
        else gameObject.scene?.RemoveRoot(gameObject);
    }
}
