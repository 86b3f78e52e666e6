/*
 * Tests the Animator with a small controller whose clips have curves, events and transitions. Time
 * is mostly moved by hand with Advance, so that each assertion falls at a known point of a clip.
 * Curves are read back from the object's scale, alpha and position, and events from the calls that
 * Receiver records on the same object. SetTrigger and SetBool only set parameters; the state
 * changes in the Advance that follows, even one of zero length.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class AnimatorTests
{
    private sealed class Receiver : Component
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Found by its name from the clip's event, so being private does not hide it and renaming
        /// it breaks the end event.
        /// </summary>
        private void OnBumpDone() => calls.Add("done");
        public void Say(string s) => calls.Add("say " + s);
    }

    private static AnimatorController Controller()
    {
        var idle = new AnimClip { name = "idle", length = 1, loop = true };
        var bump = new AnimClip { name = "bump", length = 0.5f };
        bump.curves.Add(new AnimCurve(EAnimProperty.Scale, (0, 1), (0.25f, 1.5f), (0.5f, 1)));
        bump.curves.Add(new AnimCurve(EAnimProperty.Alpha, (0, 0), (0.5f, 1)));
        bump.AtEnd("OnBumpDone");
        var shown = new AnimClip { name = "shown", length = 0.2f };
        shown.curves.Add(new AnimCurve(EAnimProperty.PositionY, (0, -100), (0.2f, 0)));
        shown.events.Add(new AnimEvent { time = 0.1f, functionName = "Say", stringParameter = "half" });
        var c = new AnimatorController { defaultState = "idle" };
        c.clips.AddRange(new[] { idle, bump, shown });
        // The "*" source lets this transition start from whichever state is current, while the two
        // below need their named state.
        c.AddTransition("*", "bump", ("bump", EAnimConditionMode.Trigger));
        c.AddTransition("idle", "shown", ("stay", EAnimConditionMode.If));
        c.AddTransition("shown", "idle", ("stay", EAnimConditionMode.IfNot));
        return c;
    }

    [Fact]
    public void EndOfClipEventFiresOnceAndCurvesApply()
    {
        using var kit = new UiTestKit();
        var img = UIFactory.CreateImage(kit.root, "icon", Color.white);
        var group = img.gameObject.AddComponent<CanvasGroup>();
        var rec = img.gameObject.AddComponent<Receiver>();
        var anim = img.gameObject.AddComponent<Animator>();
        anim.controller = Controller();
        kit.host.Step();
        Assert.Equal("idle", anim.currentState);

        anim.SetTrigger("bump");
        anim.Advance(0); // the trigger is used up by the transition
        Assert.Equal("bump", anim.currentState);
        Assert.False(anim.IsTriggerSet("bump"));
        // At 0.25 the scale is on its 1.5 key and the alpha is halfway from 0 to 1; the end event
        // at 0.5 has not been reached.
        anim.Advance(0.25f);
        Assert.Equal(1.5f, img.transform.localScale.X, 3);
        Assert.Equal(0.5f, group.alpha, 3);
        Assert.Empty(rec.calls);
        anim.Advance(0.3f);
        // The advance before this reached 0.55, past the end at 0.5; more time on a clip that does
        // not loop must not fire the event again.
        anim.Advance(0.3f);
        kit.host.Step(30);
        Assert.Equal(new[] { "done" }, rec.calls);
        Assert.Equal(1f, img.transform.localScale.X, 3);
        Assert.Equal("bump", anim.currentState); // no exit transition: it stays at its end
    }

    [Fact]
    public void BoolParametersSwitchStatesAndEventsPassTheirText()
    {
        using var kit = new UiTestKit();
        var img = UIFactory.CreateImage(kit.root, "panel", Color.white);
        var rec = img.gameObject.AddComponent<Receiver>();
        var anim = img.gameObject.AddComponent<Animator>();
        anim.controller = Controller();
        kit.host.Step();
        anim.SetBool("stay", true);
        anim.Advance(0);
        Assert.Equal("shown", anim.currentState);
        Assert.Equal(-100, img.rectTransform.anchoredPosition.Y, 3);
        // Passes the event at 0.1, and at 0.15 of 0.2 the position is three quarters of the way
        // from -100 to 0, which is -25.
        anim.Advance(0.15f);
        Assert.Equal(new[] { "say half" }, rec.calls);
        Assert.Equal(-25, img.rectTransform.anchoredPosition.Y, 3);
        anim.SetBool("stay", false);
        anim.Advance(0.01f);
        Assert.Equal("idle", anim.currentState);

        using var logs = new LogCapture();
        // No component here has a method of this name, so the event must end in a log entry that
        // names it, not in an exception.
        var clip = new AnimClip { name = "lost", length = 0.1f }.AtEnd("Nobody");
        anim.controller.clips.Add(clip);
        anim.Play("lost");
        anim.Advance(1);
        Assert.True(logs.Contains("Nobody"));
    }

    [Fact]
    public void LoopingClipsFireTheirEventsEachRound()
    {
        using var kit = new UiTestKit();
        var go = UIFactory.CreateElement(kit.root, "blink").gameObject;
        var rec = go.AddComponent<Receiver>();
        var loop = new AnimClip { name = "blink", length = 1, loop = true };
        loop.events.Add(new AnimEvent { time = 0.5f, functionName = "Say", stringParameter = "tick" });
        var anim = go.AddComponent<Animator>();
        anim.controller = new AnimatorController { defaultState = "blink", clips = { loop } };
        anim.Advance(0.4f);
        Assert.Empty(rec.calls);
        anim.Advance(1.8f); // crosses 0.5 and 1.5
        Assert.Equal(2, rec.calls.Count);
        // 0.4 + 1.8 = 2.2, which is two whole rounds and 0.2 into the third.
        Assert.Equal(0.2f, anim.stateTime, 3);
        anim.Advance(1000); // a stalled frame does not replay a thousand rounds
        // Two calls came before, so this allows one to ten more from the single long advance.
        Assert.InRange(rec.calls.Count, 3, 12);
    }
}
