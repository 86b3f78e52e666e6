using System.Numerics;
using Engine.UI;
using Game.core;

namespace Game.family;

// Every late frame: the figure on its rectangle, the stubs toward parents and children not shown, and the
// focus card's relation to the origin.
public sealed partial class PersonElementController
{
    protected override void LateUpdate()
    {
        if (m_personObj == null || m_lineage == null || m_lifeLog is null) return;
        PlaceFigure();
        UpdateStubs();
        UpdateFocus();
    }

    private void PlaceFigure()
    {
        var space = m_lineage!.objectSpace;
        var held = personButton == null || !personButton.interactable || personButton.currentSelectionState == ESelectionState.Pressed;
        var at = held ? pressedPersonRect : unpressedPersonRect;
        if (space == null || at == null) return;
        // The figure fits its rectangle as drawn now (the tree may be shrunk into a narrow lobby).
        CalculateScale();
        var p = space.PointOf(at);
        m_personObj!.transform.localPosition = new Vector3(p, 0) - m_offset;
    }

    private void UpdateStubs()
    {
        var life = m_lifeLog!;
        if (life.parentId != -1)
        {
            if (m_lineage!.BothExist(life.parentId, life.playerId))
            {
                if (m_parentPlaceholder) m_lineage.SubPlaceholderParentship(this, false);
                m_parentPlaceholder = false;
            }
            else if (!m_parentPlaceholder)
            {
                m_lineage.AddPlaceholderParentship(this, false);
                m_parentPlaceholder = true;
            }
        }
        if (life.children.Count > 0)
        {
            var anyShown = false;
            foreach (var child in life.children)
                if (m_lineage!.BothExist(life.playerId, child)) { anyShown = true; break; }
            if (anyShown)
            {
                if (m_childPlaceholder) m_lineage!.SubPlaceholderParentship(this, true);
                m_childPlaceholder = false;
            }
            else if (!m_childPlaceholder)
            {
                m_lineage!.AddPlaceholderParentship(this, true);
                m_childPlaceholder = true;
            }
        }
    }

    private void UpdateFocus()
    {
        var life = m_lifeLog!;
        var focused = life.playerId == m_lineage!.focusPlayerId;
        focusIndicator?.SetActive(focused);
        killerButton?.gameObject.SetActive(focused && life.age >= 0 && life.killerId > 0);
        if (!focused) return;
        var chain = m_lineage.focusLineage;
        if (chain is not { Count: > 0 })
        {
            if (m_indicatorText != null) m_indicatorText.text = "";
            return;
        }
        if (chain.Count == m_lastLineageLen) return;
        m_lastLineageLen = chain.Count;
        var origin = m_lineage.originLifeLog;
        var originAge = origin is null ? -1 : (float)LifeArithmetic.CalculateMinutesPassedSinceBorn(origin);
        if (m_indicatorText != null)
            m_indicatorText.text = GetRelationName(m_lineage.originRole, m_lineage.originLineage, chain, originAge, (float)minutesPassedSinceBorn, life.male);
    }

    /// <summary>
    /// The relation of the focus to the origin: both chains (a person's id, then its ancestors upward) are
    /// matched from their ends, -1 matching anything; the generations below the common part are counted on
    /// each side. An empty origin chain has no relation.
    /// </summary>
    public static string GetRelationName(ELineageRole role, IReadOnlyList<int> origin, IReadOnlyList<int> focus, float originAge, float focusAge, bool isFocusMale)
    {
        if (origin.Count == 0) return "";
        var common = 0;
        for (int i = origin.Count - 1, j = focus.Count - 1; i >= 0 && j >= 0; i--, j--)
        {
            if (origin[i] != focus[j] && origin[i] != -1 && focus[j] != -1) break;
            common++;
        }
        var gensToSelf = Math.Max(0, origin.Count - common);
        var gensToOther = Math.Max(0, focus.Count - common);
        return CultureManager.GetRelationName(role, gensToSelf, originAge, gensToOther, focusAge, isFocusMale);
    }

    // The life-record arithmetic, as the cards and the family board read it.
    public static DateTime ConvertBirthTime(LifeLog log) => LifeArithmetic.ConvertBirthTime(log);
    public static double CalculateMinutesPassedSinceBorn(LifeLog log) => LifeArithmetic.CalculateMinutesPassedSinceBorn(log);
    public static float CalculatePersonAge(LifeLog? log) => LifeArithmetic.CalculatePersonAge(log);
    public static int GetKillerId(LifeLog log) => LifeArithmetic.GetKillerId(log);
    public static int GetPersonID(LifeLog log) => log.playerId;
    public static string GetPersonName(LifeLog log) => log.name;
}
