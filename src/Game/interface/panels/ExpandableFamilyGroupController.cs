/*
 * Shows a family's players as pooled rows beneath a title that folds and unfolds them. Display
 * stores the data and sets the fold state; Expand starts the ListPlayers coroutine or calls
 * Collapse, which stops it and gives the rows back. Disabling the group also folds it, and
 * ResetInstance then drops what the last use left behind.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;

namespace Game.@interface;

/// <summary>One family of the player browser: a title with the count, folding open to one row per player.</summary>
public sealed class ExpandableFamilyGroupController : Component, IResetable
{
    public IndividualPlayerRowController? playerRowPrefab;
    public Text? titleText;
    public Button? collapseButton;
    public Transform? listRoot;
    public Image? collapseIndicator;
    private List<int> m_players = new();
    private bool m_expanded;
    private PlayerBrowserUIController? m_browser;
    private Routine? m_listing;

    public bool expanded => m_expanded;
    public string title => titleText?.text ?? "";
    public int rowCount => listRoot?.childCount ?? 0;

    /// <summary>
    /// Connected once per instance; in Display, each reuse would add another listener and a click
    /// would toggle several times.
    /// </summary>
    protected override void Awake() => collapseButton?.onClick.AddListener(() => Expand(!m_expanded));

    public void Display(PlayerBrowserUIController browser, string familyName, List<int> players, bool expanded)
    {
        var shown = string.IsNullOrEmpty(familyName) ? CultureManager.Tr.lineage("Nameless") : TextLayout.Escape(familyName);
        if (titleText != null) titleText.text = shown + " (" + players.Count.ToString(CultureInfo.InvariantCulture) + ")";
        // The caller's list is kept, not copied, and must be stored before Expand, whose listing
        // reads it.
        m_players = players;
        m_browser = browser;
        Expand(expanded);
    }

    public void Expand(bool e)
    {
        // Asking for the present state does nothing, so a second listing cannot start beside a
        // running one.
        if (e == m_expanded) return;
        m_expanded = e;
        if (e) m_listing = StartCoroutine(ListPlayers());
        else Collapse();
    }

    public void Collapse()
    {
        // Stopped before the rows are recycled, or the listing would go on adding rows to a folded
        // group.
        if (m_listing != null) StopCoroutine(m_listing);
        m_listing = null;
        PlayerBrowserUIController.RecycleChildren(listRoot);
        if (collapseIndicator != null) collapseIndicator.transform.localAngle = 0;
    }

    private IEnumerator ListPlayers()
    {
        if (collapseIndicator != null) collapseIndicator.transform.localAngle = -90;
        var players = PlayerManager.singleton;
        if (players == null || playerRowPrefab == null) yield break;
        // An id without a name sorts as the empty string; equal names keep their order from the
        // list.
        var ordered = m_players
            .Select(id => (id, given: players.GetPlayerName(id, out var g, out _) ? g : ""))
            .OrderBy(p => p.given, PlayerBrowserUIController.nameOrder)
            .ToList();
        var ownId = players.selfPlayer?.playerId ?? -1;
        foreach (var (id, _) in ordered)
        {
            // Asked again because the listing spans several steps and a name may be gone by now.
            // Such an id gets no row but still counts in the title: three ids with one unknown
            // give "(3)" above two rows.
            if (players.GetPlayerName(id, out var given, out var family))
            {
                var name = string.IsNullOrEmpty(given)
                    ? CultureManager.Tr.lineage("Nameless")
                    : CultureManager.GetDisplayName(given, family, players.selfFamilyLanguage);
                var row = PoolManager.instance.GetInstance(playerRowPrefab);
                row.transform.SetParent(listRoot ?? transform, false);
                row.Display(m_browser, id, name, players.GetPlayerAge(id), players.GetPlayerSeverity(id), id == ownId);
            }
            // One id per step, so a large family does not build all its rows at once.
            yield return null;
        }
        m_listing = null;
    }

    // Recycling hides the group, which folds it.
    protected override void OnDisable()
    {
        Collapse();
        // Cleared so that a later Display with expanded true passes the check in Expand and lists
        // again.
        m_expanded = false;
    }

    public void ResetInstance()
    {
        // A new list rather than Clear, which would empty the list the caller handed to Display.
        m_players = new List<int>();
        m_browser = null;
        m_expanded = false;
    }

    public void PostReset() { }
}
