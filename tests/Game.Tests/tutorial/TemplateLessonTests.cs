using System.Numerics;
using Engine;
using Game.core;
using Game.tutorial;
using Game.world;
using Template = Game.tutorial.LocalTutorial.Lessons.TemplateLesson;

namespace Game.Tests.tutorial;

/// <summary>The template lesson on the tutorial scene: its scripted chain played by the lesson driver, and its sandbox.</summary>
public sealed class TemplateLessonTests
{
    private const int kChainFrames = 60 * 60 * 4;

    /// <summary>Counts the whole-map records handed over.</summary>
    private sealed class MapCountingReplay : ReplayController
    {
        public static int maps;

        public override void RecvMapChunkUpdate(MapChunkUpdate change)
        {
            maps++;
            base.RecvMapChunkUpdate(change);
        }
    }

    private static (HeadlessGame game, LocalTutorial.Manager manager, LessonDriver driver) Enter(LocalTutorial.LessonKind lesson)
    {
        MapCountingReplay.maps = 0;
        var game = new HeadlessGame();
        game.Load(SceneNames.kLocalTutorial, _ =>
        {
            // The operator the display's ticker asks stays on a closed loopback port: no outside name is looked up.
            PaasUrl.DomainHead = "http://127.0.0.1:" + StubWebServer.FreePort();
            SceneManager.Register(SceneNames.kLocalTutorial, () => LocalTutorial.Build<MapCountingReplay>(lesson));
        });
        LessonDriver? driver = null;
        Assert.True(game.host.RunUntil(() => (driver = LessonDriver.ForScene(game.host)) != null, 10), "the tutorial's manager never came");
        var manager = EngineObject.FindObjectOfType<LocalTutorial.Manager>()!;
        Assert.True(game.host.RunUntil(() => manager.lesson!.currentState != null && PlayerManager.singleton?.selfPlayer is { isMoving: false }, 60));
        return (game, manager, driver!);
    }

    private static PlayerController Self => PlayerManager.singleton!.selfPlayer!;

    [Fact]
    public void The_chain_teaches_state_by_state_and_ends_on_its_caption_and_black_without_leaving_the_scene()
    {
        var (game, manager, driver) = Enter(Template.chain);
        using var _ = game;
        GlobalSettingsManager.instance.tutorialMode = true;
        var canvas = manager.lesson!.ui!;
        var states = new List<string>();
        var seen = new Dictionary<string, string>();
        LessonState? last = null;
        var done = driver.PlayUntil(() =>
        {
            var state = manager.lesson.currentState;
            if (!ReferenceEquals(state, last) && state != null)
            {
                // What the state before left behind, read as the next one begins.
                if (last is Template.BasketUsageState usage)
                {
                    var cell = usage.m_dropBasketTarget;
                    seen["basket"] = $"{RecordingReplay.Content(EngineObject.FindObjectOfType<WorldMap>()!.GetObject(cell.x, cell.y))} hand {RecordingReplay.Content(Self.heldObject)}";
                }
                if (state is Template.CreateBasketState) seen["food"] = $"{Self.foodStore} hand {RecordingReplay.Content(Self.heldObject)}";
                states.Add((last = state).GetType().Name);
            }
            return canvas.title?.text == Template.kCompleteText && canvas.blackness >= 1;
        }, kChainFrames);
        Assert.True(done, $"stalled in {last?.GetType().Name} waiting {driver.waiting}");

        Assert.Equal(["MovePlayerState", "EatCarrotState", "CreateBasketState", "UseBasketState", "BasketUsageState", "UseClothesState", "UseBackpackState"], states);
        // The carrot eaten: its food value and two more on the full store of a spawn.
        Assert.Equal("25 hand none", seen["food"]);
        // Dropped below the player: the basket with the carrot it was swapped and the stone put back in.
        Assert.Equal("292,402,34 hand none", seen["basket"]);
        // The carrot came back out of the worn backpack, which stays on with the emptied entry left in it.
        Assert.Equal("402", RecordingReplay.Content(Self.heldObject));
        Assert.Equal("198,0", RecordingReplay.Content(Self.clothing!.GetWearable(ChangeProducer.kBackpackSlot)));
        Assert.True(canvas.gameObject.activeSelf);
        Assert.Equal(SceneNames.kLocalTutorial, game.scene);
        Assert.True(GlobalSettingsManager.instance.tutorialMode);
        Assert.Equal(1, MapCountingReplay.maps);
    }

    [Fact]
    public void The_sandbox_loads_its_map_once_and_walks_to_tapped_cells_while_taps_on_objects_do_nothing()
    {
        var (game, manager, driver) = Enter(Template.sandbox);
        using var _ = game;
        Assert.IsType<Template.BabyState>(manager.lesson!.currentState);
        Assert.True(game.host.RunUntil(() => Self.position == Template.BabyState.kStart, 10), $"at {Self.position}");
        Assert.Equal(Template.kPlayerAge, (int)Self.age);
        Assert.Equal(GameItemHelpers.GetDisplayIdFromGenderAndSkinTone(HumanGender.Female, SkinTone.Medium), Self.objectId);

        foreach (var cell in new[] { new Vector2(-1, 1), new Vector2(2, -2), new Vector2(-1, 3) })
        {
            driver.Play(cell);
            Assert.True(game.host.RunUntil(() => Self.position == cell, 60 * 10), $"never reached {cell}, at {Self.position}");
        }

        var producer = manager.changeProducer!;
        ObjectController? stone = null;
        producer.SpawnObjectAsync(GameItem.Stone, new Vector2(1, 3)).Done(o => stone = o);
        Assert.True(game.host.RunUntil(() => stone != null, 30));
        driver.Play(LessonDriver.ObjectPoint(stone!));
        game.host.Step(60);
        Assert.Null(Self.heldObject);
        Assert.Equal(new Vector2(-1, 3), Self.position);
        Assert.Same(stone, EngineObject.FindObjectOfType<WorldMap>()!.GetObject(1, 3));
        Assert.Equal(1, MapCountingReplay.maps);
    }
}
