/*
 * Lets a CommandController run in a headless scene against a world and a connection that the tests
 * set and read back. CommandFixture starts the host, adds the own player, then creates the sender
 * and gives it both. The fake world answers from its fields and tables at the moment it is asked,
 * so a test can change them while a command waits. What the sender does is read from lines, walks
 * and jumps. Disposing the fixture disposes the host.
 */
using Engine;
using Game.session;
using Game.world;

namespace Game.Tests.session;

/// <summary>A connection that records every line handed to it.</summary>
internal sealed class RecordingIOHandle : IRemoteIOHandle
{
    public readonly List<string> lines = new();
    /// <summary>
    /// Callbacks are not kept, so this connection never reports input or a close.
    /// </summary>
    public void SetInputCB(Action<IRemoteIOHandle, string, byte[]>? inputCB) { }
    public void SetCloseCB(Action<IRemoteIOHandle, Exception?>? closeCB) { }
    public void OutputString(string output) => lines.Add(output);
    /// <summary>
    /// Recorded as an empty string, so an empty send still counts as a line.
    /// </summary>
    public void OutputEmpty() => lines.Add("");
    public void ClientReconnect() { }
    public void CloseConnection() { }
}

/// <summary>A world of plain tables: players with ids, cells and motion, companions, stored animations.</summary>
internal sealed class FakeCommandWorld : ICommandWorld
{
    public Vector2Int anchor { get; set; }
    public PlayerController? self { get; set; }
    public readonly Dictionary<PlayerController, (int id, Vector2Int cell)> players = new();
    public readonly Dictionary<ControlledObjectController, (int id, Vector2Int cell)> companions = new();
    public readonly Dictionary<string, (int compress, byte[] data)> animations = new();
    /// <summary>
    /// Holds the lists themselves and not copies, so a test can check for the same path object.
    /// </summary>
    public readonly List<List<Vector2Int>> walks = new();
    /// <summary>
    /// One flag for every player, since IsMoving ignores its argument; selfHeld and age work the
    /// same way.
    /// </summary>
    public bool moving;
    public bool selfHeld;
    public int jumps;
    public float age = 20;
    /// <summary>
    /// Returned whatever destination is asked for; null means that there is no path.
    /// </summary>
    public List<Vector2Int>? nextPath;

    public bool IsMoving(PlayerController player) => moving;
    /// <summary>
    /// A player that was not added through AddPlayer or the table makes this throw.
    /// </summary>
    public Vector2Int GetGridPos(PlayerController player) => players[player].cell;
    public int GetPlayerId(PlayerController player) => players[player].id;
    public float GetAge(PlayerController player) => age;
    public bool IsHeldByOther(PlayerController player) => selfHeld;
    public void TryToJumpOutOfArms(PlayerController player) => jumps++;
    public List<Vector2Int>? CalculatePath(PlayerController player, Vector2Int dest, ENeighbourGrid neighbor) => nextPath;
    public void SetPathToDest(PlayerController player, List<Vector2Int> path) => walks.Add(path);
    public int GetCompanionId(ControlledObjectController companion) => companions[companion].id;
    public Vector2Int GetCompanionGridPos(ControlledObjectController companion) => companions[companion].cell;

    public bool GetCompressedAnimationData(string guid, out int compress, out byte[] data)
    {
        // An unknown guid gives false, with 0 and an empty array in place of null.
        var found = animations.TryGetValue(guid, out var entry);
        (compress, data) = found ? entry : (0, Array.Empty<byte>());
        return found;
    }

    public PlayerController AddPlayer(int id, Vector2Int cell)
    {
        // A real component on a game object, so tests can destroy it like one in the game.
        var p = new GameObject("player " + id).AddComponent<PlayerController>();
        players[p] = (id, cell);
        return p;
    }

    public ControlledObjectController AddCompanion(int id, Vector2Int cell)
    {
        var c = new GameObject("companion " + id).AddComponent<ControlledObjectController>();
        companions[c] = (id, cell);
        return c;
    }
}

/// <summary>A command sender in a headless scene with an own player (id 7 on cell (3, 4)) and an anchor of (100, -50).</summary>
internal sealed class CommandFixture : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly FakeCommandWorld world = new() { anchor = new Vector2Int(100, -50) };
    public readonly RecordingIOHandle io = new();
    public readonly CommandController sender;
    public readonly PlayerController me;

    public CommandFixture()
    {
        // The host already exists here, because field initialisers run before the constructor's
        // body.
        host.Step();
        me = world.AddPlayer(7, new Vector2Int(3, 4));
        world.self = me;
        sender = new GameObject("interaction").AddComponent<CommandController>();
        sender.SetWorld(world);
        sender.SetIOHandle(io);
    }

    public void Dispose() => host.Dispose();
}
