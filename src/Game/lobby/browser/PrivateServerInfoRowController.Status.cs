/*
 * Draws one server row from its stored record: button states, type and status icons, and texts.
 * RefreshStatus takes one path for the player's own server and another for a friend's, and both
 * branch first on how complete the record is and then on its online state. Button states are not
 * kept in fields but live in the buttons themselves, written by SetButtonState and read back by
 * GetButtonState, so the order of calls within a refresh matters. For an online server with an
 * address the refresh also starts a ping, whose answer arrives later in OnPinged.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

public sealed partial class PrivateServerInfoRowController
{
    /// <summary>
    /// Stands alone while a ping is pending or has failed, and precedes the number once a time is
    /// known.
    /// </summary>
    public const string kBullets = "•••";
    /// <summary>
    /// This and the other colour tags only open a colour, so text built with them has to finish
    /// with kEndTag, either directly or through Ms.
    /// </summary>
    public const string kRedTag = "<color=" + GameServerInfoRowController.kRedInk + ">";
    public const string kGreenTag = "<color=green>";
    public const string kBlueTag = "<color=" + GameServerInfoRowController.kBlueInk + ">";
    public const string kPurpleTag = "<color=" + GameServerInfoRowController.kPurpleInk + ">";
    public const string kEndTag = "</color>";

    /// <summary>
    /// EPressed and EDisabled both block clicks and differ only in the image's material, which is
    /// what GetButtonState looks at later. ERemoved just hides the button and leaves its
    /// interactable flag and material as they were. A null button is skipped.
    /// </summary>
    public void SetButtonState(Button? button, EButtonState state)
    {
        if (button == null) return;
        var image = button.targetGraphic as Image ?? button.GetComponent<Image>();
        switch (state)
        {
            case EButtonState.ERemoved:
                button.gameObject.SetActive(false);
                break;
            case EButtonState.EPressable:
            case EButtonState.EPressed:
                button.gameObject.SetActive(true);
                button.interactable = state == EButtonState.EPressable;
                if (image != null) image.material = null;
                break;
            case EButtonState.EDisabled:
                button.gameObject.SetActive(true);
                button.interactable = false;
                if (image != null) image.material = grayButtonMaterial;
                break;
        }
    }

    public static EButtonState GetButtonState(Button? button)
    {
        // Tests the button's own active flag, not the hierarchy's, so a button inside a hidden
        // window still reports the state it was given.
        if (button == null || !button.gameObject.activeSelf) return EButtonState.ERemoved;
        if (button.interactable) return EButtonState.EPressable;
        var image = button.targetGraphic as Image ?? button.GetComponent<Image>();
        // A visible button that can't be clicked counts as disabled if its image has a material.
        // Without an image it reads as EPressed, even after SetButtonState was asked for
        // EDisabled.
        return image?.material != null ? EButtonState.EDisabled : EButtonState.EPressed;
    }

    /// <summary>Shows the record: the type, the name, the days left, the state icon, the buttons and the running server's texts.</summary>
    public void RefreshStatus()
    {
        if (m_isOwnServer) RefreshOwn();
        else RefreshFriend();
    }

    /// <summary>
    /// The type decides the icon, the name and a first state for the link button. The record then
    /// falls into one of three levels: complete, merely initialized, or neither. The later levels
    /// may lower or replace what the type switch set, so the switch has to run first.
    /// </summary>
    private void RefreshOwn()
    {
        var info = m_info;
        var type = info?.privateType ?? EPrivateServerType.unknown;
        switch (type)
        {
            case EPrivateServerType.independent_2:
                SetTypeIcon(normalFriendTypeIcon);
                SetButtonState(getLinkButton, EButtonState.EPressable);
                SetText(serverNameText, info is null ? "" : TextLayout.Escape(getServerName(info.stat1c)));
                break;
            case EPrivateServerType.independent_1:
                SetTypeIcon(soloTypeIcon);
                SetButtonState(getLinkButton, EButtonState.ERemoved);
                SetText(serverNameText, CultureManager.Tr.ui("My Solo Play Server"));
                break;
            default:
                SetTypeIcon(null);
                SetButtonState(getLinkButton, EButtonState.ERemoved);
                SetText(serverNameText, info is null ? "" : TextLayout.Escape(getServerName(info.stat1c)));
                break;
        }

        if (info is { isComplete: true })
        {
            var s = info.stat1c;
            var expired = HasExpired(s.expireTime);
            SetButtonState(settingsButton, EButtonState.EPressable);
            SetExpireTimeText(s.expireTime);
            SetServerStatus(info);
            SetButtonState(shutdownButton, EButtonState.ERemoved);
            // A link needs a server name. Reading the state back first keeps a button that the
            // type switch removed from reappearing: for independent_1 it is ERemoved here and
            // stays so.
            if (GetButtonState(getLinkButton) == EButtonState.EPressable && string.IsNullOrEmpty(s.serverName)) SetButtonState(getLinkButton, EButtonState.EDisabled);
            var d = info.dynamic;
            switch (d.online)
            {
                // The guard covers both states of the pattern, so an expired server that is
                // Unknown or Offline falls through to the next case.
                case EPrivateServerOnline.Unknown or EPrivateServerOnline.Offline when !expired:
                    SetButtonState(activateButton, EButtonState.EPressable);
                    SetButtonState(joinGameButton, EButtonState.EDisabled);
                    ClearTexts();
                    break;
                case EPrivateServerOnline.Unknown or EPrivateServerOnline.Offline:
                    SetButtonState(activateButton, EButtonState.EDisabled);
                    // Takes back the EPressable given to the settings button before the switch,
                    // since the term has passed.
                    SetButtonState(settingsButton, EButtonState.EDisabled);
                    SetButtonState(joinGameButton, EButtonState.EDisabled);
                    ClearTexts();
                    break;
                case EPrivateServerOnline.Preparing:
                    SetButtonState(activateButton, EButtonState.EPressed);
                    SetButtonState(joinGameButton, EButtonState.EDisabled);
                    ClearTexts();
                    break;
                case EPrivateServerOnline.Online:
                    // With a null status this is false, but ShowRunning then returns false too, so
                    // joining stays disabled while shutting down remains possible.
                    var closing = d.status is { shutdown: true };
                    SetButtonState(activateButton, EButtonState.ERemoved);
                    // Called before the condition below, not inside it, because it also writes the
                    // texts and starts the ping. Behind the && it would be skipped for a server
                    // that is closing.
                    var compatible = ShowRunning(d.status);
                    SetButtonState(joinGameButton, !closing && compatible ? EButtonState.EPressable : EButtonState.EDisabled);
                    SetButtonState(shutdownButton, closing ? EButtonState.EPressed : EButtonState.EPressable);
                    break;
            }
            return;
        }
        // The record is initialized but not complete: the server can be activated, but not joined
        // or configured.
        if (info is not null && info.stat1c.isInitialized)
        {
            var expired = HasExpired(info.stat1c.expireTime);
            // Preparing is tested before the term, so an expired server that is already preparing
            // shows as pressed, not greyed.
            SetButtonState(activateButton, info.dynamic.online == EPrivateServerOnline.Preparing ? EButtonState.EPressed : expired ? EButtonState.EDisabled : EButtonState.EPressable);
            SetButtonState(shutdownButton, EButtonState.ERemoved);
            SetButtonState(joinGameButton, EButtonState.EDisabled);
            SetButtonState(settingsButton, EButtonState.EDisabled);
            if (GetButtonState(getLinkButton) == EButtonState.EPressable) SetButtonState(getLinkButton, EButtonState.EDisabled);
            SetExpireTimeText(info.stat1c.expireTime);
            SetServerStatus(info);
            ClearTexts();
            return;
        }
        SetButtonState(activateButton, EButtonState.EDisabled);
        SetButtonState(joinGameButton, EButtonState.EDisabled);
        SetButtonState(getLinkButton, EButtonState.EDisabled);
        SetButtonState(settingsButton, EButtonState.EDisabled);
        SetButtonState(shutdownButton, EButtonState.ERemoved);
        // Replaces the name the type switch wrote, so a row without an initialized record shows
        // none, not even the fixed solo name.
        SetText(serverNameText, "");
        SetText(expireTimeText, "");
        SetServerStatus(info);
        ClearTexts();
    }

    private void RefreshFriend()
    {
        var info = m_info;
        SetTypeIcon(normalFriendTypeIcon);
        SetButtonState(getLinkButton, EButtonState.ERemoved);
        SetButtonState(shutdownButton, EButtonState.ERemoved);
        SetButtonState(settingsButton, EButtonState.ERemoved);
        // The activate state for a friend's server, greyed if the friend entry is deprecated. The
        // cases below change it only when it is EPressable, so that a deprecated entry stays
        // greyed while the server is preparing.
        var a = m_isDeprecateFriend ? EButtonState.EDisabled : EButtonState.EPressable;
        if (info is { isComplete: true })
        {
            SetText(serverNameText, TextLayout.Escape(getServerName(info.stat1c)));
            // An invitation carries no term: a friend's server taken in from a link has none to count down.
            var hasTerm = info.stat1c.expireTime > 0;
            if (hasTerm) SetExpireTimeText(info.stat1c.expireTime);
            else SetText(expireTimeText, "");
            expireTimeLabel?.gameObject.SetActive(hasTerm);
            SetServerStatus(info);
            var d = info.dynamic;
            switch (d.online)
            {
                case EPrivateServerOnline.Unknown or EPrivateServerOnline.Offline:
                    SetButtonState(joinGameButton, EButtonState.EDisabled);
                    ClearTexts();
                    SetButtonState(activateButton, a);
                    break;
                case EPrivateServerOnline.Preparing:
                    SetButtonState(joinGameButton, EButtonState.EDisabled);
                    ClearTexts();
                    SetButtonState(activateButton, a == EButtonState.EPressable ? EButtonState.EPressed : a);
                    break;
                case EPrivateServerOnline.Online:
                    var compatible = ShowRunning(d.status);
                    // The pattern also fails on a null status, so joining needs a known status, no
                    // shutdown under way and a matching version.
                    SetButtonState(joinGameButton, d.status is { shutdown: false } && compatible ? EButtonState.EPressable : EButtonState.EDisabled);
                    SetButtonState(activateButton, a == EButtonState.EPressable ? EButtonState.EDisabled : a);
                    break;
                default:
                    SetButtonState(activateButton, a);
                    break;
            }
            return;
        }
        SetButtonState(joinGameButton, EButtonState.EDisabled);
        SetText(serverNameText, "");
        SetServerStatus(info);
        ClearTexts();
        SetButtonState(activateButton, a);
    }

    /// <summary>A running server's version remark, load and ping (which it starts); whether the versions match.</summary>
    private bool ShowRunning(GameServerInfo? status)
    {
        // A null status hands over a null version, which clears the remark and yields false, so
        // the caller disables joining.
        SetVersionText(status?.version, out var compatible);
        if (status is null) return compatible;
        SetServerLoadText(status);
        // Must put the bullets in place before the ping starts, because OnPinged drops an answer
        // that finds this text empty. Without an address no ping runs and the bullets remain.
        SetPingTimeText(-1);
        if (!string.IsNullOrEmpty(status.addr)) StartCoroutine(NetworkUtils.Ping(status.addr, OnPinged));
        return compatible;
    }

    private void OnPinged(int error, int time)
    {
        // The answer may come after the row was destroyed or its server stopped running.
        // ClearTexts empties the ping text in the latter case, and the late answer is then
        // ignored.
        if (IsThisObjectDead() || pingTimeText == null || string.IsNullOrEmpty(pingTimeText.text)) return;
        if (error == 0) SetPingTimeText(time);
        else
        {
            Debug.LogWarning("Ping failed: eror: " + error.ToString(CultureInfo.InvariantCulture));
            // PingText shows a negative value other than -1 as a failure, whereas -1 would look
            // like a ping still pending.
            SetPingTimeText(-100);
        }
    }

    /// <summary>
    /// Emptying the ping text does more than tidy the row: it also makes OnPinged discard an answer
    /// still on its way.
    /// </summary>
    private void ClearTexts()
    {
        SetText(serverLoadText, "");
        SetText(pingTimeText, "");
        SetText(versionText, "");
    }

    private void SetTypeIcon(Sprite? icon)
    {
        if (serverTypeImage == null) return;
        serverTypeImage.sprite = icon;
        // Switches the image off when there is no icon, as for a type RefreshOwn has no case for.
        serverTypeImage.enabled = icon is not null;
    }

    /// <summary>The days left, rounded up; expired in red once the term has passed.</summary>
    public void SetExpireTimeText(long expireTime) => SetText(expireTimeText, ExpireTimeText(expireTime, PrivateServerManager.utcNow()));

    /// <summary>
    /// With 2 days and 1 hour left, about 2.04 days round up to 3. At the exact moment of expiry
    /// the comparison is still false and the result is 0; expired appears only after it.
    /// </summary>
    public static string ExpireTimeText(long expireTime, DateTime utcNow)
    {
        var end = PrivateServerStatic.ExpiryOf(expireTime);
        if (utcNow > end) return kRedTag + CultureManager.Tr.ui("expired") + kEndTag;
        return Math.Ceiling((end - utcNow).TotalDays).ToString(CultureInfo.InvariantCulture);
    }

    public void SetServerStatus(PrivateServerInfo? info)
    {
        // Comes before the null check, so a deprecated friend entry shows the recalled icon
        // whatever its record holds.
        if (m_isDeprecateFriend) { SetServerStatusIcon(serverRecalledIconGO); return; }
        if (info is null) { SetServerStatusIcon(serverOfflineIconGO); return; }
        var d = info.dynamic;
        if (info.isComplete)
        {
            var icon = d.online switch
            {
                EPrivateServerOnline.Unknown => serverFetchingIconGO,
                EPrivateServerOnline.Online => d.status is { shutdown: true } ? serverShuttingdownIconGO : serverRunningIconGO,
                EPrivateServerOnline.Preparing => serverPreparingIconGO,
                EPrivateServerOnline.Offline => serverOfflineIconGO,
                _ => null,
            };
            // A null icon, from an unlisted state or an unset field, leaves the current icon
            // showing; passing it on would hide them all.
            if (icon != null) SetServerStatusIcon(icon);
            return;
        }
        SetServerStatusIcon(info.stat1c.isInitialized && d.online == EPrivateServerOnline.Preparing ? serverPreparingIconGO : serverOfflineIconGO);
    }

    public void SetServerStatusIcon(GameObject? icon)
    {
        // Switches the other icons off in the same pass, so the caller needn't know which one was
        // showing.
        foreach (var go in new[] { serverFetchingIconGO, serverOfflineIconGO, serverPreparingIconGO, serverRunningIconGO, serverShuttingdownIconGO, serverRecalledIconGO })
            go?.SetActive(go == icon);
    }

    public void SetServerLoadText(GameServerInfo status)
        => SetText(serverLoadText, status.currPlayers.ToString(CultureInfo.InvariantCulture) + " / " + status.maxPlayers.ToString(CultureInfo.InvariantCulture));

    public void SetVersionText(string? version, out bool compatible)
    {
        // Cleared first, so that a remark from an earlier refresh doesn't survive when the
        // versions now match or none is given.
        SetText(versionText, "");
        compatible = false;
        if (string.IsNullOrEmpty(version)) return;
        var c = VersionManager.CompareToServerVersion(version);
        if (c < 0) SetText(versionText, CultureManager.Tr.ui("(newer)"));
        else if (c > 0) SetText(versionText, CultureManager.Tr.ui("(older)"));
        // Only an equal version is compatible; a newer or an older server gets its remark and
        // can't be joined.
        compatible = c == 0;
    }

    /// <summary>
    /// The limits are inclusive: 100 ms is green, 101 blue, 250 still blue, 400 purple and 401 red.
    /// </summary>
    public void SetPingTimeText(int ms) => SetText(pingTimeText, PingText(ms));

    /// <summary>-1 waiting; another negative value a failure in red; else the time, coloured by how long it took.</summary>
    public static string PingText(int ms) => ms switch
    {
        -1 => kBullets,
        < 0 => kRedTag + kBullets + kEndTag,
        <= 100 => kGreenTag + Ms(ms),
        <= 250 => kBlueTag + Ms(ms),
        <= 400 => kPurpleTag + Ms(ms),
        _ => kRedTag + Ms(ms),
    };

    /// <summary>
    /// Closes a colour that the caller must have opened: for 42 it gives the bullets, "42 ms" and
    /// the end tag.
    /// </summary>
    private static string Ms(int ms) => kBullets + " " + ms.ToString(CultureInfo.InvariantCulture) + " ms" + kEndTag;

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }
}
