/*
 * Drives QenSDKManager's rewarded video from preload to answer, with DesktopQenClient giving the
 * SDK's replies. Kit starts the lobby with chosen outcomes, waits for the SDK to initialise and
 * only then installs ChinaAdManager, so the recorded calls come from the test alone. A test
 * usually calls Preload to have a video ready, then Play, which collects the callback's value in
 * answers. Without a loaded video, or after repeated calls during a stuck one, a thirty-second
 * countdown earns the reward instead.
 */
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.sdk;

namespace Game.Tests.sdk;

/// <summary>The SDK's adverts through the desktop stand-in: preloading, the rewarded video's sequence and the tutorial's hold on interstitials.</summary>
public sealed class AdvertTests
{
    private sealed class Kit : IDisposable
    {
        public readonly HeadlessGame game;
        public readonly List<bool> answers = new();

        public Kit(Action<DesktopQenOutcomes>? outcomes = null)
        {
            game = HeadlessGame.Start(SceneNames.kLobby, _ =>
            {
                // Outcomes are set before the lobby starts, so they already hold for the SDK's
                // first calls.
                outcomes?.Invoke(DesktopQenClient.outcomes);
                // The lobby asks the manager at its start; this one asks nothing, so the test makes every query
            // (then the SDK's own manager is installed).
                AdUtils.SetManager(new NoAdManager());
            });
            Assert.True(game.StepUntil(() => sdk.IsINIT), "the SDK did not initialise");
            AdUtils.SetManager(new ChinaAdManager());
        }

        public QenSDKManager sdk => QenSDKManager.Instance!;
        public DesktopQenClient client => DesktopQenClient.current!;
        /// <summary>
        /// Counts calls recorded by the client, so a query shows here as soon as it is made, before
        /// its answer.
        /// </summary>
        public int queries => client.CallsOf(QenADManager.kHasLoadedVideo).Count;
        public int shows => client.CallsOf(QenADManager.kShowVideo).Count;

        public void Play()
        {
            sdk.PlayRewardAD(answers.Add);
            // Answers come on later frames, and a play first asks for the network state and then
            // shows the video, so one frame would not be enough.
            game.host.Step(3);
        }

        /// <summary>Loads a video through the manager the screens use.</summary>
        public void Preload()
        {
            var ads = new ChinaAdManager();
            // Reading the property is also what starts the load: the first read finds nothing, and
            // later reads turn true once the query is answered.
            Assert.False(ads.isVideoAdAvailable);
            Assert.True(game.StepUntil(() => ads.isVideoAdAvailable, 5));
        }

        public void Dispose() => game.Dispose();
    }

    [Fact]
    public void A_preload_that_never_loads_makes_five_queries_a_pause_apart_then_stops()
    {
        using var k = new Kit(o => o.advertCodes[QenADManager.kHasLoadedVideo] = 0);
        var times = new List<float>();
        Assert.False(k.sdk.GetIfVideoHave());
        // Fifteen seconds at sixty frames a second, long enough for a sixth query to show if the
        // preload did not stop.
        for (var frame = 0; frame < 60 * 15; frame++)
        {
            while (times.Count < k.queries) times.Add(Time.time);
            k.game.host.Step(1);
        }
        Assert.Equal(5, times.Count);
        // Each query follows the answer of the one before (a frame or two) by the pause.
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, QenSDKManager.kPreloadPauseSeconds, QenSDKManager.kPreloadPauseSeconds + 0.1f));
        // Both flags must be down after giving up, or the next question would be taken for one
        // during a running load.
        Assert.False(k.sdk._HasLoadedVideo || k.sdk.isLoadingVedio);
        // The next question starts another preload.
        k.sdk.GetIfVideoHave();
        Assert.Equal(6, k.queries);
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("-10", true)]
    [InlineData("1", true)]
    [InlineData("-1", false)]
    [InlineData("-", false)]
    [InlineData("", false)]
    public void The_network_state_decides_whether_a_loaded_video_plays(string state, bool plays)
    {
        // The codes 0, -10 and 1 let the video play; -1, a bare minus sign and an empty text count
        // as no network.
        using var k = new Kit(o => o.networkState = state);
        k.Preload();
        k.Play();
        Assert.True(k.game.StepUntil(() => k.answers.Count > 0, 2));
        Assert.Equal(new[] { plays }, k.answers);
        Assert.Equal(plays ? 1 : 0, k.shows);
        Assert.Equal(!plays, Toast.shown.Contains(QenSDKManager.kNoNetworkToast));
        if (!plays) return;
        // A watched video clears the loaded one and starts the next preload.
        Assert.False(k.sdk._HasLoadedVideo || k.sdk.isShowingVedio);
        // One query came from Preload and one from the preload that follows a watched video.
        Assert.Equal(2, k.queries);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(2, false)]
    [InlineData(null, true)]
    public void A_network_state_that_cannot_be_read_answers_false_once(int? code, bool toast)
    {
        // No code: an SDK without "getNetworkState".
        using var k = new Kit(o =>
        {
            // A code of -1 answers with the toast, while 2 answers false silently. With null, the
            // list leaves out getNetworkState but keeps the calls that initialising, logging in
            // and adverts need.
            if (code is { } c) o.networkStateCode = c;
            else o.supportedApis = new() { "setCallbackInitState", "setCallbackLoginState", QenADManager.kHasLoadedVideo, QenADManager.kShowVideo };
        });
        k.Preload();
        k.Play();
        // Extra frames give a second, unwanted answer time to appear.
        k.game.host.Step(10);
        Assert.Equal(new[] { false }, k.answers);
        Assert.Equal(toast, Toast.shown.Contains(QenSDKManager.kNoNetworkToast));
        Assert.Equal(0, k.shows);
        Assert.False(k.sdk.isShowingVedio);
    }

    [Fact]
    public void While_a_failed_video_still_shows_three_calls_answer_false_and_the_fourth_counts_down_to_the_reward()
    {
        // Code 0 makes the show call fail, which answers false but leaves isShowingVedio set; that
        // flag is what turns the next calls away.
        using var k = new Kit(o => o.advertCodes[QenADManager.kShowVideo] = 0);
        k.Preload();
        k.Play();
        Assert.Equal(new[] { false }, k.answers);
        Assert.True(k.sdk.isShowingVedio);
        for (var i = 0; i < 3; i++) k.Play();
        Assert.Equal(new[] { false, false, false, false }, k.answers);
        // The three calls turned away never reached the SDK.
        Assert.Equal(1, k.shows);

        k.Play();
        var box = GameTipControl.Instance!.box!;
        Assert.Equal("广告展示：30s \r\n（等待中...）", box._timeTxt!.text);
        // The countdown has not paid out at 30.5 seconds; the fifth answer comes within the second
        // after that.
        k.game.RunFor(30.5f);
        Assert.Equal(4, k.answers.Count);
        k.game.RunFor(1f);
        Assert.Equal(new[] { false, false, false, false, true }, k.answers);
        Assert.False(k.sdk.isShowingVedio);
        Assert.Equal(0, k.sdk.playRewardADCount);
    }

    [Fact]
    public void Without_a_loaded_video_the_countdown_earns_the_reward_and_a_call_during_a_query_answers_false()
    {
        using var k = new Kit(o => o.delaySeconds = 1);
        // Called directly rather than through Play, so no frame passes and the flags are read
        // while the query is still open.
        k.sdk.PlayRewardAD(k.answers.Add);
        Assert.True(k.sdk.isLoadingVedio);
        Assert.True(k.game.ui.IsShown("CountdownView"));
        // The one-second delay outlasts Play's three frames, so this call meets an open query and
        // is refused, while the first call's countdown runs on.
        k.Play();
        Assert.Equal(new[] { false }, k.answers);
        k.game.RunFor(31.5f);
        Assert.Equal(new[] { false, true }, k.answers);
        Assert.Equal(0, k.shows);
    }

    [Fact]
    public void The_tutorial_holds_interstitials_back_and_the_edition_without_adverts_answers_false_at_once()
    {
        using var k = new Kit();
        // Setting null clears the manager, and the next GetManager supplies a ChinaAdManager.
        Assert.IsType<ChinaAdManager>(new Func<IAdManager>(() => { AdUtils.SetManager(null); return AdUtils.GetManager(); })());
        var sdkManager = SdkManager.Instance!;
        Assert.False(sdkManager.StopShowInterstitialAd);
        SceneManager.LoadScene(SceneNames.kLocalTutorial);
        k.game.host.Step(2);
        Assert.True(sdkManager.StopShowInterstitialAd);
        SceneManager.LoadScene(SceneNames.kLobby);
        k.game.host.Step(2);
        Assert.False(sdkManager.StopShowInterstitialAd);

        var none = new NoAdManager();
        var answers = new List<bool>();
        // No frame is stepped before the answers are read, so both callbacks must run inside the
        // call.
        none.playVideoAd(answers.Add);
        none.playInsertedAd(answers.Add);
        Assert.Equal(new[] { false, false }, answers);
        Assert.False(none.isVideoAdAllowed || none.isVideoAdAvailable || none.isInsertedAdAllowed || none.isInsertedAdAvailable);
    }
}
