using Engine;
using Game.core;

namespace Game.@interface;

/// <summary>The display's row of Extra Food icons: one per entry of the list, each consumed when its entry becomes 0.</summary>
public sealed partial class GameUIController
{
    public InGameExtraBenefitItemController? inGameExtraBenefitItemPrefab;
    public Transform? extraBenefitItemRoot;

    /// <summary>The session's Extra Food list has changed: new entries get their icon, entries now 0 play "consume".</summary>
    public void ExtraBenefitsChanged()
    {
        var items = GlobalSettingsManager.instance.extraPlayBenefitItems;
        if (items == null || extraBenefitItemRoot == null) return;
        for (var i = 0; i < items.Count; i++)
        {
            var itemId = items[i];
            InGameExtraBenefitItemController? icon;
            if (i == extraBenefitItemRoot.childCount)
            {
                if (inGameExtraBenefitItemPrefab == null) return;
                icon = Instantiate(inGameExtraBenefitItemPrefab, extraBenefitItemRoot, false);
                if (!icon.InitWithItemId(itemId)) icon.gameObject.SetActive(false);
            }
            else icon = extraBenefitItemRoot.GetChild(i).GetComponent<InGameExtraBenefitItemController>();
            if (itemId == 0 && icon != null && icon.gameObject.activeInHierarchy) icon.StartConsumeAnimation();
        }
    }
}
