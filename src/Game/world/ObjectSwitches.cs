using Engine;

namespace Game.world;

internal static class SwitchVisuals
{
    /// <summary>Hides the visual shown so far, shows the next one and makes it current.</summary>
    public static void Show(ref GameObject? current, GameObject? next)
    {
        if (current != null) current!.SetActive(false);
        if (next != null) next!.SetActive(true);
        current = next;
    }
}

/// <summary>Shows a small or an extended look by whether the neighbour on one watched side is linked.</summary>
public sealed class ObjectSwitchSideController : Component, IExpansionSwitch
{
    public GameObject? smallVisual;
    public GameObject? extendedVisual;
    public bool north, south, east, west;

    private GameObject? m_currGameObj;

    public GameObject? current => m_currGameObj;

    public void UpdateVisual(ENeighbourGrid n)
    {
        var side = north ? ENeighbourGrid.North : south ? ENeighbourGrid.South : east ? ENeighbourGrid.East : west ? ENeighbourGrid.West : ENeighbourGrid.None;
        SwitchVisuals.Show(ref m_currGameObj, side != ENeighbourGrid.None && (n & side) != 0 ? extendedVisual : smallVisual);
    }
}

/// <summary>Draws one corner of a linked object: small, extended along a side or a pole, a corner or full.</summary>
public sealed class ObjectSwitchCornerController : Component, IExpansionSwitch
{
    public GameObject? smallVisual;
    public GameObject? extendedSideVisual;
    public GameObject? extendedPoleVisual;
    public GameObject? cornerVisual;
    public GameObject? extendedVisual;
    public bool north_east, north_west, south_east, south_west;

    private GameObject? m_currGameObj;

    public GameObject? current => m_currGameObj;

    public void UpdateVisual(ENeighbourGrid n) => SwitchVisuals.Show(ref m_currGameObj, Choose(n));

    private GameObject? Choose(ENeighbourGrid n)
    {
        ENeighbourGrid vf, hf, df;
        if (north_east) (vf, hf, df) = (ENeighbourGrid.North, ENeighbourGrid.East, ENeighbourGrid.NorthEast);
        else if (north_west) (vf, hf, df) = (ENeighbourGrid.North, ENeighbourGrid.West, ENeighbourGrid.NorthWest);
        else if (south_east) (vf, hf, df) = (ENeighbourGrid.South, ENeighbourGrid.East, ENeighbourGrid.SouthEast);
        else if (south_west) (vf, hf, df) = (ENeighbourGrid.South, ENeighbourGrid.West, ENeighbourGrid.SouthWest);
        else return smallVisual;
        bool v = (n & vf) != 0, h = (n & hf) != 0, d = (n & df) != 0;
        if (v && h) return d ? extendedVisual : cornerVisual;
        if (v) return extendedPoleVisual;
        if (h) return extendedSideVisual;
        return smallVisual;
    }
}

/// <summary>Switches a piece of clothing between its worn and its lying look by turning renderers on and off.</summary>
public sealed class ObjectSwitchClothingController : Component
{
    public GameObject? wornVisual;
    public GameObject? defaultVisual;

    private SpriteRenderer[]? m_defaultSpriteRenderers;
    private SpriteRenderer[]? m_wornSpriteRenderers;

    protected override void Awake() => EnsureSetUp();

    private void EnsureSetUp()
    {
        m_defaultSpriteRenderers ??= defaultVisual != null ? defaultVisual!.GetComponentsInChildren<SpriteRenderer>(false) : Array.Empty<SpriteRenderer>();
        m_wornSpriteRenderers ??= wornVisual != null ? wornVisual!.GetComponentsInChildren<SpriteRenderer>(false) : Array.Empty<SpriteRenderer>();
    }

    public void UpdateVisual(bool wornState)
    {
        EnsureSetUp();
        foreach (var r in m_wornSpriteRenderers!) r.enabled = wornState;
        foreach (var r in m_defaultSpriteRenderers!) r.enabled = !wornState;
    }
}

/// <summary>The extra look of a clothing piece, shown only while it is worn with the premium look on.</summary>
public sealed class PremiumVisualController : Component
{
    public void UpdateVisual(bool activate) => gameObject.SetActive(activate);
}
