using Engine;
using Game.core;
using Game.family;
using Game.lobby;

namespace Game.Tests.family;

/// <summary>The lobby booted headless against the lineage and head stand-ins, with own lives stored for the user.</summary>
internal sealed class FamilyKit : IDisposable
{
    public const double kWait = 30;
    public const string kServerName = "本地服务器";
    public readonly LineageStub lineage = new();
    public readonly HeadServiceStub head = new();
    public readonly OperatorServiceStub op = new();
    public readonly HeadlessGame game;
    public static string serverId => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(kServerName));

    /// <param name="ownLives">The player ids of the stored own lives, oldest first.</param>
    /// <param name="screen">The window's size in pixels from the start (the headless host's own when none).</param>
    public FamilyKit(int[] ownLives, Action<FamilyKit>? family = null, Action? setUp = null, (int width, int height)? screen = null)
    {
        head.serverList.Add(new(kServerName, 7000, version: Game.Tests.lobby.LobbyKit.current, observe: 1, maxObservers: 10));
        if (family is null) lineage.AddLocalFamily(serverId);
        else family(this);
        game = HeadlessGame.Start(SceneNames.kLobby, g =>
        {
            if (screen is { } size) (g.host.headlessPlatform.screenWidth, g.host.headlessPlatform.screenHeight) = size;
            HeadUrl.bases = head.bases;
            PaasUrl.DomainHead = op.baseUrl;
            LineageUrl.defaultBase = lineage.baseUrl;
            LineageUrl.bases = new Dictionary<string, string> { [LineageStub.kLocalLineageId] = lineage.baseUrl };
            AccountManager.userUid = "u1";
            GlobalSettingsManager.instance.firstLanguage = "en";
            GlobalSettingsManager.instance.tutorialMode = false;
            foreach (var id in ownLives) LocalRecordsManager.instance.AddLifeKey(id, serverId, LineageStub.kLocalLineageId);
            setUp?.Invoke();
            AccountManager.singleton!.Accept("pw", new GameConfig());
        });
        Assert.True(game.StepUntil(() => lobby.startFinished, kWait), "the lobby did not start");
    }

    public LobbyUIController lobby => EngineObject.FindObjectOfType<LobbyUIController>()!;
    public LineageUIController tree => lobby.lineageController!;

    /// <summary>
    /// Steps until no request has been under way for a spell of engine time, so every reply has come in and
    /// every request it caused has been made and answered.
    /// </summary>
    public void Settle()
    {
        Assert.True(game.StepUntilQuiet(quietSeconds: 0.6f, seconds: kWait), $"requests still under way: {Game.core.WebRequest.underWay}");
        game.host.Step(3);
    }

    /// <summary>Scrolls the tree so the row of a generation is in view.</summary>
    public void ShowRow(int generation)
    {
        var rows = tree.rows.ToList();
        var i = rows.FindIndex(r => r.generation == generation);
        tree.scrollRect!.verticalNormalizedPosition = rows.Count <= 1 ? 1 : 1 - (float)i / (rows.Count - 1);
        game.host.Step(2);
    }

    /// <summary>Each row's generation with its cards' player ids, top to bottom.</summary>
    public string Rows()
        => string.Join(" | ", tree.rows.Select(r => r.generation + ": " + string.Join(",", r.cards.children
            .Select(c => c.gameObject.GetComponent<PersonElementController>()?.lifeLog?.playerId ?? 0))));

    public PersonElementController Card(int playerId) => tree.GetAllPersonElementControllers().Single(c => c.lifeLog?.playerId == playerId);

    /// <summary>"action player" of each request of the stand-in, in arrival order.</summary>
    public List<string> Asked(int from = 0) => lineage.requests.Skip(from).Select(r => r.Query("action") + " " + r.Query("player_id")).ToList();

    public void Dispose()
    {
        game.Dispose();
        lineage.Dispose();
        head.Dispose();
        op.Dispose();
    }
}
