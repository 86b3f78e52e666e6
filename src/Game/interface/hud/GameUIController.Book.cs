using Game.world;

namespace Game.@interface;

// The recipe book: made when the display starts, opened and closed by the book button, told its subject.
public sealed partial class GameUIController
{
    public TransitionPreviewController? transitionPreviewer => m_transitionPreviewer;

    private void CreateRecipeBook()
    {
        if (transitionPreviewPrefab == null) return;
        m_transitionPreviewer = Instantiate(transitionPreviewPrefab!);
        if (m_viewer != null) m_transitionPreviewer.SetViewer(m_viewer);
    }

    /// <summary>Opens the book on the held object (none without an own player), or closes it as it is.</summary>
    public void BookButtonClicked()
    {
        if (m_transitionPreviewer == null) return;
        if (!m_transitionPreviewer.visible) RefreshTransitionHints(PlayerManager.singleton?.selfPlayer?.heldObject, EPickedLocation.HandHeld);
        m_transitionPreviewer.visible = !m_transitionPreviewer.visible;
    }

    /// <summary>Tells the book its subject; the wound a dying own player holds never becomes one.</summary>
    public void RefreshTransitionHints(ObjectController? obj, EPickedLocation loc)
    {
        if (m_transitionPreviewer == null) return;
        var self = PlayerManager.singleton?.selfPlayer;
        var wound = self != null && self.isDying && ReferenceEquals(self.heldObject, obj);
        if (obj != null && !wound) m_transitionPreviewer.Display(obj!.id, loc);
        else m_transitionPreviewer.Display(0, EPickedLocation.HandHeld);
    }
}
