using Game.animation;

namespace Game.Tests.animation;

/// <summary>The buttons that act on the selected section of the full editor: trims, moves, border mode, lock and delete.</summary>
public sealed class AnimEditorSectionTests
{
    private const float kTick = EditorTime.kTick;

    /// <summary>The head posed at 1 s and at 3 s: bars 0..1, 1..1.1, 1.1..3 and 3..3.1.</summary>
    private static (AnimEditorKit kit, BaseAnimationTrack head) TwoPoses()
    {
        var kit = AnimEditorKit.Open();
        foreach (var (time, degree) in new[] { (1f, 10f), (3f, 30f) })
        {
            kit.ui.timeCursor.value = time;
            kit.ui.ragdoll.head.hingeAngleDegree = degree;
            kit.game.ui.Click(kit.ui.snapshotButton);
        }
        var head = kit.Track(ECustomAnimatable.Head);
        Assert.Equal(new[] { (0f, 1f), (1f, 1.1f), (1.1f, 3f), (3f, 3.1f) }, Spans(head));
        kit.host.Step();   // the bars take their places once laid out
        return (kit, head);
    }

    private static (float, float)[] Spans(BaseAnimationTrack track) => track.sections.Select(s => (MathF.Round(s.start, 3), MathF.Round(s.end, 3))).ToArray();

    [Fact]
    public void Trims_cut_the_selected_section_at_the_cursor_and_the_moves_walk_its_neighbours()
    {
        var (kit, head) = TwoPoses();
        using var owned = kit;
        var ui = kit.ui;
        var middle = head.sections[2];
        kit.game.ui.Click(middle);
        kit.host.Step();   // the track's buttons are laid out once shown
        Assert.Same(middle, ui.selectedSection);
        ui.timeCursor.value = 2;
        Assert.Same(middle, ui.selectedSection);
        Assert.True(ui.trimSelectedHeadButton.interactable && ui.trimSelectedTailButton.interactable);
        kit.game.ui.Click(ui.trimSelectedTailButton);
        ui.timeCursor.value = 1.5f;
        kit.game.ui.Click(ui.trimSelectedHeadButton);
        Assert.Equal((1.5f, 2f), (MathF.Round(middle.start, 3), MathF.Round(middle.end, 3)));
        var chunk = ((HingeAnimationTrackController)head).hingeAnim.recordings[2];
        Assert.Equal((1.5f, 0.5f), (MathF.Round(chunk.fTimeOffset, 3), MathF.Round(chunk.fLength, 3)));
        Assert.False(chunk.hasPendingTrimming);
        Assert.False(ui.trimSelectedHeadButton.interactable, "the cursor is at the start now");

        // Move to start: from its start to the previous section's start, and one tick before the first.
        kit.game.ui.Click(ui.moveToSelectedStartButton);
        Assert.Same(head.sections[1], ui.selectedSection);
        Assert.Equal(1f, ui.timeCursor.value, 3);
        kit.game.ui.Click(ui.moveToSelectedStartButton);
        Assert.Same(head.sections[0], ui.selectedSection);
        Assert.Equal(0f, ui.timeCursor.value, 3);
        kit.game.ui.Click(ui.moveToSelectedEndButton);
        Assert.Equal(1f, ui.timeCursor.value, 3);
        kit.game.ui.Click(ui.moveToSelectedEndButton);
        Assert.Same(head.sections[1], ui.selectedSection);
        Assert.Equal(1.1f, ui.timeCursor.value, 3);

        // Delete takes the next section of the track as the selection.
        kit.game.ui.Click(ui.deleteSelectedButton);
        Assert.Same(middle, ui.selectedSection);
        Assert.Equal(new[] { (0f, 1f), (1.5f, 2f), (3f, 3.1f) }, Spans(head));
        Assert.Equal(3, ((HingeAnimationTrackController)head).hingeAnim.recordings.Count);
    }

    [Fact]
    public void The_border_button_cycles_stop_mirror_repeat_and_a_locked_track_takes_no_changes()
    {
        var (kit, head) = TwoPoses();
        using var owned = kit;
        var ui = kit.ui;
        kit.game.ui.Click(head.sections[3]);
        kit.host.Step();   // the track's buttons are laid out once shown
        var modes = new List<ECustomAnimBorder>();
        for (var i = 0; i < 3; i++)
        {
            kit.game.ui.Click(ui.borderTypeButton);
            modes.Add(head.border);
        }
        Assert.Equal(new[] { ECustomAnimBorder.Mirror, ECustomAnimBorder.Repeat, ECustomAnimBorder.Stop }, modes);

        kit.game.ui.Click(ui.lockTrackButton);
        Assert.True(head.locked);
        Assert.False(ui.deleteSelectedButton.interactable || ui.borderTypeButton.interactable || ui.trimSelectedHeadButton.interactable);
        Assert.True(ui.lockTrackButton.interactable && ui.moveToSelectedEndButton.interactable);
        ui.timeCursor.value = 5;
        kit.game.ui.Click(ui.snapshotButton);
        Assert.Equal(4, head.sections.Count);
        Assert.False(kit.ui.ragdoll.head.dragger.interactable);
        Assert.Equal(6, kit.Track(ECustomAnimatable.Body).sections.Count);   // the other tracks took it
        kit.game.ui.Click(ui.lockTrackButton);
        Assert.False(head.locked);
        Assert.True(ui.deleteSelectedButton.interactable);
    }
}
