using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using Game;
using Game.core;
using Game.tutorial;
using Testing;
using Intro = Game.tutorial.LocalTutorial.Lessons.IntroTutorialLesson;

namespace TutorialRunner;

/// <summary>
/// The same play in a real window: the lesson driver's finger makes each gesture through the window's input, at
/// the game's own pace (sixty frames a second on the wall clock), with the same print as headless. With a
/// screenshot the window's picture at the end (the lobby, or the step after --until) is saved as a PNG.
/// </summary>
public static class WindowRun
{
    private static readonly long kFrameTicks = Stopwatch.Frequency / 60;

    public static int Run(LocalTutorial.LessonKind lesson, int until, string? screenshot, TextWriter output)
    {
        var step = 0;
        Action<int> onStep = n =>
        {
            step = n;
            if (n <= until) output.WriteLine("step " + n.ToString(CultureInfo.InvariantCulture));
        };
        Intro.PutOnClothesState.stepStarted += onStep;
        // A fresh player's data: the run never reads or changes the user's own.
        using var data = new TempFolder("tutorial-runner-");
        using var host = new DesktopHost(new DesktopHostOptions { title = "Survival tutorial", assetsPath = RunnerProgram.assetsPath, persistentDataPath = data.path });
        LocalStandIns? standIns = null;
        try
        {
            host.OnEngineStart(() =>
            {
                GameBoot.Boot();
                standIns = RunnerProgram.ServeItself();
                TracingReplayController.sink = output.WriteLine;
                SceneManager.sceneLoaded.AddListener(scene => output.WriteLine("scene: " + scene.name));
                SceneManager.Register(SceneNames.kLocalTutorial, () => LocalTutorial.Build<TracingReplayController>(lesson));
                host.engine.Boot(SceneNames.kLocalTutorial);
            });
            var due = Stopwatch.GetTimestamp();
            void Frame()
            {
                host.Step();
                due += kFrameTicks;
                var wait = due - Stopwatch.GetTimestamp();
                if (wait > 0) Thread.Sleep((int)(wait * 1000 / Stopwatch.Frequency));
                else due = Stopwatch.GetTimestamp();
            }
            Frame();
            LessonDriver? driver = null;
            for (var i = 0; i < 600 && (driver = LessonDriver.ForScene(host.engine, Frame)) == null; i++) Frame();
            if (driver == null)
            {
                output.WriteLine("the tutorial's manager never came");
                return 1;
            }
            bool RunUntil(Func<bool> condition, int frames)
            {
                for (var i = 0; i < frames; i++)
                {
                    if (condition()) return true;
                    Frame();
                }
                return condition();
            }
            var done = RunnerProgram.Play(lesson, driver, until, () => step, RunUntil, output) == 0;
            if (screenshot != null)
            {
                // The lobby is given a moment to build its screen; a step's picture is the frame it started in.
                var atLobby = SceneManager.activeScene?.name == SceneNames.kLobby;
                for (var i = 0; i < (atLobby ? 30 : 1); i++) Frame();
                host.SaveScreenshot(screenshot);
                output.WriteLine("screenshot: " + screenshot);
            }
            return done ? 0 : 1;
        }
        finally
        {
            standIns?.Dispose();
            Intro.PutOnClothesState.stepStarted -= onStep;
            TracingReplayController.sink = null;
        }
    }
}
