using System.Collections;
using Engine;
using Engine.UI;
using Game.core;
using Game.family;

namespace Game.lobby;

// The family steps of the hub: the tree made at start and its own lives paged with the arrows, links
// received from outside, a redraw after a change of settings and watching a relative.
public sealed partial class LobbyUIController
{
    public GameObject? lineageUITemplate;
    /// <summary>The link panel's template (made on first use, over the lobby).</summary>
    public GameObject? createLineageLinkTemplate;
    /// <summary>Where the tree is placed.</summary>
    public RectTransform? familyTreeRoot;

    private LineageUIController? m_lineageController;
    private CreateLineageLinkUIController? m_createLineageLinkPanel;
    private FamilyboardUIController? m_familyboardController;

    public LineageUIController? lineageController => m_lineageController;
    public FamilyboardUIController? familyboardController => m_familyboardController;
    public CreateLineageLinkUIController? createLineageLinkPanel => m_createLineageLinkPanel;

    /// <summary>Makes the tree and tells it how to watch a relative and make a link.</summary>
    private void CreateFamilyTree()
    {
        if (lineageUITemplate == null) return;
        m_lineageController = Instantiate(lineageUITemplate, familyTreeRoot != null ? familyTreeRoot.transform : transform, false).GetComponent<LineageUIController>();
        if (m_lineageController == null) return;
        m_lineageController.observeRequested.AddListener((playerId, pserver, banish) => ObserveGame(playerId, pserver, banish, null));
        m_lineageController.createLineageLink = OpenLineageLinkPanel;
    }

    /// <summary>Makes the family board over the lobby, following the tree's origin, and hides it until it is opened.</summary>
    private void CreateFamilyBoard()
    {
        if (familyboardUITemplate == null) return;
        m_familyboardController = Instantiate(familyboardUITemplate, transform, false).GetComponent<FamilyboardUIController>();
        if (m_familyboardController == null) return;
        m_familyboardController.transform.SetAsLastSibling();
        m_familyboardController.SetLobbyUIController(this);
        if (m_lineageController != null) m_familyboardController.SetLineageUIController(m_lineageController);
        m_familyboardController.gameObject.SetActive(false);
    }

    private void OpenLineageLinkPanel(int playerId, string serverId, string lineageId)
    {
        if (m_createLineageLinkPanel == null && createLineageLinkTemplate != null)
            m_createLineageLinkPanel = Instantiate(createLineageLinkTemplate, transform, false).GetComponent<CreateLineageLinkUIController>();
        m_createLineageLinkPanel?.CreateLineageLink(playerId, serverId, lineageId);
    }

    /// <summary>The start's family steps: once the tree has started, the newest own life and the board's button.</summary>
    private IEnumerator StartFamilySteps()
    {
        var tree = m_lineageController;
        if (tree == null) yield break;
        while (!tree.hasStarted) yield return null;
        tree.displayEvent.AddListener(UpdateButtonStates);
        if (!tree.hasLifeKeys) while (tree.gettingKeys) yield return null;
        if (tree.hasLifeKeys)
        {
            tree.DisplaySelf();
            StartCoroutine(ShowBoardButtonOnceKnown());
        }
    }

    private IEnumerator ShowBoardButtonOnceKnown()
    {
        while (DiscourseManager.Status == ManagerResult.Processing) yield return null;
        // Shown only where there is a board to open.
        familyboardButton?.gameObject.SetActive(DiscourseManager.Status == ManagerResult.Success && m_familyboardController != null);
    }

    /// <summary>At most one received link of each kind a frame: a life shows in the tree as another player's.</summary>
    private void TakeReceivedLinks()
    {
        var links = DeeplinkManager.singleton;
        if (links == null) return;
        if (links.TryPopReceivedLineageInfo() is { } life && m_lineageController != null)
        {
            m_lineageController.Clear();
            m_lineageController.originRole = ELineageRole.Other;
            m_lineageController.Display(life.playerId, life.serverId, life.lineageId);
        }
    }

    /// <summary>Older own life in the family tree; from another family's tree, back to the own.</summary>
    public void OnLeftButtonClicked()
    {
        if (m_lineageController == null) return;
        if (m_lineageController.originRole == ELineageRole.Self) m_lineageController.LastSelf();
        m_lineageController.DisplaySelf();
    }

    /// <summary>Newer own life in the family tree.</summary>
    public void OnRightButtonClicked()
    {
        if (m_lineageController is not { originRole: ELineageRole.Self }) return;
        m_lineageController.NextSelf();
        m_lineageController.DisplaySelf();
    }

    /// <summary>After every display: left and right for the own lives; from another family only left, back to the own.</summary>
    public void UpdateButtonStates()
    {
        var tree = m_lineageController;
        if (tree == null || tree.originRole != ELineageRole.Self)
        {
            SetArrowUsable(leftButton, tree != null);
            if (rightButton == null) return;
            SetArrowUsable(rightButton, false);
            rightButton.gameObject.SetActive(tree == null);
            return;
        }
        SetArrowUsable(leftButton, tree.lifeKeyIndex > 0);
        if (rightButton == null) return;
        SetArrowUsable(rightButton, tree.lifeKeyIndex < tree.lifeKeyCount - 1);
        rightButton.gameObject.SetActive(true);
    }

    /// <summary>
    /// A paging arrow usable or not; with nothing to page to its arrow fades with its button (the button's own
    /// tint leaves a bright arrow on a dark button, which reads as usable).
    /// </summary>
    public static void SetArrowUsable(Button? arrow, bool usable)
    {
        if (arrow == null) return;
        arrow.interactable = usable;
        if (arrow.GetComponentInChildren<Text>(true) is { } label) label.color = usable ? UIFactory.kTextColor : new Color(UIFactory.kTextColor.r, UIFactory.kTextColor.g, UIFactory.kTextColor.b, kInertArrowAlpha);
    }

    /// <summary>How much of an inert arrow shows.</summary>
    public const float kInertArrowAlpha = 0.35f;

    /// <summary>Draws the family tree's names and texts again.</summary>
    private void RefreshFamilyTree() => m_lineageController?.RefreshDisplay();
}
