/*
 * Fills one pooled row of the player browser and turns a click on it into a selection. Display
 * writes the label and icon and stores the browser, id and watched flag; the listener added in
 * Awake reads those fields at click time, so one listener serves the row through every reuse.
 * ResetInstance drops the browser, after which a click does nothing until Display runs again.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;

namespace Game.@interface;

/// <summary>One player of the player browser: banishment mark, name (shown as written, tags and all), id and age; the watched player carries the watch icon.</summary>
public sealed class IndividualPlayerRowController : Component, IResetable
{
    private static readonly Color kWatched = new(0.3f, 0.85f, 0.35f, 1);

    public Text? playerNameText;
    public Button? selectButton;
    public Image? indicatorImage;
    public Sprite? watchIcon;
    public Sprite? ignoreIcon;
    private bool m_watched;
    private PlayerBrowserUIController? m_browser;
    private int m_playerId;

    public int playerId => m_playerId;
    public bool watched => m_watched;

    protected override void Awake() => selectButton?.onClick.AddListener(() => m_browser?.SelectPlayer(m_playerId, m_watched));

    public void Display(PlayerBrowserUIController? browser, int playerId, string playerName, float playerAge, int severity, bool watched)
    {
        var text = "";
        // The mark starts at the threshold itself, not above it; without a player manager the
        // constant is used.
        var threshold = PlayerManager.singleton?.GetSeverityTreshhold() ?? PlayerManager.kSeverityTreshhold;
        if (severity >= threshold) text = "<color=red>B" + severity.ToString(CultureInfo.InvariantCulture) + "</color> ";
        text += TextLayout.Escape(playerName) + " ID" + playerId.ToString(CultureInfo.InvariantCulture);
        // A negative age leaves the age out of the label; otherwise it is rounded down, so 12.9
        // shows as 12.
        if (playerAge >= 0)
        {
            var years = ((int)MathF.Floor(playerAge)).ToString(CultureInfo.InvariantCulture);
            text += " (" + CultureManager.Format(CultureManager.Tr.ui("{0} years old"), years) + ")";
        }
        if (playerNameText != null) playerNameText.text = text;
        (m_browser, m_watched, m_playerId) = (browser, watched, playerId);
        if (indicatorImage != null)
        {
            indicatorImage.sprite = watched ? watchIcon : ignoreIcon;
            indicatorImage.color = watched ? kWatched : Color.white;
        }
    }

    public void ResetInstance() => m_browser = null;

    public void PostReset() { }
}
