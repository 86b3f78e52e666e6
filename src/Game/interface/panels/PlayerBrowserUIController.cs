using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;

namespace Game.@interface;

/// <summary>
/// "Living People": every player the client knows (shown or far away), grouped by family name, each group
/// folding open to rows of banishment mark, name, id and age. Choosing a row other than the watched one
/// switches the observed player and closes the panel. Groups and rows are pooled; they are listed one per
/// frame. The display makes the panel on first use and keeps it.
/// </summary>
public sealed partial class PlayerBrowserUIController : Component
{
    public ExpandableFamilyGroupController? familyGroupPrefab;
    public IndividualPlayerRowController? playerRowPrefab;
    public Text? titleText;
    public Button? closeButton;
    public Transform? listRoot;
    private Routine? m_listing;
    private bool m_titled;

    /// <summary>
    /// The order of family names and of given names: equal texts are equal, an empty text comes after any
    /// other, the rest compare culture-aware under the invariant culture, so every machine lists alike.
    /// </summary>
    public static readonly Comparer<string> nameOrder = Comparer<string>.Create(CompareNames);

    public static int CompareNames(string? a, string? b)
    {
        a ??= "";
        b ??= "";
        if (string.Equals(a, b, StringComparison.Ordinal)) return 0;
        if (a.Length == 0) return 1;
        if (b.Length == 0) return -1;
        return string.Compare(a, b, CultureInfo.InvariantCulture, CompareOptions.None);
    }

    protected override void Awake()
    {
        closeButton?.onClick.AddListener(Close);
        gameObject.SetActive(false);
    }

    public bool isOpen => gameObject.activeSelf;

    public void Display()
    {
        if (PlayerManager.singleton?.selfPlayer == null || gameObject.activeSelf) return;
        gameObject.SetActive(true);
        if (!m_titled && titleText != null)
        {
            titleText.text = CultureManager.Tr.ui("Living People");
            m_titled = true;
        }
        m_listing = StartCoroutine(ListFamilies());
    }

    public void SelectPlayer(int playerId, bool watched)
    {
        if (watched) return;
        InteractionManager.singleton?.SwitchObserveTarget(playerId);
        Close();
    }

    public void Close() => gameObject.SetActive(false);

    protected override void OnDisable()
    {
        if (m_listing != null) StopCoroutine(m_listing);
        m_listing = null;
        RecycleChildren(listRoot);
    }

    /// <summary>Hands every child of the node back to its pool.</summary>
    internal static void RecycleChildren(Transform? root)
    {
        if (root == null) return;
        for (var i = root.childCount - 1; i >= 0; i--) PoolManager.instance.RecycleInstance(root.GetChild(i).gameObject);
    }

    private IEnumerator ListFamilies()
    {
        var players = PlayerManager.singleton;
        if (players == null || familyGroupPrefab == null) yield break;
        var families = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var id in players.allPlayerIds)
        {
            players.GetPlayerName(id, out _, out var family);
            if (!families.TryGetValue(family, out var ids))
            {
                families[family] = ids = new List<int>();
                order.Add(family);
            }
            ids.Add(id);
        }
        var self = players.selfPlayer;
        var ownFamily = "";
        if (self != null) players.GetPlayerName(self.playerId, out _, out ownFamily);
        foreach (var family in order.OrderBy(f => f, nameOrder))
        {
            var group = PoolManager.instance.GetInstance(familyGroupPrefab);
            group.transform.SetParent(listRoot ?? transform, false);
            group.Display(this, family, families[family], family == ownFamily);
            yield return null;
        }
        m_listing = null;
    }
}
