/*
 * Draws the food store as a row of boxes and the yum bonus as a "+N" text. Reset hides everything,
 * and Display repaints from the numbers passed in. The boxes' own active flags are the only memory
 * of earlier capacity, so Reset also forgets which boxes were lost.
 */
using Engine;
using Engine.UI;

namespace Game.@interface;

/// <summary>The food boxes: one per unit of capacity, filled up to the store; capacity lost with age stays drawn as erased boxes.</summary>
public sealed class HungerBoxesController : Component
{
    public Image[] boxSlots = [];
    public Sprite?[] emptyBoxSprites = [];
    public Sprite?[] filledBoxSprites = [];
    public Sprite?[] semiErasedBoxSprites = [];
    public Sprite?[] fullErasedBoxSprites = [];
    public Text? yumBonusText;
    /// <summary>The shade behind the yum bonus, shown with it.</summary>
    public GameObject? yumBonusPlate;

    protected override void Start() => Reset();

    public void Reset()
    {
        foreach (var box in boxSlots) if (box != null) box.gameObject.SetActive(false);
        ShowYum(false);
    }

    private void ShowYum(bool on)
    {
        if (yumBonusText != null) yumBonusText.enabled = on;
        yumBonusPlate?.SetActive(on);
    }

    public void Display(int foodStore, int foodCapacity, int yumBonusStore)
    {
        for (var i = 0; i < boxSlots.Length; i++)
        {
            var box = boxSlots[i];
            if (box == null) continue;
            if (i < foodCapacity)
            {
                // With store 5 and capacity 8, boxes 0 to 4 are filled and 5 to 7 semi-erased.
                box.gameObject.SetActive(true);
                box.sprite = At(i < foodStore ? filledBoxSprites : semiErasedBoxSprites, i);
            }
            else if (box.gameObject.activeSelf) box.sprite = At(fullErasedBoxSprites, i);
        }
        if (yumBonusText == null) return;
        ShowYum(yumBonusStore > 0);
        if (yumBonusStore > 0) yumBonusText.text = "+" + yumBonusStore.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Sprite? At(Sprite?[] sprites, int i) => i < sprites.Length ? sprites[i] : null;
}
