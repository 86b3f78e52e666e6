using Engine.UI;
using Game.animation;
using Game.core;

namespace Game.Tests.animation;

/// <summary>The speech of the full editor: a snapshot that cannot take it, and the whole of it in the bubble.</summary>
public sealed class AnimEditorSpeechTests
{
    /// <summary>A speech typed into the editor's field and entered.</summary>
    private static void Type(AnimEditorKit kit, string text)
    {
        kit.game.ui.Type("SpeechInput", text);
        kit.game.pointer.PressKey("Enter");
        kit.host.Step(3);
    }

    public static TheoryData<float[], float, string, string> Refusals => new()
    {
        // A speech of 9 characters lasts 4 s and runs into the short empty speech snapped at 2 s; the facing second
        // would run into the one there. The poses at 1.5 s are inside their sections: they could not change.
        { new[] { 2f }, 1.5f, "你好，我们一起走吧", "没有记录，会与后面的片段重叠：朝向 1 秒；说话 4 秒" },
        // Just after the speech at 2 s the facing and the poses are inside their sections; the speech's 3 s run into 4 s.
        { new[] { 2f, 4f }, 2.15f, "再见", "没有记录，会与后面的片段重叠：说话 3 秒" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_snapshot_says_why_and_the_typed_speech_stays_in_the_field(float[] snaps, float cursor, string typed, string toast)
    {
        // Chinese, as the entry scene sets it at every start.
        using var kit = AnimEditorKit.Open(_ => GlobalSettingsManager.instance.firstLanguage = "zh");
        var ui = kit.ui;
        var speech = kit.Track(ECustomAnimatable.Speech);
        foreach (var time in snaps)
        {
            ui.timeCursor.value = time;
            kit.game.ui.Click(ui.snapshotButton);
        }
        var before = speech.sections.Select(s => (s.start, s.end)).ToArray();
        ui.timeCursor.value = cursor;
        kit.host.Step(2);
        Assert.True(ui.inputField.interactable, $"the field takes no speech at {cursor} s");
        Type(kit, typed);
        Assert.Equal(typed, ui.ragdoll.speechCtrl.text);
        var shown = Toast.shown.Count;

        kit.game.ui.Click(ui.snapshotButton);
        kit.host.Step(2);
        Assert.Equal(before, speech.sections.Select(s => (s.start, s.end)).ToArray());
        Assert.Equal(typed, ui.inputField.text);
        Assert.Equal(typed, ui.ragdoll.speechCtrl.text);
        Assert.True(ui.inputField.interactable);
        Assert.Equal(new[] { toast }, Toast.shown.Skip(shown));
    }
}
