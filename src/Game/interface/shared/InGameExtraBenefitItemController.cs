using Engine;
using Engine.UI;

namespace Game.@interface;

/// <summary>The picture of one item id, for the display's Extra Food icons.</summary>
public sealed class ItemIdWithImage
{
    public int id;
    public Sprite? icon;
}

/// <summary>
/// One Extra Food icon of the head-up display: the picture of an earned item, which plays its "consume"
/// clip once when the item is eaten and then hides for the rest of the display's life.
/// </summary>
public sealed class InGameExtraBenefitItemController : Component
{
    public const string kConsumeTrigger = "consume";

    public Image? iconImage;
    public ItemIdWithImage[] idMapping = Array.Empty<ItemIdWithImage>();
    private Animator? m_animator;

    protected override void Awake() => m_animator = GetComponent<Animator>();

    /// <summary>Shows the item's picture; false when the id has none (0 has none).</summary>
    public bool InitWithItemId(int itemId)
    {
        var entry = idMapping.FirstOrDefault(m => m != null && m.id == itemId);
        if (entry == null) return false;
        if (iconImage != null) iconImage.sprite = entry.icon;
        return true;
    }

    public void StartConsumeAnimation() => m_animator?.SetTrigger(kConsumeTrigger);

    /// <summary>Called by the consume clip at its end.</summary>
    public void OnAnimationFinish(string animName) => gameObject.SetActive(false);
}
