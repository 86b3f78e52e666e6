namespace Engine.UI;

/// <summary>
/// Marks a dialog's backdrop: the full-screen graphic that takes the pointer and lets the screen beneath
/// show dimmed. While one is shown, the screen beneath is not to be used; a piece of another canvas that
/// stays over every screen (an account corner, say) asks <see cref="UISystem.IsModalOpen"/> and steps
/// aside.
/// </summary>
public sealed class ModalBackdrop : Component
{
    protected internal override void OnEnable() => UISystem.instance.m_modals.Add(this);

    protected internal override void OnDisable() => UISystem.instanceIfAny?.m_modals.Remove(this);
}

public sealed partial class UISystem
{
    internal readonly HashSet<ModalBackdrop> m_modals = new();

    /// <summary>Whether a dialog's backdrop is shown on any canvas other than <paramref name="except"/>'s.</summary>
    public bool IsModalOpen(Canvas? except = null)
    {
        foreach (var m in m_modals)
            if (EngineObject.IsAlive(m) && m.isActiveAndEnabled && (except is null || m.GetComponentInParent<Canvas>() is not { } c || RootOf(c) != RootOf(except)))
                return true;
        return false;
    }

    private static Canvas RootOf(Canvas c)
    {
        var root = c;
        for (var t = c.transform; t.hasParent;)
        {
            t = t.parent;
            if (t.gameObject.GetComponent<Canvas>() is { } up) root = up;
        }
        return root;
    }
}
