/*
 * Advances a jump for the body one moment at a time. LateUpdate calls AnimateJump with the seconds
 * since m_timeOffset and calls it again while the returned stage differs from the one passed in,
 * so one frame can cross several stages. Take-off and landing play from two cores shared by all
 * players, while m_core holds the body's own move and gets the blends that join it to them. A
 * stage that restarts the clock must set m_timeOffset before it returns the next stage, because
 * the repeated call computes its time from it.
 */
using Engine;
using Game.world;

namespace Game.animation;

// The jump: take-off, flight up, a moment in the air, flight down, landing.
public sealed partial class CustomAnimPlaybackWrapper
{
    private static readonly RunValue<(CustomAnimPlaybackCore? takeoff, CustomAnimPlaybackCore? landing)> s_jumpCores = new(() => (null, null));

    /// <summary>The shared take-off animation, read from the store's premade pack; only read by the players.</summary>
    public static CustomAnimPlaybackCore takeoffAnim => JumpCores().takeoff!;

    /// <summary>The shared landing animation.</summary>
    public static CustomAnimPlaybackCore landingAnim => JumpCores().landing!;

    /// <summary>
    /// Builds the pair on first use, as children of the store, and returns the same pair while both
    /// are present.
    /// </summary>
    private static (CustomAnimPlaybackCore? takeoff, CustomAnimPlaybackCore? landing) JumpCores()
    {
        var cores = s_jumpCores.value;
        if (cores.takeoff != null && cores.landing != null) return cores;
        var store = CustomAnimManager.singleton;
        cores = (MakeCore(store, "Takeoff"), MakeCore(store, "Landing"));
        // Must come before Reload, which takes the cores from this holder: with the nulls still
        // there it would skip both loads silently.
        s_jumpCores.value = cores;
        Reload();
        store.jumpAnimationsLoadedEvent.AddListener(Reload);
        return cores;

        static void Reload()
        {
            var (takeoff, landing) = s_jumpCores.value;
            takeoff?.LoadTracksFromAnimDataPack(CustomAnimManager.singleton.takeoffPack);
            landing?.LoadTracksFromAnimDataPack(CustomAnimManager.singleton.landingPack);
        }
    }

    private static CustomAnimPlaybackCore MakeCore(CustomAnimManager store, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(store.transform, false);
        return go.AddComponent<CustomAnimPlaybackCore>();
    }

    /// <summary>The flight time and extra height the worn shoes give: the first jump shoe 0.1 s and 0.7, the second 0.3 s and 1.4.</summary>
    public (float flightTime, float extraHeight) JumpBoost()
    {
        float flight = 0.4f, extra = 0;
        var clothing = m_player != null ? m_player.clothing : null;
        if (clothing == null) return (flight, extra);
        // Counts matching shoes, not slots, so a lone jump shoe in the second slot still gets the
        // first bonus. Two give 0.4 + 0.1 + 0.3 = 0.8 s and 0.7 + 1.4 = 2.1 extra height.
        var shoes = 0;
        for (var offset = 0; offset < 2; offset++)
        {
            var shoe = clothing.GetWearable(EClothing.Shoe, offset);
            if (shoe == null || shoe.id != kJumpShoeId) continue;
            shoes++;
            if (shoes == 1) { flight += 0.1f; extra += 0.7f; }
            else { flight += 0.3f; extra += 1.4f; }
        }
        return (flight, extra);
    }

    /// <summary>Plays one moment of the stage <paramref name="stage"/>, <paramref name="time"/> seconds after its zero point; the answer is the stage to be in.</summary>
    public EJumpStage AnimateJump(float time, EJumpStage stage)
    {
        var obj = m_object;
        if (obj == null) return stage;
        var (flight, extra) = JumpBoost();
        var legs = !obj.hideLegs;
        var takeoff = takeoffAnim;
        var landing = landingAnim;
        switch (stage)
        {
            case EJumpStage.Takeoff:
                var age = Math.Clamp(obj.currentAge, 3, 20);
                // Age 3 or less gives 0.4 and age 20 or more 0.8, plus the shoes' share: 1.5 at
                // age 20 with one jump shoe. Later stages reuse the stored height.
                m_jumpHeight = extra + Lerp(0.4f, 0.8f, (age - 3) / 17f);
                if (time <= takeoff.fullLength)
                {
                    takeoff.PlaybackRecordings(time, obj, m_player, ref m_lastSpeech);
                    if (legs) CustomAnimPlaybackCore.MoveCentroidToKeepFeetOnGround(obj);
                    return stage;
                }
                // Flight restarts the clock at zero, and the blend starts from the pose the
                // take-off left on the body.
                m_timeOffset = obj.currAnimTime;
                m_core.CreateSmoothInFromCurrent(flight, obj);
                return EJumpStage.FlyUp;
            case EJumpStage.FlyUp:
                // The clock runs on into StayInAir, whose limit is therefore moveLength + 0.2 and
                // not 0.2.
                if (time > m_core.moveLength) return EJumpStage.StayInAir;
                m_core.PlaybackRecordings(time, obj, m_player, ref m_lastSpeech);
                if (legs) CustomAnimPlaybackCore.MoveCentroidToJumpInAir(obj, m_jumpHeight, m_core.moveLength, time, false);
                return stage;
            case EJumpStage.StayInAir:
                if (time <= m_core.moveLength + 0.2f)
                {
                    m_core.PlaybackRecordings(time, obj, m_player, ref m_lastSpeech);
                    if (legs) CustomAnimPlaybackCore.MoveCentroidToJumpInAir(obj, m_jumpHeight, 1, 1, false);
                    return stage;
                }
                // The order matters: the landing's first pose is put on the body so the blend can
                // take it as its target, then m_core poses the body for the present time again, so
                // the target pose doesn't remain.
                var first = FirstPose(landing);
                landing.PlaybackRecordings(first, obj, m_player, ref m_lastSpeech);
                m_core.CreateSmoothOutToCurrent(time, flight, obj);
                m_core.PlaybackRecordings(time, obj, m_player, ref m_lastSpeech);
                return EJumpStage.FlyDown;
            case EJumpStage.FlyDown:
                if (time <= m_core.moveLength)
                {
                    m_core.PlaybackRecordings(time, obj, m_player, ref m_lastSpeech);
                    // The elapsed part of the descent is counted back from the move's end: with
                    // flight 0.4 and moveLength 1.0, time 0.8 gives 0.2, and time 1.0 gives the
                    // full 0.4.
                    if (legs) CustomAnimPlaybackCore.MoveCentroidToJumpInAir(obj, m_jumpHeight, flight, flight + time - m_core.moveLength, true);
                    return stage;
                }
                // Landing time starts at the first pose, which the descent has already reached,
                // not at zero.
                m_timeOffset = obj.currAnimTime - FirstPose(landing);
                return EJumpStage.Landing;
            case EJumpStage.Landing:
                if (time <= landing.fullLength + 0.5f)
                {
                    landing.PlaybackRecordings(time, obj, m_player, ref m_lastSpeech);
                    if (legs) CustomAnimPlaybackCore.MoveCentroidToKeepFeetOnGround(obj);
                    return stage;
                }
                // Leaving the free type makes OnAnimTypeChanged clear the core and restore the
                // kept angles. The unchanged stage ends LateUpdate's loop.
                obj.SetAnimationType(EAnimType.ground);
                return stage;
            default:
                return stage;
        }
    }

    /// <summary>The landing's first pose: just after its earliest section begins (0 for an empty landing).</summary>
    private static float FirstPose(CustomAnimPlaybackCore landing)
    {
        // An infinite start counts as 0, so the result is then 0.05; a start of 0.2 gives 0.25.
        var start = landing.startTime;
        return (float.IsInfinity(start) ? 0 : start) + 0.05f;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);
}
