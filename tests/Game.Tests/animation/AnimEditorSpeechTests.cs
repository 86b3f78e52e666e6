using Engine.UI;
using Game.animation;
using Game.core;
using Game.Tests.@interface;

namespace Game.Tests.animation;

/// <summary>The speech of the full editor: a snapshot that cannot take it, and the whole of it in the bubble, over the figure and in the world.</summary>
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

    /// <summary>
    /// The refusal lies over the foot of the editor, where the buttons are: it lets the pointer through, and the
    /// next press, on a control it names or on one beneath it, works and clears it long before its time is up.
    /// </summary>
    [Fact]
    public void A_refused_snapshots_toast_goes_away_at_the_next_press_which_works()
    {
        using var kit = AnimEditorKit.Open(_ => GlobalSettingsManager.instance.firstLanguage = "zh");
        var ui = kit.ui;
        var speech = kit.Track(ECustomAnimatable.Speech);
        ui.timeCursor.value = 2;
        kit.game.ui.Click(ui.snapshotButton);
        ui.timeCursor.value = 1.5f;
        kit.host.Step(2);
        Type(kit, "你好，我们一起走吧");
        var shown = Toast.shown.Count;
        kit.game.ui.Click(ui.snapshotButton);
        kit.host.Step(2);
        var refusal = Assert.Single(Toast.shown.Skip(shown));
        bool Drawn() => UISystem.instance.CollectDrawItems().Any(i => i.kind == Engine.EDrawKind.Text && i.text == refusal);
        Assert.True(Drawn());

        // The speech track the refusal names: the press selects it, and the refusal is gone.
        kit.game.ui.Click(speech);
        kit.host.Step(2);
        Assert.Same(speech, ui.selectedTrack);
        Assert.False(Drawn(), "the refusal is still drawn after a press on the track it names");
        Assert.Equal(1, Toast.shown.Count - shown);
    }

    /// <summary>What a bubble draws, line after line.</summary>
    private static string Drawn(Game.@interface.TypedTextController bubble) => string.Concat(bubble.text!.GetLayout().lines.SelectMany(l => l.runs).Select(r => r.text));

    /// <summary>The longest speech the editor's field takes, a little past it typed.</summary>
    private static readonly string s_typed = string.Concat(Enumerable.Range(0, 30).Select(i => "我们一起去河边吧"[i % 8]));
    private static string longest => s_typed[..CustomAnimEditingUIController.kSpeechLimit];

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    public void A_speech_as_long_as_the_field_says_is_drawn_whole_over_the_figure(int width, int height)
    {
        using var kit = AnimEditorKit.Open(_ => GlobalSettingsManager.instance.firstLanguage = "zh", width: width, height: height);
        var ui = kit.ui;
        Assert.Equal("这次最多 25 个字", ((Text)ui.inputField.placeholder!).text);
        ui.timeCursor.value = 0.5f;
        kit.host.Step(2);
        Type(kit, s_typed);
        Assert.Equal(longest, ui.inputField.text);
        kit.game.ui.Click(ui.snapshotButton);
        // Played back at the large size, as the move shows it.
        ui.timeCursor.value = 0;
        ui.timeCursor.value = 1;
        kit.host.Step(2);
        var bubble = ui.ragdoll.speechCtrl.bubble!;
        Assert.Equal(1, ui.ragdoll.speechCtrl.sizeLevel);
        Assert.True(bubble.gameObject.activeInHierarchy);
        Assert.Equal(longest, Drawn(bubble));
        var at = bubble.rect.screenRect;
        var frame = ui.transform.Find("Window")!.GetComponent<RectTransform>()!.screenRect;
        Assert.True(at.xMin >= frame.xMin - 0.5f && at.xMax <= frame.xMax + 0.5f && at.yMin >= frame.yMin - 0.5f && at.yMax <= frame.yMax + 0.5f,
            $"at {width}x{height} the bubble {at} leaves the editor's frame {frame}");
    }

    [Fact]
    public void A_moves_speech_as_long_as_the_editor_takes_is_drawn_whole_over_the_player()
    {
        const string kGuid = "6b1e0a4c-0053-4c2d-8e3f-000000000053";
        var section = new SpeechAnimData { t = longest, s = 1 };
        section.SetTimeDivident(60);
        (section.o, section.l) = (0, 600);
        var pack = new CustomAnimData.AnimDataPack { tracks = { new(ECustomAnimatable.Speech, SpeechTrackPayload.SerializeToBytes(new List<SpeechAnimData> { section })) } };
        var file = AnimFiles.File(kGuid, longest, pack);

        // Started by the server on the own player of 20.
        using var s = new HudSession(false, [$"ANIM_START\n{HudSession.kOwn} {kGuid} 1 {Convert.ToBase64String(file)}\n"]);
        s.Release(0);
        var bubbles = s.hud.playerSpeechesController!.bubbles;
        Assert.True(s.StepUntil(() => bubbles.ContainsKey(HudSession.kOwn.ToString())));
        s.host.Step(1);
        Assert.Equal(longest, bubbles[HudSession.kOwn.ToString()].shownText);
        Assert.Equal(longest, Drawn(bubbles[HudSession.kOwn.ToString()]));
    }
}
