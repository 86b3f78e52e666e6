using System.Collections;
using System.Numerics;
using Game.core;
using Game.world;

namespace Game.tutorial;

// The eight gesture demos. Each pause script shows the hand first and ends by hiding it and letting the
// replay go on; "finish" starts the way out of the demo (fade-out three seconds later).

/// <summary>Demo 1: a tap on the object lying in cell (3, 0) picks it up.</summary>
public sealed class PickupObjectDemo : BaseDemoImpl
{
    public override string title => CultureManager.Tr.tutorial("Picking up items");

    protected override IEnumerator OnPause()
    {
        var t = TargetObject();
        if (t == null) { Resume(); yield break; }
        ShowHandAt(FootOf(t));
        yield return ShowThenResume(PlayTapAnim(t), finish: true);
    }
}

/// <summary>Demo 2: a swipe down onto the empty cell (4, 0) drops what the hand holds.</summary>
public sealed class DropObjectDemo : BaseDemoImpl
{
    public static readonly Vector2 kDropPoint = new(4, 0);

    public override string title => CultureManager.Tr.tutorial("Dropping items");

    protected override IEnumerator OnPause()
    {
        ShowSwipe(kDropPoint + new Vector2(0, kSwipeLength), kDropPoint);
        yield return ShowThenResume(PlaySwipeAnim(), finish: true);
    }

    /// <summary>A swipe that lights up the cell it ends on.</summary>
    public IEnumerator PlaySwipeAnim()
        => Swipe(null, () => m_highlighter?.MarkSingleHighlight(Utilities.Vector.FromFloatToInt(m_targetPos), kHighlightSeconds));
}

/// <summary>Demo 3: the first pause lets the player take food; at the second a swipe onto oneself eats it.</summary>
public sealed class EatFoodDemo : BaseDemoImpl
{
    private int m_pauseCount;

    public override string title => CultureManager.Tr.tutorial("Eating");

    protected override IEnumerator OnPause()
    {
        var k = m_pauseCount++;
        if (k == 0) { Resume(); yield break; }
        if (OwnBody() is not { } body) { Resume(); yield break; }
        ShowSwipe(body + new Vector2(1, 1), body);
        yield return ShowThenResume(PlaySwipeToAnim(self?.ownObject), finish: true);
    }
}

/// <summary>Demo 4: a swipe from above right onto the object in cell (3, 0) uses the held object on it.</summary>
public sealed class CraftObjectDemo : BaseDemoImpl
{
    public override string title => CultureManager.Tr.tutorial("Crafting things");

    protected override IEnumerator OnPause() => SwipeOntoTargetObject();
}

/// <summary>Demo 5: a tool used on the object in cell (3, 0), shown as in demo 4.</summary>
public sealed class GeneralUseDemo : BaseDemoImpl
{
    public override string title => CultureManager.Tr.tutorial("Using tools");

    protected override IEnumerator OnPause() => SwipeOntoTargetObject();
}

/// <summary>Demo 6: a tap puts into the basket in cell (3, 0), a swipe down onto it puts in too, a swipe up from it takes out.</summary>
public sealed class UseBasketDemo : BaseDemoImpl
{
    private int m_pauseCount;

    public override string title => CultureManager.Tr.tutorial("Using a basket");

    protected override IEnumerator OnPause()
    {
        SetHandCursorVisible(true);
        var k = m_pauseCount++;
        var t = k < 3 ? TargetObject() : null;
        if (t == null) { Resume(); yield break; }
        var p = FootOf(t);
        var up = p + new Vector2(0, kSwipeLength);
        switch (k)
        {
            case 0:
                ShowHandAt(p);
                yield return ShowThenResume(PlayTapAnim(t), finish: false);
                break;
            case 1:
                ShowSwipe(up, p);
                yield return ShowThenResume(PlaySwipeToAnim(t), finish: false);
                break;
            default:
                ShowSwipe(p, up);
                yield return ShowThenResume(PlaySwipeFromAnim(t), finish: true);
                break;
        }
    }
}

/// <summary>Demo 7: a swipe onto oneself puts on the held tunic; a swipe up from the worn tunic takes it off.</summary>
public sealed class WearClothesDemo : BaseDemoImpl
{
    private int m_pauseCount;

    public override string title => CultureManager.Tr.tutorial("Using clothes");

    protected override IEnumerator OnPause()
    {
        var k = m_pauseCount++;
        if (k == 0 && OwnBody() is { } body)
        {
            ShowSwipe(body + new Vector2(1, 1), body);
            yield return ShowThenResume(PlaySwipeToAnim(self?.ownObject), finish: false);
            yield break;
        }
        var tunic = k == 1 ? self?.clothing?.GetWearable(EClothing.Tunic, 0) : null;
        if (tunic == null)
        {
            if (k == 1) Engine.Debug.LogWarning($"The gesture demo \"{name}\" finds no tunic on the own player; its hand stays hidden.");
            Resume();
            yield break;
        }
        var from = new Vector2(tunic.transform.position.X, tunic.transform.position.Y) + new Vector2(0.2f, -0.4f);
        ShowSwipe(from, from + new Vector2(0, kSwipeLength));
        yield return ShowThenResume(PlaySwipeFromAnim(tunic), finish: true);
    }
}

/// <summary>Demo 8: a tap on oneself puts the held item into the worn backpack; a second tap takes it out.</summary>
public sealed class UseBackpackDemo : BaseDemoImpl
{
    private int m_pauseCount;

    public override string title => CultureManager.Tr.tutorial("Using a backpack");

    protected override IEnumerator OnPause()
    {
        var k = m_pauseCount++;
        if (k >= 2 || OwnBody() is not { } body) { Resume(); yield break; }
        ShowHandAt(body + new Vector2(0.1f, 0));
        yield return ShowThenResume(PlayTapAnim(self?.ownObject), finish: k == 1);
    }
}
