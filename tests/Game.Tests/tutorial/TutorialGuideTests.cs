using System.Numerics;
using Engine;
using Game.core;
using Game.@interface;
using Game.tutorial;
using Game.world;

namespace Game.Tests.tutorial;

/// <summary>The guide's texts, its reading of stone descriptions and its search among the packed tutorial stones.</summary>
public sealed class TutorialGuideTests
{
    private const string kStone = "1800", kFinalStone = "1801";

    /// <summary>A world with the own player, a guide and a notice panel that only queues (its routine never runs).</summary>
    private sealed class Guided : IDisposable
    {
        public readonly TutorialWorld world;
        public readonly PlayerController? self;
        public readonly InGameNotificationController notices;
        public readonly TutorialGuideController guide;

        /// <summary>The own player on the cell (none without one), and the stones laid around.</summary>
        public Guided((int x, int y)? at, params (string id, int x, int y)[] stones)
        {
            world = new TutorialWorld();
            if (at is { } cell) self = world.Spawn(1, cell.x, cell.y);
            foreach (var s in stones) world.Put(s.id, s.x, s.y);
            var panel = new GameObject("Notices");
            panel.SetActive(false);
            notices = panel.AddComponent<InGameNotificationController>();
            notices.enabled = false;
            GlobalSettingsManager.instance.tutorialMode = true;
            guide = new GameObject("Guide").AddComponent<TutorialGuideController>();
            guide.Initialize(world.map, notices);
        }

        /// <summary>Each queued notice as its text, and "@x,y" when it has its sound.</summary>
        public List<string> Queued() => notices.pending
            .Select(m => m.message + (m.hasSound ? $" @{m.soundPos.X},{m.soundPos.Y}" : "")).ToList();

        public void WalkTo(int x, int y)
        {
            world.producer.MoveToTile(self!, new Vector2(x, y));
            Assert.True(world.host.RunUntil(() => self!.position == new Vector2(x, y), 60 * 10));
        }

        public void Dispose() => world.Dispose();
    }

    private static string Text(int index) => new TutorialContents().Get(index)!;

    [Fact]
    public void The_contents_hold_thirty_texts_in_order_and_answer_none_for_an_index_without_one()
    {
        var contents = new TutorialContents();
        Assert.Equal([1, 2, 3, 4, 5, 6, 601, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 1901, 1902, 20, 21, 22, 23, 24, 25, 26, 27],
            contents.m_sources.Select(e => e.index));
        Assert.StartsWith("Getting hungry? Swipe down", contents.Get(601));
        Assert.Equal("Hmm, I wonder if there is a way out of here...?", contents.Get(27));
        Assert.Null(contents.Get(28));
        Assert.Null(contents.Get(0));
    }

    [Theory]
    [InlineData("Marker Stone#tutorial 1", true, 1, false)]
    [InlineData("Marker Stone#tutorial 2 done", true, 2, true)]
    [InlineData("done: tutorial 601", true, 601, true)]
    [InlineData("tutorial 7, then tutorial 8", true, 7, false)]
    [InlineData("tutorial 0", true, 0, false)]
    [InlineData("Marker Stone#tutorial1", false, -1, false)]
    [InlineData("Marker Stone#tutorials 3", false, -1, false)]
    [InlineData("Tutorial 3", false, -1, false)]
    [InlineData("tutorial \u0663", false, -1, false)]
    [InlineData("tutorial 99999999999", false, -1, false)]
    [InlineData("Marker Stone", false, -1, false)]
    public void A_description_makes_a_stone_only_with_the_word_a_blank_and_digits(string description, bool stone, int index, bool final)
    {
        Assert.Equal(stone, TutorialGuideController.TryReadStone(description, out var read, out var isFinal));
        Assert.Equal((index, final), (read, isFinal));
    }

    public static TheoryData<(string id, int x, int y)[], int> Searches => new()
    {
        // Within reach, the nearer stone wins though it is visited later.
        { [(kStone, 3, 3), (kFinalStone, 0, 2)], 2 },
        { [(kStone, 1, 1), (kFinalStone, 0, -3)], 1 },
        // Equally near: the lower row, then the one further left.
        { [(kFinalStone, 0, 2), (kStone, 0, -2)], 1 },
        { [(kStone, 2, 0), (kFinalStone, -2, 0)], 2 },
        // The square reaches 4 cells each way, corners too; beyond it there is no stone.
        { [(kStone, 4, -4)], 1 },
        { [(kStone, 5, 0), (kFinalStone, 0, 5)], -1 },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_nearest_stone_within_four_cells_is_chosen((string id, int x, int y)[] stones, int expected)
    {
        using var g = new Guided((0, 0), stones);
        g.world.host.Step();
        Assert.Equal(expected, g.guide.index);
        // Only the final stone (index 2) ends tutorial mode.
        Assert.Equal(expected != 2, GlobalSettingsManager.instance.tutorialMode);
    }

    [Fact]
    public void A_stone_shows_its_text_once_while_nearest_and_again_silently_after_the_player_left_every_stone()
    {
        using var g = new Guided((0, 0), (kStone, 2, 0));
        g.world.host.Step(30);
        Assert.Equal([Text(1) + " @2,0"], g.Queued());
        Assert.Equal([1], g.guide.playedIndices);

        g.WalkTo(-5, 0);
        g.world.host.Step(15);
        g.WalkTo(0, 0);
        g.world.host.Step(15);
        // Leaving queues a notice without text (the panel drops it); back again, the text comes without its sound.
        Assert.Equal([Text(1) + " @2,0", " @0,0", Text(1)], g.Queued());
        Assert.Equal([1, -1], g.guide.playedIndices);
        Assert.True(GlobalSettingsManager.instance.tutorialMode);
    }

    [Fact]
    public void Without_an_own_player_nothing_is_sought_and_the_handler_skips_its_first_index_records_a_textless_one_and_ends_tutorial_mode_at_a_final_one()
    {
        using var g = new Guided(null);
        g.world.host.Step(10);
        Assert.Equal(0, g.guide.index);
        Assert.Empty(g.Queued());

        g.guide.OnCloseToTutorialStone(0, false, new Vector2Int(1, 1));
        Assert.Empty(g.Queued());
        Assert.Empty(g.guide.playedIndices);

        g.guide.OnCloseToTutorialStone(28, false, new Vector2Int(3, 4));
        g.guide.OnCloseToTutorialStone(28, true, new Vector2Int(3, 4));
        Assert.Equal(28, g.guide.index);
        Assert.Equal([28], g.guide.playedIndices);
        Assert.True(GlobalSettingsManager.instance.tutorialMode);

        g.guide.OnCloseToTutorialStone(99, true, new Vector2Int(5, 5));
        Assert.Equal([" @3,4", " @5,5"], g.Queued());
        Assert.False(GlobalSettingsManager.instance.tutorialMode);
        Assert.Equal(0, PlayerPrefs.GetInt(GlobalSettingsManager.kEnterTutorialModeTag, -1));
        Assert.All(g.notices.pending, m => Assert.Equal((0f, TutorialGuideController.kMaxShowSeconds), (m.minShowSeconds, m.maxShowSeconds)));
    }
}
