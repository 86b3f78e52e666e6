using System.Collections;
using System.Globalization;
using Engine;
using Game.core;
using Game.family;
using Game.world;

namespace Game.session;

// Births of players and the own player's Extra Food.
public partial class GameController
{
    private const string kNoLineage = "none";
    private const string kExtraFoodAction = "cond-eat:{0}";
    private const float kObservedHighlightSeconds = 2.0f;
    private const float kExtraFoodDelaySeconds = 1f;
    private const float kExtraFoodMinAge = 3.0f;

    /// <summary>Every player the registry creates; the own player is followed, remembered and fed.</summary>
    public void OnPlayerBorn(PlayerController player)
    {
        bool isSelf = m_players != null && ReferenceEquals(m_players.selfPlayer, player);
        if (!m_tutorialMode && !m_observerMode && isSelf && m_lineageId != kNoLineage)
            LocalRecordsManager.instance.AddLifeKey(player.playerId, m_serverId, m_lineageId);
        if (!isSelf) return;
        m_viewer?.SetTrackTarget(player.gameObject, m_observerMode);
        if (m_observerMode)
        {
            m_highlightController?.MarkSingleHighlight(player.ownObject, kObservedHighlightSeconds);
            return;
        }
        player.foodChangeEvent.AddListener(OnSelfFoodChanged);
        StartCoroutine(AutoEatExtraBenefitFood(player));
    }

    /// <summary>An Extra Food item the own player ate is marked used.</summary>
    public void OnSelfFoodChanged(PlayerController player, int foodDelta, int foodId, int responsibleId)
    {
        var items = GlobalSettingsManager.instance.extraPlayBenefitItems;
        if (responsibleId != -player.playerId || foodDelta <= 0 || items == null) return;
        int i = items.IndexOf(foodId);
        if (i < 0) return;
        items[i] = 0;
        m_extraBenefitsChangedEvent.Invoke();
    }

    /// <summary>
    /// Eats the next Extra Food item when the own player's food store falls to 1 or less, one second after
    /// the drop, and waits for the server's next frame before it asks again.
    /// </summary>
    public IEnumerator AutoEatExtraBenefitFood(PlayerController selfPlayer)
    {
        var items = GlobalSettingsManager.instance.extraPlayBenefitItems;
        if (items == null) yield break;
        m_extraBenefitsChangedEvent.Invoke();
        while (items.Exists(id => id != 0))
        {
            int remembered = selfPlayer.foodStore;
            while (true)
            {
                int before = remembered;
                yield return new WaitUntil(() => selfPlayer == null || selfPlayer.foodStore != before);
                if (selfPlayer == null) yield break;
                remembered = selfPlayer.foodStore;
                if (remembered < before && remembered <= 1) break;
            }
            yield return new WaitForSeconds(kExtraFoodDelaySeconds);
            if (selfPlayer == null) yield break;
            int next = items.FindIndex(id => id != 0);
            if (selfPlayer.foodStore <= 1 && next >= 0 && selfPlayer.age >= kExtraFoodMinAge)
            {
                m_cmdController?.PlayerConsumeExtraBenefit(string.Format(CultureInfo.InvariantCulture, kExtraFoodAction, 1), items[next]);
                int ticks = FrameCounter.ticks;
                yield return new WaitUntil(() => FrameCounter.ticks > ticks);
                yield return WaitForEndOfFrame.instance;
            }
        }
    }
}
