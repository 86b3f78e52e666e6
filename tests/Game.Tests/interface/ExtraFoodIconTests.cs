using Engine.UI;
using Game.core;
using Game.@interface;
using Game.Tests.session;
using Game.Tests.world;
using Game.world;

namespace Game.Tests.@interface;

/// <summary>The display's Extra Food icons in a served session: one per item, consumed when the own player eats it.</summary>
public sealed class ExtraFoodIconTests
{
    [Fact]
    public void Each_item_gets_its_picture_one_without_a_picture_is_hidden_and_an_eaten_one_plays_consume_and_goes()
    {
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x => x.Pause(TimeSpan.FromSeconds(10)));
        var items = GlobalSettingsManager.instance.extraPlayBenefitItems;
        items.AddRange(new[] { 808, 31, 402 });   // 31 has no picture
        s.controller!.RecvPlayerStatusUpdate(12, PlayersFixture.Status(12));
        s.controller.RecvFrameComplete();
        s.host.Step(2);

        var root = s.controller.hudController!.extraBenefitItemRoot!;
        var icons = Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).GetComponent<InGameExtraBenefitItemController>()!).ToArray();
        Assert.Equal(new[] { true, false, true }, icons.Select(i => i.gameObject.activeSelf));
        Assert.Equal(ExtraPlayBenefitsUIController.ItemPicture(ExtraPlayBenefitsUIController.EItem.Onion), icons[0].iconImage!.sprite);
        Assert.Equal(ExtraPlayBenefitsUIController.ItemPicture(ExtraPlayBenefitsUIController.EItem.Carrot), icons[2].iconImage!.sprite);
        Assert.NotNull(icons[2].iconImage!.sprite);

        // The own player eats the carrot by its own hand: its entry becomes 0.
        var me = PlayerManager.singleton!.selfPlayer!;
        me.Execute(new PlayerFoodUpdate { foodStore = 3, foodCapacity = 10, lastSpeed = -1 });
        me.Execute(new PlayerFoodUpdate { foodStore = 6, foodCapacity = 10, lastAteId = 402, responsibleId = -12, lastSpeed = -1 });
        Assert.Equal(new[] { 808, 31, 0 }, items);
        s.host.Step(2);
        var consuming = icons[2].GetComponent<Animator>()!;
        Assert.Equal("Consume", consuming.currentState);
        Assert.Equal("Shown", icons[0].GetComponent<Animator>()!.currentState);
        s.host.RunFor(1);
        Assert.False(icons[2].gameObject.activeSelf);
        Assert.True(icons[0].gameObject.activeSelf);

        // A later change leaves the consumed icon hidden and makes no new one.
        s.controller.hudController.ExtraBenefitsChanged();
        s.host.Step(2);
        Assert.Equal(3, root.childCount);
        Assert.False(icons[2].gameObject.activeSelf);
    }
}
