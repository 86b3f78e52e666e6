/*
 * Runs QenSDKManager in a headless game against a desktop client whose outcomes each test can
 * change. The outcomes have to be set while the game starts, since the manager initialises then;
 * Start does this and runs two steps before the test goes on. Results are read from the client's
 * recorded calls, from the log and from the manager's own properties. The last test also follows
 * the return to the entry scene, with its effect on the consent tick and the stored lives.
 */
using Engine;
using Game.core;
using Game.family;
using Game.sdk;

namespace Game.Tests.sdk;

/// <summary>The game-side SDK manager: its copies, the jumps, the store channel's table and the return to the start.</summary>
public sealed class QenSDKManagerTests
{
    /// <summary>
    /// The outcomes are changed inside the callback handed to the game's start; changing them after
    /// this returns would be too late for the initialisation.
    /// </summary>
    private static HeadlessGame Start(Action<DesktopQenOutcomes>? outcomes = null)
    {
        var game = HeadlessGame.Start(SceneNames.kLobby, _ => outcomes?.Invoke(DesktopQenClient.outcomes));
        game.host.Step(2);
        return game;
    }

    /// <summary>
    /// Counts the recorded calls afresh at each use, so a test can compare before and after.
    /// </summary>
    private static int Adaptations => DesktopQenClient.current!.CallsOf("adaptCutout").Count;

    [Fact]
    public void A_second_copy_adapts_the_screen_once_and_goes_and_the_kept_one_adapts_on_the_scene_change()
    {
        using var game = Start();
        var kept = QenSDKManager.Instance;
        // A scene that holds just a second manager, so loading it produces both the duplicate and
        // the scene change.
        SceneManager.Register("with copy", () => new GameObject("copy").AddComponent<QenSDKManager>());
        var before = Adaptations;
        SceneManager.LoadScene("with copy");
        game.host.Step(2);
        // One call comes from the copy and one from the kept manager reacting to the new scene.
        Assert.Equal(before + 2, Adaptations);
        Assert.Same(kept, QenSDKManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<QenSDKManager>());
        Assert.True(game.logs.Contains("重复加载：QenSDKManager"));
        // The copy registered nothing of its own.
        Assert.Single(DesktopQenClient.current!.CallsOf("setCallbackInitState"));
    }

    [Fact]
    public void A_failed_initialisation_leaves_the_SDK_uninitialised_and_the_jump_only_logs()
    {
        using var game = Start(o => o.initCode = -1);
        Assert.False(QenSDKManager.Instance!.IsINIT);
        Assert.True(game.logs.Contains("Qen初始化：失败"));
        // The login callback is registered after a successful initialisation, so its absence shows
        // that the start-up stopped there.
        Assert.Empty(DesktopQenClient.current!.CallsOf("setCallbackLoginState"));
        QenSDKManager.Instance.Perform("page-1");
        Assert.True(game.logs.Contains("通用跳转：page-1"));
        Assert.True(game.logs.Contains("SDK未初始化"));
        // The jump writes its log line and ends before it reaches the client.
        Assert.Empty(DesktopQenClient.current.CallsOf("VeskDorn_perform"));
    }

    /// <summary>
    /// A null onlyApi leaves the list of supported calls alone, so the code decides: 1 logs the
    /// page's key and -2 logs failure. In the third row the list lacks the jump, so the code 1 is
    /// never used.
    /// </summary>
    [Theory]
    [InlineData(null, 1, "{\"key\":\"page-1\"}")]
    [InlineData(null, -2, "VeskDorn_perform : 操作失败或取消")]
    [InlineData("setCallbackInitState", 1, "SDK不支持通用跳转")]
    public void The_jump_into_the_game_box_app(string? onlyApi, int code, string logged)
    {
        using var game = Start(o =>
        {
            o.performCode = code;
            if (onlyApi is not null) o.supportedApis = new() { onlyApi, "setCallbackLoginState", "adaptCutout" };
        });
        QenSDKManager.Instance!.Perform("page-1");
        // The steps let an answer that arrives on a later frame reach the log before it is read.
        game.host.Step(2);
        Assert.True(game.logs.Contains(logged));
    }

    /// <summary>
    /// With the call supported, 1 is success and 0 is failure or cancelling. Without it the manager
    /// logs its own jump to the store instead, whatever code was set.
    /// </summary>
    [Theory]
    [InlineData(true, 1, "taptap_updateGame : 操作成功")]
    [InlineData(true, 0, "taptap_updateGame : 操作失败或取消")]
    [InlineData(false, 1, "SDK跳转到TapTap更新")]
    public void The_outside_store_update(bool supported, int code, string logged)
    {
        using var game = Start(o =>
        {
            o.storeUpdateCode = code;
            if (!supported) o.supportedApis = new() { "setCallbackInitState", "setCallbackLoginState" };
        });
        QenSDKManager.Instance!.TapTapUpdate();
        game.host.Step(2);
        Assert.True(game.logs.Contains(logged));
    }

    /// <summary>
    /// Names the cases for the test rows; the switch in the test turns them into ids at run time.
    /// </summary>
    public enum EGameId { GameBox, SecondStore, OutsideStore, Other, None, NoRecord }

    /// <summary>
    /// An unknown id, an empty id and a missing record share one result: channel "nofound" and the
    /// same forum as the game box.
    /// </summary>
    [Theory]
    [InlineData(EGameId.GameBox, "VeskDorn", false, QenSDKManager.kDefaultForumId)]
    [InlineData(EGameId.SecondStore, "Morrow", false, QenSDKManager.kDefaultSecondStoreForumId)]
    [InlineData(EGameId.OutsideStore, "taptap", true, QenSDKManager.kDefaultOutsideStoreForumId)]
    [InlineData(EGameId.Other, "nofound", false, QenSDKManager.kDefaultForumId)]
    [InlineData(EGameId.None, "nofound", false, QenSDKManager.kDefaultForumId)]
    [InlineData(EGameId.NoRecord, "nofound", false, QenSDKManager.kDefaultForumId)]
    public void The_platform_game_id_names_the_channel_and_the_forum(EGameId id, string channel, bool store, string forum)
    {
        using var game = Start(o =>
        {
            o.platformGameId = id switch
            {
                EGameId.GameBox => QenSDKManager.gameBoxGameId,
                EGameId.SecondStore => QenSDKManager.secondStoreGameId,
                EGameId.OutsideStore => QenSDKManager.outsideStoreGameId,
                EGameId.Other => "1374740944131310",
                _ => "",
            };
            // None and NoRecord both have an empty id, but here the platform call is unsupported
            // as well. The check at the end still expects getPlatformInfo to be recorded once.
            if (id == EGameId.NoRecord) o.supportedApis = new() { "setCallbackInitState" };
        });
        var m = QenSDKManager.Instance!;
        // Reads three properties in a row, so the single call counted below shows that the record
        // is kept between them.
        Assert.Equal((channel, store, forum), (m.GetChannel, m.IsTapTap, m.GoForum));
        // The platform record is asked for once per run.
        Assert.Single(DesktopQenClient.current!.CallsOf("getPlatformInfo"));
    }

    [Fact]
    public void The_return_to_the_start_asks_for_consent_again_and_reloads_the_users_played_lives()
    {
        using var game = Start();
        // The key is the user's uid followed by "_playedLifeKeys", so this entry belongs to q2 and
        // not to q1.
        PlayerPrefs.SetString("q2_playedLifeKeys", "{\"keys\":[{\"playerId\":5,\"serverId\":\"s\",\"lineageId\":\"l\"}]}");
        QenManager.QenUser = new QenUser { uid = "q1" };
        // Looks at the records while q1, who has none stored, is the user; the later result can
        // then come just from a reload.
        Assert.Null(LocalRecordsManager.instance.lifeKeys);
        GlobalSettingsManager.instance.checkTogglePolicy = true;
        QenManager.QenUser = new QenUser { uid = "q2" };
        QenSDKManager.Instance!.BackToEntry();
        // Checked before any step is run, so the reload and the cleared consent happen inside
        // BackToEntry itself. The scene changes with the step that follows.
        Assert.Equal(5, Assert.Single(LocalRecordsManager.instance.lifeKeys!).playerId);
        Assert.False(GlobalSettingsManager.instance.checkTogglePolicy);
        game.host.Step();
        Assert.Equal(QenSDKManager.kEntryScene, game.scene);
        Assert.True(game.logs.Contains("回到开始界面"));
    }
}
