using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;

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

    /// <summary>Public games played at the given seconds before the clock's time, the lobby's cooldown on that clock.</summary>
    private static void PlayedAgo(Clock clock, int[] secondsAgo)
    {
        for (var i = 0; i < secondsAgo.Length; i++)
            PlayerPrefs.SetString(GameStatisticsManager.kPublicGamesBaseTag + i, kNow.AddSeconds(-secondsAgo[i]).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
        LobbyUIController.cooldownClock = clock;
        GlobalSettingsManager.instance.tutorialMode = true;
    }

    /// <summary>The lobby with public games played at the given seconds before the clock's time.</summary>
    private static HeadlessGame Lobby(Clock clock, params int[] secondsAgo) => HeadlessGame.Start(SceneNames.kLobby, _ => PlayedAgo(clock, secondsAgo));

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 10 })]
    public void ThePlayButtonIsHeldFromTheLobbysFirstFrameUntilTheCooldownIsApplied(int[] secondsAgo)
    {
        using var game = new HeadlessGame();
        PlayedAgo(new Clock(), secondsAgo);
        game.host.Boot(SceneNames.kLobby);
        Assert.True(game.host.RunUntil(() => game.scene == SceneNames.kLobby, 10));
        var lobby = EngineObject.FindObjectOfType<LobbyUIController>()!;
        var play = game.ui.Get<Button>("PlayButton");
        // The frame that loaded the lobby has ended: its screen is drawn, its Start has not run yet.
        Assert.Null(lobby.playCooldown);
        Assert.False(play.interactable, "the play button was usable before the cooldown applied");
        Assert.False(game.ui.IsShown("CooldownText"));

        Assert.True(game.host.RunUntil(() => lobby.playCooldown is not null, 10));
        Assert.Equal(secondsAgo.Length == 0, play.interactable);
        Assert.Equal(secondsAgo.Length > 0, game.ui.IsShown("CooldownText"));
    }

    /// <summary>
    /// The lobby against the configuration stand-in that the app and the tools serve themselves from: one game
    /// 20 s ago, and five games in 88 s (each 22 s after the last, the newest 20 s ago), both hold the play button.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20 }, "0:10")]
    [InlineData(new[] { 108, 86, 64, 42, 20 }, "2:34")]
    public void TheConfigurationStandInsProgressionHoldsThePlayButtonAfterRecentGames(int[] secondsAgo, string shown)
    {
        using var config = new ConfigServiceStub();
        using var game = Lobby(new Clock(), secondsAgo);
        ConfigManager.configHost = config.host;
        var manager = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        Assert.True(game.StepUntil(() => manager.ready, LobbyKit.kWait));
        // The lobby again, now that the configuration is there.
        var before = EngineObject.FindObjectOfType<LobbyUIController>();
        SceneManager.LoadScene(SceneNames.kLobby);
        Assert.True(game.StepUntil(() => EngineObject.FindObjectOfType<LobbyUIController>() is { startFinished: true } lobby && lobby != before, LobbyKit.kWait));
        Assert.False(game.ui.Get<Button>("PlayButton").interactable);
        Assert.Equal(shown, game.ui.TextOf("CooldownText"));
    }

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
