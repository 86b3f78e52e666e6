/*
 * Checks the in-game settings from the served game's button down to its single rows. OpenSettings
 * waits for the cover to go and clicks the panel open; the tests then press controls by name and
 * compare the toggles with GlobalSettingsManager and the stored PlayerPrefs. Other tests follow
 * the quit and back buttons through their shared dialog to the scene they lead to, including a
 * tutorial scene without a server session. The last two use a bare HeadlessGame for the frame-time
 * read-out and for the order in which a row sets its toggles and callback.
 */
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.session;
using Game.world;

namespace Game.Tests.@interface;

/// <summary>The in-game settings panel: rows that store at once, the two ways out and their questions, and the frame-time read-out.</summary>
public sealed class InGameSettingsTests
{
    private static bool On(UiDriver ui, string toggle) => ui.Get<Toggle>(toggle).isOn;

    /// <summary>The settings panel open, once the waiting cover has gone from over the display.</summary>
    private static void OpenSettings(HudSession s)
    {
        // The cover lies over the display, so the settings button can be clicked only once it has
        // gone.
        Assert.True(s.StepUntil(() => !s.hud.waitingPanel!.activeSelf));
        s.ui.Click("SettingsButton");
        s.host.Step(1);   // the new rows are laid out
    }

    [Fact]
    public void Opening_shows_the_stored_values_and_each_row_stores_a_change_at_once()
    {
        using var s = new HudSession();
        OpenSettings(s);
        Assert.True(s.ui.IsShown("InGameSettingsPanel"));
        // The defaults: 60 frames per second, the medium view, automatic orientation, sound on.
        Assert.False(On(s.ui, "LowFrameRate"));
        // The three view toggles form one choice, so they are compared together: exactly one is
        // on.
        Assert.Equal(new[] { false, true, false }, new[] { On(s.ui, "Near"), On(s.ui, "Medium"), On(s.ui, "Far") });
        Assert.True(On(s.ui, "AutoRotate"));
        Assert.False(On(s.ui, "MuteSound"));

        var settings = GlobalSettingsManager.instance;
        s.ui.Click("LowFrameRate");
        // Setting, stored value and engine frame rate must all change with the click. The fallback
        // of -9 is no level in use, so a key that was never written would show up.
        Assert.Equal((0, 0, 30), (settings.targetFPSLevel, PlayerPrefs.GetInt(GlobalSettingsManager.kTargetFPSLevelTag, -9), Application.targetFrameRate));
        s.ui.Click("LowFrameRate");
        Assert.Equal((1, 1), (settings.targetFPSLevel, PlayerPrefs.GetInt(GlobalSettingsManager.kTargetFPSLevelTag, -9)));

        // Medium is on at the start, so this order makes each click a real change and ends on
        // Medium again.
        foreach (var (toggle, level) in new[] { ("Far", 1), ("Near", -1), ("Medium", 0) })
        {
            s.ui.Click(toggle);
            Assert.Equal((level, level), (settings.cameraSizeLevel, PlayerPrefs.GetInt(GlobalSettingsManager.kCameraSizeLevelTag, -9)));
            Assert.Equal(new[] { toggle == "Near", toggle == "Medium", toggle == "Far" }, new[] { On(s.ui, "Near"), On(s.ui, "Medium"), On(s.ui, "Far") });
        }
        // A toggle turned off by a second press stays on: one choice is always made, and nothing is stored.
        s.ui.Click("Medium");
        Assert.True(On(s.ui, "Medium"));

        s.ui.Click("Portrait");
        Assert.Equal(0, settings.orientationMode);
        s.ui.Click("Landscape");
        // Choosing landscape also turns portrait off, as the two belong to one group.
        Assert.Equal((1, false), (settings.orientationMode, On(s.ui, "Portrait")));
        s.ui.Click("MuteSound");
        Assert.True(settings.muteSound);
        // The switch is stored as a number, 1 for muted.
        Assert.Equal(1, PlayerPrefs.GetInt(GlobalSettingsManager.kMuteSoundTag, -9));
    }

    [Fact]
    public void A_second_opening_shows_new_values_in_the_same_rows_and_reuses_the_dialog()
    {
        using var s = new HudSession();
        OpenSettings(s);
        var panel = s.hud.settingsController!;
        s.ui.Click("Quit");
        var dialog = panel.quitDialog!;
        Assert.Equal(InGameSettingsUIController.kQuitQuestion, dialog._descriptionText!.text);
        Assert.Same(panel.transform.parent, dialog.transform.parent);
        // Being the last child draws the dialog over its siblings, the settings panel among them.
        Assert.Equal(dialog.transform.parent.childCount - 1, dialog.transform.GetSiblingIndex());
        s.ui.Click("No");
        s.ui.Click("SettingsClose");
        Assert.False(s.ui.IsShown("InGameSettingsPanel"));

        // Values that no toggle stands for are set while the panel is closed, so the next opening
        // has to read them afresh and map them: 2 to far, 5 to automatic.
        GlobalSettingsManager.instance.cameraSizeLevel = 2;
        GlobalSettingsManager.instance.orientationMode = 5;
        s.ui.Click("SettingsButton");
        s.host.Step(1);
        Assert.Same(panel, s.hud.settingsController);
        // Still four rows after the second opening: they are refilled, not added again.
        Assert.Equal(4, panel.listRoot!.childCount);
        Assert.True(On(s.ui, "Far"), "a level above 0 shows far");
        Assert.True(On(s.ui, "AutoRotate"), "an unknown mode shows automatic");
        Assert.True(s.ui.IsShown("BackToLobby"));

        s.ui.Click("BackToLobby");
        // One dialog serves both questions, so its text must be set anew at each use; here the
        // quit question gives way to the back question.
        Assert.Same(dialog, panel.quitDialog);
        Assert.Equal(InGameSettingsUIController.kBackQuestion, dialog._descriptionText!.text);
        s.ui.Click("Yes");
        Assert.True(s.StepUntil(() => s.session.scene == SceneNames.kLobby));
    }

    [Fact]
    public void An_observer_quits_at_once_without_a_dialog()
    {
        using var s = new HudSession(true);
        OpenSettings(s);
        s.ui.Click("Quit");
        // The dialog is made only when a question is asked, so for an observer it is still null
        // after the click.
        Assert.Null(s.hud.settingsController!.quitDialog);
        Assert.False(s.ui.IsShown("ManuallyQuitDialog"));
        // An observer says no goodbye: the session just ends, and its death record shows a quit.
        Assert.True(s.StepUntil(() => s.session.scene != GameScene.kName));
        Assert.Equal(EDeathReason.ManuallyQuit, PlayerDeathInfoManager.instance.deathReason);
        // Client lines stand in the transcript with a "C: " prefix; the death record alone tells
        // of the quit.
        Assert.DoesNotContain("C: EXIT", s.server.transcript);
    }

    [Fact]
    public void In_the_offline_tutorial_back_is_hidden_and_quit_asks_to_return_to_the_lobby()
    {
        const string kTutorialScene = "localTutorialPanels";
        InGameSettingsUIController? panel = null;
        var quits = 0;
        // Registers a scene holding just a canvas and the panel, so the panel has to work without
        // a game session behind it.
        using var game = HeadlessGame.Start(kTutorialScene, _ => SceneManager.Register(kTutorialScene, () =>
        {
            var canvas = ScreenLayout.SceneCanvas();
            panel = EngineObject.Instantiate(Resources.Load<GameObject>(InGameSettingsUIController.kTemplate)!, canvas.transform)
                .GetComponent<InGameSettingsUIController>();
        }));
        // The callback counts how often the panel asks its owner to quit.
        panel!.Show(true, () => quits++);
        game.host.Step();
        Assert.True(game.ui.IsShown("Quit"));
        Assert.False(game.ui.IsShown("BackToLobby"));
        game.ui.Click("Quit");
        Assert.Equal(InGameSettingsUIController.kBackQuestion, panel.quitDialog!._descriptionText!.text);
        Assert.Equal("确定要返回主菜单吗？", InGameSettingsUIController.kBackQuestion);
        game.ui.Click("Yes");
        Assert.True(game.StepUntil(() => game.scene == SceneNames.kLobby));
        // Confirming loads the lobby itself here, so the quit callback is not run.
        Assert.Equal(0, quits);
    }

    [Fact]
    public void Without_the_ways_out_both_buttons_are_hidden()
    {
        using var s = new HudSession();
        OpenSettings(s);
        // Show is called again on the open panel; with false and no callback there is nothing for
        // either button to do, and only closing is left.
        s.hud.settingsController!.Show(false, null);
        s.host.Step();
        Assert.False(s.ui.IsShown("Quit"));
        Assert.False(s.ui.IsShown("BackToLobby"));
        Assert.True(s.ui.IsShown("SettingsClose"));
    }

    [Fact]
    public void The_frame_time_read_out_shows_a_steady_sixty_frames_and_the_server_frames()
    {
        using var game = new HeadlessGame();
        var readOut = new GameObject("FrameTime").AddComponent<FPSDisplayUtil>();
        game.host.Step(300);
        // One frame at sixty a second is 1/60 s, about 16.7 ms; a tenth of a millisecond of drift
        // is allowed.
        Assert.InRange(readOut.deltaTime, 1f / 60 - 1e-4f, 1f / 60 + 1e-4f);
        // No server feeds this game, so the frames are counted by hand; the text's "2 ticks"
        // relies on the counter starting at 0.
        FrameCounter.Tick();
        FrameCounter.Tick();
        Assert.Equal("16.7 ms (60 fps), 2 ticks", readOut.text);
        game.host.Step();
        var drawn = UISystem.instance.CollectDrawItems().Where(d => d.kind == EDrawKind.Text).Select(d => d.text).ToList();
        Assert.Contains(drawn, t => t != null && t.Contains("16.7", StringComparison.Ordinal));
        // The sizes fit two percent of the given length, rounded down: 38.4 gives 38 and 21.6
        // gives 21.
        Assert.Equal(38, FPSDisplayUtil.FontSizeFor(1920));
        Assert.Equal(21, FPSDisplayUtil.FontSizeFor(1080));
    }

    [Fact]
    public void A_rows_show_sets_its_toggles_before_it_keeps_the_new_callback_so_the_old_one_hears_the_change()
    {
        using var game = new HeadlessGame();
        var canvas = UIFactory.CreateCanvas("Canvas");
        // Makes a live row under the canvas from the template that holds the component.
        T Row<T>(string template) where T : Component => EngineObject.Instantiate(SettingRows.Load<T>(template)!, canvas.transform, false);
        var fps = Row<FPSUIController>(SettingRows.kFpsTemplate);
        var camera = Row<CameraSizeUIController>(SettingRows.kCameraSizeTemplate);
        var orientation = Row<OrientationUIController>(SettingRows.kOrientationTemplate);
        var mute = Row<ToggleSettingUIController>(SettingRows.kMuteSoundTemplate);
        Assert.False(fps.lowToggle!.isOn);
        Assert.False(mute.toggle!.isOn);

        // Each row is shown twice with different values, so the second Show flips a toggle while
        // the first callback is still the one kept.
        var heard = new List<string>();
        fps.Show(0, v => heard.Add("fps old " + v));
        fps.Show(1, v => heard.Add("fps new " + v));
        camera.Show(-1, v => heard.Add("camera old " + v));
        camera.Show(1, v => heard.Add("camera new " + v));
        orientation.Show(1, v => heard.Add("orientation old " + v));
        orientation.Show(0, v => heard.Add("orientation new " + v));
        mute.Show(true, v => heard.Add("mute old " + v));
        mute.Show(false, v => heard.Add("mute new " + v));
        // The first Show of a row is not heard, as no callback is kept yet. The second reports its
        // new value to the old callback, and the new one hears nothing until a later change.
        Assert.Equal(new[] { "fps old 1", "camera old 1", "orientation old 0", "mute old False" }, heard);
        Assert.Equal((false, false, true), (camera.nearToggle!.isOn, camera.mediumToggle!.isOn, camera.farToggle!.isOn));

        // Disabling a row must lock all three of its toggles, not just the chosen one.
        camera.Enable(false);
        Assert.False(camera.nearToggle.interactable || camera.mediumToggle.interactable || camera.farToggle.interactable);
    }
}
