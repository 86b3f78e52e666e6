using Engine;
using Engine.UI;
using Game.core;
using Game.family;

namespace Game.lobby;

public sealed partial class LobbyUIController
{
    public GameObject? privateServerBrowserTemplate;

    private PrivateServerBrowserUIController? m_privateServerBrowser;

    public PrivateServerBrowserUIController? privateServerBrowser => m_privateServerBrowser;

    /// <summary>The manager knows a server to show: a valid own one or a friend's.</summary>
    private static bool HasPrivateServers()
        => PrivateServerManager.singleton is { } m && (m.hasAnyValidPrivateServer || m.friendServers.Count > 0);

    /// <summary>The private-servers button shows once the manager knows a server, also when its sync ends after the lobby's start.</summary>
    private void ShowPrivateServerButtonWhenThereAreServers()
    {
        if (privateServerButton != null && !privateServerButton.gameObject.activeSelf && HasPrivateServers())
            privateServerButton.gameObject.SetActive(true);
    }

    /// <summary>
    /// A received invitation, at most one a frame: accepted (the window shown again), or the player is told it
    /// is one's own; one already accepted is told as accepted, one not eligible or incomplete is dropped.
    /// </summary>
    private void TakePrivateServerInvitation()
    {
        if (DeeplinkManager.singleton is not { } links || !links.TryPopReceivedPrivateServerInfo(out var info) || PrivateServerManager.singleton is not { } manager) return;
        var accepted = CultureManager.Format(CultureManager.Tr.ui("You accepted an invitation to server {0:name}."), PrivateServerInfoRowController.getServerName(info));
        switch (manager.AddFriendPrivateServer(info))
        {
            case PrivateServerManager.EAddFriendPrivateServerResult.Success:
                if (m_privateServerBrowser != null && m_privateServerBrowser.gameObject.activeInHierarchy) m_privateServerBrowser.Display();
                Toast.Show(accepted, true);
                break;
            case PrivateServerManager.EAddFriendPrivateServerResult.Failure_OwnServer:
                Toast.Show(CultureManager.Tr.ui("You cannot accept invitations to yourself"), true);
                break;
            case PrivateServerManager.EAddFriendPrivateServerResult.Failure_AlreadyAdded:
                Toast.Show(accepted, true);
                break;
        }
    }

    /// <summary>The private-server window, made on first use over the lobby; joining from it plays on that server.</summary>
    public void OnViewPrivateServersClicked()
    {
        if (m_privateServerBrowser == null)
        {
            if (privateServerBrowserTemplate == null) return;
            m_privateServerBrowser = Instantiate(privateServerBrowserTemplate, transform).GetComponent<PrivateServerBrowserUIController>();
            if (m_privateServerBrowser == null) return;
            m_privateServerBrowser.Initialize(JoinPrivateServer);
        }
        m_privateServerBrowser.transform.SetAsLastSibling();
        m_privateServerBrowser.Display();
    }
}
