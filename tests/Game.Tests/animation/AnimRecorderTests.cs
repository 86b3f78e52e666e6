/*
 * Tests the recorders that turn timed samples into sections of keys and play, find, trim or extend
 * them. Each test starts a HeadlessHost first, then creates a recorder on a new GameObject and
 * either records into it or hands it sections through ResetData. Public calls take seconds, while
 * sections hold ticks at 60 a second: o is the start, l the length, and key times count from the
 * section's start. The expected numbers therefore follow from multiplying by 60.
 */
using Engine;
using Game.animation;

namespace Game.Tests.animation;

public sealed class AnimRecorderTests
{
    /// <summary>
    /// Components live on a GameObject, so the recorder is added to a fresh one instead of being
    /// constructed.
    /// </summary>
    private static T Recorder<T>() where T : Component, new() => new GameObject("rec").AddComponent<T>();

    /// <summary>Recorded samples, compressed at their stop, stay within a degree of the samples at every check point.</summary>
    public static TheoryData<string> Motions => new() { "still", "sine", "steps", "ramp" };

    /// <summary>
    /// Compares three things: the raw samples, the same samples compressed here, and what the
    /// recorder stored. The compressed curve must stay within one degree of the samples, and
    /// playback is allowed one more for whole degrees.
    /// </summary>
    [Theory]
    [MemberData(nameof(Motions))]
    public void A_recording_keeps_within_one_degree_of_its_samples(string motion)
    {
        using var host = new HeadlessHost();
        var rec = Recorder<AngleAnimRecorder>();
        Func<float, float> f = motion switch
        {
            "still" => _ => 12,
            "sine" => t => 70 * MathF.Sin(t * 3),
            "steps" => t => t < 1 ? -30 : 45,
            _ => t => t * 40 - 50,
        };
        rec.StartRecording(1);
        var samples = new KeyframeCurve();
        for (var t = 1f; t <= 3.5f; t += 1 / 30f)
        {
            // The recorder runs on a clock that starts at 1, while the motion and the sample curve
            // start at 0, hence the t - 1.
            rec.RecordAngleDegree(t, f(t - 1));
            samples.AddKey(t - 1, f(t - 1));
        }
        rec.StopRecording(3.5f);
        var section = Assert.Single(rec.recordings);
        // A motion without change needs only its first and last key.
        if (motion == "still") Assert.Equal(2, section.k.Length);
        Assert.True(section.k.Length < samples.length / 2, $"{section.k.Length} keys of {samples.length}");
        var compressed = AnimCurveUtil.Compress(samples, 1, 8);
        // The check points: eight steps across each piece between kept keys.
        var points = new List<float>();
        // With j / 7 the eight points of a piece include both of its ends, so the kept keys
        // themselves are checked too.
        for (var i = 1; i < compressed.length; i++)
            for (var j = 0; j < 8; j++) points.Add(compressed.keys[i - 1].time + (compressed.keys[i].time - compressed.keys[i - 1].time) * j / 7f);
        var worst = points.Max(t => MathF.Abs(compressed.Evaluate(t) - samples.Evaluate(t)));
        // The small extra is room for float error and not for a looser limit.
        Assert.True(worst < 1 + 1e-4f, $"{motion}: {worst} degrees off, {compressed.length} keys");
        // What is stored and played (whole degrees, rounded down) stays within two.
        var stored = rec.PlaybackAngleDegree(2.3f, 0, out var hit);
        Assert.True(hit);
        // Playback at 2.3 is the motion at 1.3, because recording began at 1. The range is
        // lopsided since rounding down can only lower the stored value.
        Assert.InRange(stored - f(1.3f), -2.01f, 1.01f);
    }

    [Fact]
    public void Sections_are_found_by_their_ticks_and_the_stop_answers_the_next_tick()
    {
        using var host = new HeadlessHost();
        var rec = Recorder<AngleAnimRecorder>();
        rec.StartRecording(1.0f);
        rec.RecordAngleDegree(1.0f, 5);
        rec.RecordAngleDegree(2.5f, 5);
        // The section runs from tick 60 to tick 150, and the stop answers 151, the first tick
        // after it, so a following section can start there without overlap.
        Assert.Equal(151 / 60f, rec.StopRecording(2.5f), 5);
        var s = rec.recordings[0];
        Assert.Equal((60, 90), (s.o, s.l));
        Assert.Same(s, rec.FindCurrent(150 / 60f));
        // The end tick still belongs to the section: 150 finds it as current, 151 only as
        // previous. The two searches never both answer at these ticks.
        Assert.Null(rec.FindCurrent(151 / 60f));
        Assert.Same(s, rec.FindPrevious(151 / 60f));
        Assert.Null(rec.FindPrevious(150 / 60f));
    }

    [Fact]
    public void Trims_cut_keys_at_the_new_ends_with_the_old_values()
    {
        using var host = new HeadlessHost();
        var rec = Recorder<AngleAnimRecorder>();
        rec.ResetData(new List<AngleAnimData> { AnimFiles.Section(60, 60, (0, 0), (30, 30), (60, 60)) });
        // The section starts at tick 60, which is one second, so this cut falls on its very start
        // and must change nothing.
        rec.TrimHead(0, 1f, true);
        Assert.Equal(new[] { (0, 0), (30, 30), (60, 60) }, rec.recordings[0].k.Select(k => ((int)k.t, (int)k.v)));
        rec.TrimHead(0, 75 / 60f, true);
        var s = rec.recordings[0];
        // Cutting at tick 75 takes 15 ticks off the front: the start moves from 60 to 75 and the
        // length drops from 60 to 45, which leaves the end at 120.
        Assert.Equal((75, 45), (s.o, s.l));
        Assert.Equal(0, s.k[0].t);
        // The new first key takes the curve's value 15 ticks in. A straight line would give 15,
        // and the range leaves room for the curve's shape and for rounding.
        Assert.InRange(s.k[0].v, 10, 16);
        // A tail cut on a key keeps that key as the last.
        rec.TrimTail(0, 90 / 60f, true);
        // Tick 90 is 15 after the new start, where the old middle key now sits, so it ends the
        // section with its value 30 untouched.
        Assert.Equal(new[] { (0, (int)s.k[0].v), (15, 30) }, s.k.Select(k => ((int)k.t, (int)k.v)));
        using var logs = new LogCapture();
        rec.TrimTail(0, 10, false);
        Assert.True(logs.Contains("Trimming invalid because time point is not in the time range of index: 0"));
    }

    [Fact]
    public void Two_head_trims_before_they_are_applied_cut_as_much_as_both()
    {
        using var host = new HeadlessHost();
        var rec = Recorder<AngleAnimRecorder>();
        rec.ResetData(new List<AngleAnimData> { AnimFiles.Section(0, 60, (0, 0), (20, 20), (40, 40), (60, 60)) });
        rec.TrimHead(0, 20 / 60f, false);
        rec.TrimHead(0, 40 / 60f, false);
        var s = rec.recordings[0];
        // With false the keys stay as they are and the cut is noted in trimStart. Both trims move
        // the start by 20 ticks, so it must add up to 40 and not keep only the last 20.
        Assert.Equal((40, 20, 40), (s.o, s.l, s.trimStart));
        s.TrimData();
        // TrimData applies the noted cut: keys before tick 40 go, and the others count from there,
        // so (40, 40) becomes (0, 40) and (60, 60) becomes (20, 60).
        Assert.Equal(new[] { (0, 40), (20, 60) }, s.k.Select(k => ((int)k.t, (int)k.v)));
    }

    [Fact]
    public void A_smooth_in_leads_into_the_first_section_and_moves_all_when_it_reaches_past_zero()
    {
        using var host = new HeadlessHost();
        var rec = Recorder<AngleAnimRecorder>();
        rec.ResetData(new List<AngleAnimData> { AnimFiles.Section(60, 30, (0, 10), (30, 20)), AnimFiles.Section(120, 30, (0, 5)) });
        rec.AddSmoothIn(0.5f, -7.5f);
        var first = rec.recordings[0];
        Assert.Equal((30, 60), (first.o, first.l));
        // Half a second puts a new key 30 ticks ahead, and the old keys move back by 30 to stay at
        // the same moment. -7.5 is rounded down to -8, not towards zero.
        Assert.Equal(new[] { (0, -8), (30, 10), (60, 20) }, first.k.Select(k => ((int)k.t, (int)k.v)));
        Assert.Equal(120, rec.recordings[1].o);
        // The first section starts at tick 30, so a lead of 60 ticks would begin at -30. All
        // sections are moved 30 later instead, and the second goes from 120 to 150.
        rec.AddSmoothIn(1f, 0);
        Assert.Equal((0, 30 + 60 + 30), (rec.recordings[0].o, rec.recordings[0].l - 0));
        Assert.Equal(150, rec.recordings[1].o);
    }

    [Fact]
    public void Speech_snapshots_keep_their_colour_in_bytes_and_play_back()
    {
        using var host = new HeadlessHost();
        var rec = Recorder<SpeechAnimRecorder>();
        rec.TakeSnapshot(1, 1, "hi", new Color(0.5f, 1.2f, -1, 1), 300);
        var s = rec.recordings[0];
        // Colour parts are limited to 0 to 1 and scaled to bytes with the fraction dropped, so 0.5
        // gives 127 and 1.2 gives 255. The size is not limited but wraps round as a byte: 300 -
        // 256 = 44.
        Assert.Equal((127, 255, 0, 255, 44), (s.c.r, s.c.g, s.c.b, s.c.a, (int)s.s));
        Assert.Equal("hi", rec.PlaybackText(1.5f, "none", out _, out var size, out var hit));
        Assert.Equal((44, true), (size, hit));
        // Outside the section the caller's own text comes back and hit is false, so hit is what
        // tells a real "none" from a miss.
        Assert.Equal("none", rec.PlaybackText(0.5f, "none", out _, out _, out hit));
        Assert.False(hit);
    }
}
