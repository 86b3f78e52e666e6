/*
 * Builds a four-state animator that fades and slides an object between a hidden and a shown
 * height. AddTo attaches the Animator and gives it a controller made for those two heights. After
 * that the bool named by kPlay moves it from Hidden through In to Shown, and back through Out.
 */
using Engine.UI;

namespace Game.@interface;

/// <summary>
/// The slide of the display's paper pieces (hunger slip, notice panel): in while the bool "play" is set,
/// out when it is cleared; the slide-out ends by calling <c>OnSlideUpAnimDone</c> on the piece.
/// </summary>
public static class SlideAnimation
{
    public const string kPlay = "play";
    public const string kStay = "stay";
    public const float kSeconds = 0.25f;

    public static Animator AddTo(Engine.GameObject go, float hiddenY, float shownY)
    {
        var animator = go.AddComponent<Animator>();
        animator.controller = Controller(hiddenY, shownY);
        return animator;
    }

    private static AnimatorController Controller(float hiddenY, float shownY)
    {
        var c = new AnimatorController { defaultState = "Hidden" };
        // Holds the pose In starts from and Out ends on, alpha 0 at hiddenY, so entering or
        // leaving it causes no jump.
        c.clips.Add(new AnimClip { name = "Hidden", length = 0.01f, curves = { new AnimCurve(EAnimProperty.Alpha, (0, 0)), new AnimCurve(EAnimProperty.PositionY, (0, hiddenY)) } });
        c.clips.Add(new AnimClip
        {
            name = "In", length = kSeconds,
            curves = { new AnimCurve(EAnimProperty.Alpha, (0, 0), (kSeconds, 1)), new AnimCurve(EAnimProperty.PositionY, (0, hiddenY), (kSeconds, shownY)) },
        });
        c.clips.Add(new AnimClip { name = "Shown", length = 0.01f, curves = { new AnimCurve(EAnimProperty.Alpha, (0, 1)), new AnimCurve(EAnimProperty.PositionY, (0, shownY)) } });
        c.clips.Add(new AnimClip
        {
            name = "Out", length = kSeconds,
            curves = { new AnimCurve(EAnimProperty.Alpha, (0, 1), (kSeconds, 0)), new AnimCurve(EAnimProperty.PositionY, (0, shownY), (kSeconds, hiddenY)) },
        }.AtEnd("OnSlideUpAnimDone"));
        c.AddTransition("Hidden", "In", (kPlay, EAnimConditionMode.If));
        c.AddExitTransition("In", "Shown");
        // Clearing the bool during the slide-in leaves for Out directly, without passing through
        // Shown.
        c.AddTransition("In", "Out", (kPlay, EAnimConditionMode.IfNot));
        c.AddTransition("Shown", "Out", (kPlay, EAnimConditionMode.IfNot));
        // Out has no transition on the bool, so setting it again mid-slide takes effect only from
        // Hidden.
        c.AddExitTransition("Out", "Hidden");
        return c;
    }
}
