using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using Testing;

namespace Game.Tests.lobby;

/// <summary>The play cooldown: the wait from recent public games, its countdown on the lobby's play button and its format.</summary>
public sealed class PlayCooldownTests
{
    private static readonly DateTime kNow = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private sealed class Clock : ITimeProvider
    {
        public DateTime Now { get; set; } = kNow;
    }

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 601 }, 0)]
    [InlineData(new[] { 600 }, 0)]
    [InlineData(new[] { 10 }, 20)]
    [InlineData(new[] { 100, 50 }, 20)]
    [InlineData(new[] { 400, 300, 10 }, 0)]
    [InlineData(new[] { 500, 450, 400, 300, 10 }, 150)]
    [InlineData(new[] { 599, 590, 580, 570 }, 1)]
    public void TheWaitGrowsWithRecentGamesAndCountsFromTheOldest(int[] secondsAgo, int wait)
    {
        var cooldown = new ProgressiveCooldown(new Clock());
        cooldown.Init(LobbyUIController.kFallbackCooldownTimes);
        cooldown.Times = secondsAgo.Select(s => kNow.AddSeconds(-s)).ToArray();
        Assert.Equal(wait, cooldown.WaitTime());
        Assert.True(cooldown.Times.Length <= 4);
    }

    [Fact]
    public void NoProgressionMeansNoWaitAndDroppedUsesAreAnnounced()
    {
        var clock = new Clock();
        var cooldown = new ProgressiveCooldown(clock);
        cooldown.Init(Array.Empty<int>());
        cooldown.Times = new[] { kNow.AddSeconds(-1) };
        Assert.Equal(0, cooldown.WaitTime());

        var changes = 0;
        cooldown.Init(new[] { 30, 120 });
        cooldown.onUsageTimesChanged.AddListener(() => changes++);
        cooldown.Times = new[] { kNow.AddSeconds(-5) };
        Assert.Equal(0, changes);
        clock.Now = kNow.AddSeconds(115);
        Assert.Equal(0, cooldown.WaitTime());
        Assert.Equal(1, changes);
        Assert.Empty(cooldown.Times);
    }

    [Theory]
    [InlineData(20, "0:20")]
    [InlineData(125, "2:05")]
    [InlineData(600, "10:00")]
    public void TheTimeLeftIsMinutesAndTwoDigitSeconds(int seconds, string text) => Assert.Equal(text, CooldownButton.FormatTime(seconds));

    /// <summary>The lobby with public games played at the given seconds before the clock's time.</summary>
    private static HeadlessGame Lobby(Clock clock, params int[] secondsAgo) => HeadlessGame.Start(SceneNames.kLobby, _ =>
    {
        for (var i = 0; i < secondsAgo.Length; i++)
            PlayerPrefs.SetString(GameStatisticsManager.kPublicGamesBaseTag + i, kNow.AddSeconds(-secondsAgo[i]).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
        LobbyUIController.cooldownClock = clock;
        GlobalSettingsManager.instance.tutorialMode = true;
    });

    [Fact]
    public void OneGameTenSecondsAgoHoldsThePlayButtonForTwentySeconds()
    {
        using var game = Lobby(new Clock(), 10);
        var play = game.ui.Get<Button>("PlayButton");
        Assert.False(play.interactable);
        Assert.True(game.StepUntil(() => game.ui.IsShown("CooldownText")));
        Assert.Equal("0:20", game.ui.TextOf("CooldownText"));
        game.ui.Click("PlayButton");
        Assert.Equal(SceneNames.kLobby, game.scene);

        game.RunFor(19.2f);
        Assert.Equal("0:01", game.ui.TextOf("CooldownText"));
        Assert.False(play.interactable);
        game.RunFor(1);
        Assert.True(play.interactable);
        Assert.False(game.ui.IsShown("CooldownText"));
    }

    [Fact]
    public void ThreeGamesTheOldest400SecondsAgoLeaveThePlayButtonFree()
    {
        using var game = Lobby(new Clock(), 400, 200, 100);
        var play = game.ui.Get<Button>("PlayButton");
        Assert.True(game.StepUntil(() => play.interactable));
        Assert.False(game.ui.IsShown("CooldownText"));
    }
}
