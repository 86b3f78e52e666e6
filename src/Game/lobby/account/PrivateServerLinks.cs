using Engine;

namespace Game.lobby;

/// <summary>
/// Where an invitation to an own private server goes when the owner shares it: each share is recorded (owner
/// uid and the server's static part) and logged without its access code, and <see cref="share"/>, when something
/// sets it (nothing does yet), makes and offers the link itself. A received invitation waits here until the
/// lobby takes it.
/// </summary>
public static class PrivateServerLinks
{
    private static readonly RunValue<List<(string ownerUid, PrivateServerStatic server)>> s_shared = new(() => new());
    private static readonly RunValue<Action<string, PrivateServerStatic>?> s_share = new((Action<string, PrivateServerStatic>?)null);
    private static readonly RunValue<PrivateServerStatic> s_received = new(() => new PrivateServerStatic());

    /// <summary>An invitation the app received (the link service hands it here); it waits until the lobby takes it.</summary>
    public static void ReceivePrivateServerInfo(PrivateServerStatic stat1c) => s_received.value = stat1c;

    /// <summary>The waiting invitation when it is complete, which is then forgotten; otherwise false and an empty record.</summary>
    public static bool TryPopReceivedPrivateServerInfo(out PrivateServerStatic info)
    {
        var waiting = s_received.value;
        s_received.value = new PrivateServerStatic();
        info = waiting.isComplete ? waiting : new PrivateServerStatic();
        return waiting.isComplete;
    }

    /// <summary>The invitations shared in this run, oldest first.</summary>
    public static IReadOnlyList<(string ownerUid, PrivateServerStatic server)> shared => s_shared.value;

    /// <summary>What sharing does beyond the record; none records only.</summary>
    public static Action<string, PrivateServerStatic>? share
    {
        get => s_share.value;
        set => s_share.value = value;
    }

    /// <summary>Shares an invitation to the server: its id, type, access code and name go into the link.</summary>
    public static void SharePrivateServerLink(string ownerUid, PrivateServerStatic stat1c)
    {
        s_shared.value.Add((ownerUid ?? "", stat1c));
        Debug.Log("Invitation to private server " + stat1c.serverId + " shared.");
        share?.Invoke(ownerUid ?? "", stat1c);
    }
}
