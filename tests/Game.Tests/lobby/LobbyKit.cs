using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;

namespace Game.Tests.lobby;

/// <summary>A ping that has its answer at once.</summary>
internal sealed class FixedPing : IPingOperation
{
    public FixedPing(int time) => this.time = time;
    public bool isDone => true;
    public int time { get; }
}

/// <summary>
/// The game booted in the lobby against the head and extra-information stubs, signed in, in English, with
/// the tutorial mode as given and each host's ping from <see cref="pings"/> (100 ms for the others).
/// </summary>
internal sealed class LobbyKit : IDisposable
{
    public readonly HeadServiceStub head = new();
    public readonly ExtraInfoStub extra = new();
    public readonly OperatorServiceStub op = new();
    public readonly Dictionary<string, int> pings = new();
    public readonly HeadlessGame game;
    public int refreshes;

    /// <summary>Real seconds a wait on the stand-ins may take on a loaded machine.</summary>
    public const double kWait = 30;

    /// <summary>
    /// The client's data version as a new run reads it from the packed resources. Not the version of the run
    /// that is current: a server list is filled before the kit's game starts, while the engine's current run is
    /// still the last test's, which may have set another version; its servers would then all read as of
    /// another version, and no row could be chosen.
    /// </summary>
    public static string current => VersionManager.DataVersionIn(HeadlessGame.packedAssetsPath).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public LobbyKit(Action<LobbyKit>? list = null, bool tutorial = false, string language = "en", Action? setUp = null)
    {
        list?.Invoke(this);
        game = HeadlessGame.Start(SceneNames.kLobby, _ =>
        {
            HeadUrl.bases = head.bases;
            PaasUrl.DomainHead = op.baseUrl;
            // The services the lobby asks at its start stay on loopback, where nothing answers: no name is looked up.
            var closed = "http://127.0.0.1:" + StubWebServer.FreePort();
            PrivateServerUrl.root = closed;
            PrivateServerUrl.hosts = new[] { closed };
            AccountManager.userUid = "u1";
            GlobalSettingsManager.instance.firstLanguage = language;
            GlobalSettingsManager.instance.tutorialMode = tutorial;
            NetworkUtils.pingFactory = ip => new FixedPing(pings.TryGetValue(ip, out var t) ? t : 100);
            // The lobby's own road, without the Extra Food panel that the SDK's adverts put before a game.
            Game.sdk.AdUtils.SetManager(new Game.sdk.NoAdManager());
            setUp?.Invoke();
            AccountManager.singleton!.Accept("pw", new GameConfig());
            GameServerManager.singleton!.refreshedEvent.AddListener(() => refreshes++);
        });
        Assert.True(game.StepUntil(() => lobby.startFinished && refreshes > 0, kWait), "the lobby did not start with a list");
    }

    public LobbyUIController lobby => EngineObject.FindObjectOfType<LobbyUIController>()!;
    public GameServerManager manager => GameServerManager.singleton!;
    public GameServerBrowserUIController browser => lobby.gameServerBrowser!;

    /// <summary>Presses play and waits until the browser shows a row per listed server.</summary>
    public GameServerBrowserUIController OpenBrowser()
    {
        // Opening asks for a fresh list; its reply re-lays the rows, so a click waits until it is in.
        var seen = refreshes;
        game.ui.Click("PlayButton");
        Assert.True(game.StepUntil(() => lobby.gameServerBrowser is { } b && b.gameObject.activeSelf && refreshes > seen
            && b.rows.Count == (manager.serverList?.Length ?? 0), kWait));
        Settle();
        return browser;
    }

    /// <summary>Steps until the browser has shown a newer list than now.</summary>
    public void NextList()
    {
        var seen = refreshes;
        Assert.True(game.StepUntil(() => refreshes > seen, kWait), "no new list");
        Settle();
    }

    /// <summary>
    /// Steps until no request has been under way for a spell of engine time, then lays out, so the clicks that
    /// follow meet rows laid out from the last list (one that comes in later keeps the choice all the same). The
    /// wait is on the client's requests, not on the stand-in's count of lists: a list request the client gave
    /// up on its time-out (engine time, which headless frames run through fast) is counted there but never answered.
    /// </summary>
    private void Settle()
    {
        Assert.True(game.StepUntilQuiet(seconds: kWait), "a request stayed under way: " + string.Join(" | ", game.logs.entries.TakeLast(8).Select(e => e.message)));
        game.host.Step(2);
    }

    /// <summary>What a row's toggle was and where it stood against where a click aimed, with the last log lines: why a choice did not take.</summary>
    public string ToggleState(Toggle toggle, System.Numerics.Vector2 aimedAt)
        => $"the toggle alive {EngineObject.IsAlive(toggle)}, shown {toggle.isActiveAndEnabled}, usable {toggle.interactable}, on {toggle.isOn}, "
            + $"aimed at {aimedAt}, now at {toggle.Rect().screenRect.center}; {browser.rows.Count} rows, {refreshes} lists; "
            + string.Join(" | ", game.logs.entries.TakeLast(12).Select(e => e.message));

    public GameServerInfoRowController Row(string name) => browser.rows.Single(r => GameServerInfoRowController.NameOf(r.server!) == name);

    public void Dispose()
    {
        game.Dispose();
        head.Dispose();
        extra.Dispose();
        op.Dispose();
    }
}
