/*
 * Holds which life the link panel is open for and reacts to its two buttons. CreateLineageLink
 * stores the life and shows the panel, OnCreateClicked passes that life to DeeplinkManager, and
 * OnReturnClicked hides the panel.
 */
using Engine;
using Engine.UI;
using Game.core;

namespace Game.family;

/// <summary>The small panel from which a link to a life is shared; Share shares it and leaves the panel open.</summary>
public sealed partial class CreateLineageLinkUIController : Component
{
    public enum EState
    {
        NotStarted = 0,
        InProgress = 1,
        Completed = 2,
    }

    public const string kTemplate = "UI/LineageLink";

    public Text? descriptionText;
    public Text? linkURLText;
    public Button? createButton;
    public Button? returnButton;

    private EState m_state;
    private Text? m_createText;
    private Text? m_returnText;
    private int m_playerId;
    private string m_serverId = "";
    private string m_lineageId = "";

    /// <summary>
    /// The life last passed to CreateLineageLink; (0, "", "") before the first call.
    /// </summary>
    public (int playerId, string serverId, string lineageId) life => (m_playerId, m_serverId, m_lineageId);

    /// <summary>
    /// Setting it also updates the widgets, even when the value is unchanged: InProgress disables
    /// both buttons, the other states enable them. Missing widgets are skipped.
    /// </summary>
    public EState state
    {
        get => m_state;
        set
        {
            m_state = value;
            var usable = value != EState.InProgress;
            if (createButton != null) createButton.interactable = usable;
            if (returnButton != null) returnButton.interactable = usable;
            if (m_createText != null) m_createText.text = CultureManager.Tr.ui(value == EState.InProgress ? "Create" : "Share");
            if (m_returnText != null) m_returnText.text = CultureManager.Tr.ui(value == EState.InProgress ? "Cancel" : "Close");
        }
    }

    protected override void Awake()
    {
        createButton?.onClick.AddListener(OnCreateClicked);
        returnButton?.onClick.AddListener(OnReturnClicked);
        // The labels are cached for the state setter, which leaves them alone while these are
        // null; true includes inactive children.
        m_createText = createButton != null ? createButton.GetComponentInChildren<Text>(true) : null;
        m_returnText = returnButton != null ? returnButton.GetComponentInChildren<Text>(true) : null;
    }

    /// <summary>Opens the panel for a life.</summary>
    public void CreateLineageLink(int playerId, string serverId, string lineageId)
    {
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        if (descriptionText != null) descriptionText.text = CultureManager.Tr.ui("You can create a link to this life and family, which you can share with others.");
        if (linkURLText != null) linkURLText.text = "";
        (m_playerId, m_serverId, m_lineageId) = (playerId, serverId, lineageId);
        // Goes through the property, not m_state, so that each opening enables the buttons and
        // translates their labels again.
        state = EState.NotStarted;
    }

    /// <summary>
    /// Does nothing without a DeeplinkManager; state is left as it is.
    /// </summary>
    public void OnCreateClicked() => DeeplinkManager.singleton?.ShareLineageLink(m_playerId, m_serverId, m_lineageId);

    public void OnReturnClicked()
    {
        // The method is public, so it checks the state itself rather than rely on the disabled
        // button.
        if (m_state == EState.InProgress) return;
        gameObject.SetActive(false);
    }
}
