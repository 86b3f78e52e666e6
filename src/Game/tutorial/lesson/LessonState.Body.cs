using Engine.UI;
using Game.core;
using Game.world;

namespace Game.tutorial;

// The steps aimed at the player's own body, the eat button and the namings, and the three that change the
// world at once. None of them walks.
public partial class LessonState
{
    public const string kBumpParameter = "bump";

    /// <summary>Eats the held food by a drag onto the own body.</summary>
    public Promise EatFood(PlayerController playerController, string uiString)
    {
        m_touchIndicator.IndicateSwipeToThing(playerController);
        m_ui.SetText(uiString);
        return OnDragSelf(nameof(EatFood), playerController, () => m_changeProducer.EatFood(playerController, HeldBy(playerController)), kShortPause);
    }

    /// <summary>The eat button pulses; pressing it, or a drag of the food onto the body, eats it.</summary>
    public Promise EatFoodWithButton(PlayerController playerController)
    {
        var bump = m_replayController.gameUI?.eatButton?.GetComponent<Animator>();
        bump?.SetBool(kBumpParameter, true);
        return OnDragSelf(nameof(EatFoodWithButton), playerController, () => m_changeProducer.EatFood(playerController, HeldBy(playerController)), kShortPause,
            () => bump?.SetBool(kBumpParameter, false));
    }

    /// <summary>Puts on the held clothing by a drag onto the own body.</summary>
    public Promise PutOnHeldClothes(PlayerController playerController, string uiString)
    {
        m_touchIndicator.IndicateSwipeToThing(playerController);
        m_ui.SetText(uiString);
        return OnDragSelf(nameof(PutOnHeldClothes), playerController, () => m_changeProducer.PutOnHeldClothing(playerController), kLongPause);
    }

    /// <summary>Takes off the worn piece of that id by a swipe up from it; of two, the later slot's.</summary>
    public Promise RemoveClothes(PlayerController playerController, GameItem gameItem, string uiString)
    {
        var step = Promise.Pending(out var resolve, out _);
        m_touchIndicator.IndicateSwipeUpFromThing(playerController);
        m_ui.SetText(uiString);
        Wait(nameof(RemoveClothes), ELessonEvent.DragUp, player: playerController);
        m_gestureEvents.OnDragUp.AddListener((obj, _) =>
        {
            if (obj == null || obj.id != (int)gameItem) return;
            EndWait();
            m_gestureEvents.OnDragUp.RemoveAllListeners();
            Conclude(nameof(RemoveClothes), () => m_changeProducer.TakeOffClothing(playerController, WornPiece(playerController, gameItem) ?? obj), kLongPause).Done(resolve);
        });
        return step;
    }

    /// <summary>The last worn piece of that id in slot order; none when no slot wears it.</summary>
    private static ObjectController? WornPiece(PlayerController player, GameItem item)
    {
        ObjectController? found = null;
        var clothing = player.clothing;
        for (var i = 0; clothing != null && i < ClothingController.maxNumPieces; i++)
            if (clothing.GetWearable(i) is { } piece && piece.id == (int)item) found = piece;
        return found;
    }

    /// <summary>Puts the held object into the worn backpack by a tap on the own body.</summary>
    public Promise PutHeldItemInWornContainer(PlayerController playerController, string uiString) =>
        OnTapSelf(nameof(PutHeldItemInWornContainer), playerController, uiString, () =>
            m_changeProducer.PutObjectInWornContainer(playerController, HeldBy(playerController),
                playerController.clothing?.GetWearable(ChangeProducer.kBackpackSlot) ?? throw new InvalidOperationException("no backpack is worn")));

    /// <summary>Takes an object out of the worn backpack by a tap on the own body.</summary>
    public Promise GetItemFromWornContainer(PlayerController playerController, string uiString) =>
        OnTapSelf(nameof(GetItemFromWornContainer), playerController, uiString, () => m_changeProducer.GetObjectFromWornContainer(playerController));

    /// <summary>Waits for the display's naming of a child; the names go on as they came (Base64 of UTF-8).</summary>
    public Promise NameBaby(PlayerController playerController, string uiString)
    {
        var step = Promise.Pending(out var resolve, out _);
        m_ui.SetText(uiString);
        Wait(nameof(NameBaby), ELessonEvent.NameChild, player: playerController);
        m_commandsEvents.OnNameChild.AddListener((givenName, speech) =>
        {
            EndWait(hideHint: false);
            m_commandsEvents.OnNameChild.RemoveAllListeners();
            Conclude(nameof(NameBaby), () => m_changeProducer.NameChild(playerController, givenName, speech), kLongPause).Done(resolve);
        });
        return step;
    }

    /// <summary>Lifts the display's block on naming oneself and waits for that naming.</summary>
    public Promise NameYourself(PlayerController playerController, string uiString)
    {
        var step = Promise.Pending(out var resolve, out _);
        m_ui.SetText(uiString);
        m_replayController.UnblockNameSelfButton(playerController);
        Wait(nameof(NameYourself), ELessonEvent.NameSelf, player: playerController);
        m_commandsEvents.OnNameSelf.AddListener((givenName, familyName, speech) =>
        {
            EndWait(hideHint: false);
            m_commandsEvents.OnNameSelf.RemoveAllListeners();
            Conclude(nameof(NameYourself), () => m_changeProducer.NameSelf(playerController, givenName, familyName, speech), kLongPause).Done(resolve);
        });
        return step;
    }

    /// <summary>A new object of the item in the player's hand, at once.</summary>
    public Promise GiveItem(PlayerController playerController, GameItem gameItem) => m_changeProducer.SpawnObjectInHandAsync(playerController, gameItem);

    /// <summary>A new piece of the item worn by the player, at once.</summary>
    public Promise GiveClothing(PlayerController playerController, GameItem gameItem) => m_changeProducer.SpawnClothesOnPlayerAsync(playerController, gameItem);

    /// <summary>The player turned to face right.</summary>
    public Promise FlipPlayer(PlayerController playerController) => m_changeProducer.FlipPlayerAsync(playerController);

    // ---- listening -------------------------------------------------------------------------------------

    /// <summary>Any drag onto the own body; <paramref name="onAccept"/> runs first.</summary>
    private Promise OnDragSelf(string name, PlayerController player, Action outcome, float pause, Action? onAccept = null)
    {
        var step = Promise.Pending(out var resolve, out _);
        Wait(name, ELessonEvent.DragSelf, player: player);
        m_gestureEvents.OnDragSelf.AddListener(_ =>
        {
            onAccept?.Invoke();
            EndWait();
            m_gestureEvents.OnDragSelf.RemoveAllListeners();
            Conclude(name, outcome, pause).Done(resolve);
        });
        return step;
    }

    /// <summary>Any tap on the own body, with a tap hint on the player.</summary>
    private Promise OnTapSelf(string name, PlayerController player, string uiString, Action outcome)
    {
        var step = Promise.Pending(out var resolve, out _);
        m_touchIndicator.IndicateTap(player);
        m_ui.SetText(uiString);
        Wait(name, ELessonEvent.TapSelf, player: player);
        m_gestureEvents.OnTapSelf.AddListener((_, _) =>
        {
            EndWait();
            m_gestureEvents.OnTapSelf.RemoveAllListeners();
            Conclude(name, outcome, kLongPause).Done(resolve);
        });
        return step;
    }
}
