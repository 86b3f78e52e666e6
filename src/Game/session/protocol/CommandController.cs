using System.Globalization;
using System.Text;
using Engine;
using Game.world;

namespace Game.session;

/// <summary>
/// The online command sender: turns each player action into one command line for the game server. World
/// actions that need the own player to stand still wait as the one pending command.
/// </summary>
public sealed partial class CommandController : Component, ICommandHandler
{
    private WorldMap? m_map;
    private IRemoteIOHandle? m_sender;
    private IActionCommand? m_pending;
    private ICommandWorld? m_world;

    private static readonly RunValue<EngineEvent<string>> s_lineSent = new(() => new());

    /// <summary>Every line handed to the connection, as handed (without the end mark the connection adds).</summary>
    public static EngineEvent<string> lineSent => s_lineSent.value;

    /// <summary>The own player, or none.</summary>
    public PlayerController? self => m_world?.self;
    public WorldMap? map => m_map;
    public IRemoteIOHandle? sender => m_sender;
    public ICommandWorld? world => m_world;
    public bool commandPending => m_pending != null;

    /// <summary>Server cells are client cells plus this.</summary>
    private Vector2Int anchor => m_world?.anchor ?? Vector2Int.zero;

    public void SetWorldMap(WorldMap? map) => m_map = map;

    /// <summary>The open connection, or none once it closed.</summary>
    public void SetIOHandle(IRemoteIOHandle? handle) => m_sender = handle;

    /// <summary>The world the commands read cells, players and companions from.</summary>
    public void SetWorld(ICommandWorld? world) => m_world = world;

    protected override void Update() => TryExecutePending();

    /// <summary>Runs the pending command; drops it once it is finished.</summary>
    public void TryExecutePending()
    {
        var pending = m_pending;
        if (pending != null && pending.Execute(this) && ReferenceEquals(m_pending, pending)) m_pending = null;
    }

    public void PlayerMove(Vector2Int destGrid, ENeighbourGrid neighbor)
    {
        m_pending = null;
        var me = self;
        if (m_sender == null || m_world == null || me == null) return;
        var path = m_world.CalculatePath(me, destGrid, neighbor);
        if (path == null || path.Count == 0) return;
        m_world.SetPathToDest(me, path);
        var first = path[0];
        var line = new StringBuilder("MOVE ").Append(Cell(first)).Append(' ');
        for (int i = 1; i < path.Count; i++)
        {
            if (i > 1) line.Append(' ');
            line.Append(Num(path[i].x - first.x)).Append(' ').Append(Num(path[i].y - first.y));
        }
        Send(line.ToString());
    }

    public void PlayerLand()
    {
        m_pending = null;
        var me = self;
        if (m_sender == null || m_world == null || me == null || !m_world.IsHeldByOther(me)) return;
        m_world.TryToJumpOutOfArms(me);
        Send("JUMP 0 0");
    }

    public void PlayerSay(string text)
    {
        if (m_sender == null || !AreFieldsSendable("SAY", text)) return;
        Send("SAY 0 0 " + text);
    }

    public void PlayerNameSelf(string givenName, string familyName, string speech)
    {
        if (m_sender == null || !AreFieldsSendable("NAMESELF", givenName, familyName, speech)) return;
        Send($"NAMESELF {givenName} {familyName} {speech}");
    }

    public void PlayerNameChild(string givenName, string speech)
    {
        if (m_sender == null || !AreFieldsSendable("NAMECHILD", givenName, speech)) return;
        Send($"NAMECHILD {givenName} {speech}");
    }

    public void PlayerNameObject(ControlledObjectController target, string givenName, string speech)
    {
        if (m_sender == null || m_world == null || !AreFieldsSendable("NAMEOBJECT", givenName, speech)) return;
        Send($"NAMEOBJECT {Num(m_world.GetCompanionId(target))} {givenName} {speech}");
    }

    /// <summary>The cell is sent as given: the caller adds what the vote needs.</summary>
    public void PlayerCurse(int playerId, string speech, int x, int y, BanishCause cause, bool isChildRelated)
    {
        if (m_sender == null || !AreFieldsSendable("CURSEPLAYER", speech)) return;
        Send($"CURSEPLAYER {Num(playerId)} {speech} {Num(x)} {Num(y)} {Num((int)cause)} {(isChildRelated ? 1 : 0)}");
    }

    public void PlayerConsumeExtraBenefit(string action, int itemId)
    {
        if (m_sender == null || !AreFieldsSendable("EXTRABENEFIT", action)) return;
        Send($"EXTRABENEFIT {action} {Num(itemId)}");
    }

    /// <summary>Sends a stored animation; an animation without a stored file sends nothing.</summary>
    public void PlayerPlayCustomAnimation(string guid)
    {
        if (m_sender == null || m_world == null || !AreFieldsSendable("PLAY_ANIM", guid)) return;
        if (!m_world.GetCompressedAnimationData(guid, out int compress, out byte[] data)) return;
        Send($"PLAY_ANIM {guid} {Num(compress)} {Convert.ToBase64String(data)}");
    }

    public void PlayerCommandCompanion(ControlledObjectController companion, int commandId, string vocalCommand)
    {
        if (m_sender == null || m_world == null || !AreFieldsSendable("COMPANION_CMD", vocalCommand)) return;
        Send($"COMPANION_CMD {Num(m_world.GetCompanionId(companion))} {Num(commandId)} {vocalCommand}");
    }

    public void SwitchTarget(int oldId, int newId, Vector2Int oldPos)
    {
        if (m_sender == null) return;
        Send($"SWITCHTARGET {Num(oldId)} {Num(newId)} {Cell(oldPos)}");
    }

    /// <summary>Tells the server the player leaves; the session calls it only while connected.</summary>
    public void PlayerExit()
    {
        Debug.Log("PlayerExit");
        if (m_sender == null) return;
        Send("EXIT");
    }

    private void Send(string line)
    {
        m_sender!.OutputString(line);
        lineSent.Invoke(line);
    }

    /// <summary>A client cell as the server's two numbers.</summary>
    private string Cell(Vector2Int clientCell)
    {
        var c = clientCell + anchor;
        return Num(c.x) + " " + Num(c.y);
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Text fields arrive as Base64 already; one holding the end mark, a blank or a control character would
    /// split or end the line on the server, so the whole command is refused.
    /// </summary>
    private static bool AreFieldsSendable(string command, params string?[] fields)
    {
        foreach (var field in fields)
        {
            if (IsFieldSendable(field)) continue;
            Debug.LogWarning($"Command {command} not sent: a text field holds '#', a blank or a control character.");
            return false;
        }
        return true;
    }

    internal static bool IsFieldSendable(string? field)
    {
        if (field == null) return false;
        foreach (var ch in field)
            if (ch == '#' || char.IsWhiteSpace(ch) || char.IsControl(ch)) return false;
        return true;
    }
}
