using System.Numerics;
using Engine;

namespace Game.world;

// Body-part registry, hidden legs, worn look and the proxies of sprites drawn behind players.
public sealed partial class ObjectController
{
    public const string kBehindPlayerProxiesName = "BehindPlayerProxies";

    /// <summary>Leg parts and low parts hidden (while the person rides).</summary>
    public bool hideLegs
    {
        get => m_hideLegs;
        set
        {
            if (value == m_hideLegs) return;
            m_hideLegs = value;
            foreach (var s in m_shadows) SetPartTreeActive(s, !value);
            // Age-ranged parts, feet among them, register again and take the new state.
            SetCurrentAge(m_age);
        }
    }

    public void SetCurrentHead(ObjectPartController part)
    {
        MoveChildren(m_currHead, part);
        m_currHead = part;
        if (!m_hideLegs) SetPartTreeActive(part, true);
    }

    public void SetCurrentBody(ObjectPartController part) => m_currBody = part;

    public void SetCurrentFrontFoot(ObjectPartController part)
    {
        MoveChildren(m_currFrontFoot, part);
        m_currFrontFoot = part;
        SetPartTreeActive(part, !m_hideLegs);
    }

    public void SetCurrentBackFoot(ObjectPartController part)
    {
        MoveChildren(m_currBackFoot, part);
        m_currBackFoot = part;
        SetPartTreeActive(part, !m_hideLegs);
    }

    public void SetCurrentBackHand(ObjectPartController part)
    {
        MoveChildren(m_currBackHand, part);
        m_currBackHand = part;
    }

    public void SetCurrentFrontHand(ObjectPartController part)
    {
        MoveChildren(m_currFrontHand, part);
        m_currFrontHand = part;
    }

    public void SetCurrentOtherPart(ObjectPartController part)
    {
        if (m_shadows.Contains(part)) SetPartTreeActive(part, !m_hideLegs);
    }

    /// <summary>Whatever hangs on the old part of a role (a hat, a held object, a shoe) follows to the new one.</summary>
    private static void MoveChildren(ObjectPartController? from, ObjectPartController to)
    {
        if (from == null || ReferenceEquals(from, to)) return;
        foreach (var child in from!.transform.children.ToArray()) child.SetParent(to.transform, false);
    }

    /// <summary>Shows or hides the topmost node below the visual root that holds the part.</summary>
    private void SetPartTreeActive(ObjectPartController part, bool active)
    {
        var t = part.transform;
        while (t.hasParent && !ReferenceEquals(t.parent, m_visualRoot)) t = t.parent;
        if (!t.hasParent) return;
        t.gameObject.SetActive(active);
    }

    /// <summary>Worn or lying look of clothing switches; the premium look only while worn and enabled.</summary>
    public void WearMode(bool wear)
    {
        EnsureSetUp();
        foreach (var s in m_switchClothingControllers) s.UpdateVisual(wear);
        foreach (var p in m_switchPremiumControllers) p.UpdateVisual(wear && m_premiumLook);
    }

    // ---- proxies of sprites drawn behind players -----------------------------------------------------

    /// <summary>A renderer in the view's behind-the-player group that stands in for a part's sprite.</summary>
    public SpriteRenderer GetBehindPlayerRenderer(ObjectPartController part)
    {
        if (m_behindPlayerProxies == null)
        {
            var node = new GameObject(kBehindPlayerProxiesName);
            var group = node.AddComponent<SortingGroup>();
            group.sortingLayerName = WorldLayers.kObjects;
            var sorter = node.AddComponent<SortingOrderController>();
            sorter.behindPlayer = true;
            node.transform.SetParent(transform, false);
            m_behindPlayerProxies = sorter;
        }
        var proxy = new GameObject("Proxy_" + part.name);
        var r = proxy.AddComponent<SpriteRenderer>();
        proxy.transform.SetParent(m_behindPlayerProxies!.transform, false);
        proxy.layer = WorldLayers.Layer(WorldLayers.kObjects);
        CopyPlacement(part, proxy.transform);
        m_behindPoxiesToOriginals.Add((proxy, part));
        // The proxies follow their parts only when the view or a part moves.
        transform.ResumeOnChange(this);
        part.transform.ResumeOnChange(this);
        m_proxiesMoved = true;
        RefreshFrameSteps();
        return r;
    }

    private static void CopyPlacement(ObjectPartController part, Transform proxy)
    {
        proxy.position = part.transform.position;
        proxy.rotation = part.transform.rotation;
        proxy.localScale = part.transform.localScale;
    }

    /// <summary>The view or a part with a proxy moved: the proxies follow late in the frame.</summary>
    protected override void OnWatchedTransformChanged()
    {
        m_proxiesMoved = true;
        base.OnWatchedTransformChanged();
    }

    private void UpdateBehindPlayerProxies()
    {
        if (m_behindPlayerProxies == null) return;
        m_proxiesMoved = false;
        var node = m_behindPlayerProxies!.transform;
        node.localPosition = Vector3.Zero;
        foreach (var (proxy, part) in m_behindPoxiesToOriginals)
            if (proxy != null && part != null) CopyPlacement(part, proxy.transform);
        // A slide moves the object but not what it leaves behind players, unless it is ridden along.
        if (!rawData.rideable) node.localPosition = new Vector3(-m_posOffset, 0);
        m_behindPlayerProxies.SetOrderOverride(!ownedByWorld, 0);
    }
}
