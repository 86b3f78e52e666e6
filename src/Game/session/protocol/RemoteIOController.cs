using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Game.core;

namespace Game.session;

/// <summary>
/// The client's TCP connection to the game server. The host look-up, connect, receive and send complete on
/// pool threads and only fill the connection's records and flags; everything else (reports, frame delivery,
/// sends, closes) happens on the main thread in the pre-update step.
/// </summary>
public sealed partial class RemoteIOController : Component
{
    private Socket? m_socket;
    private SyncedBool m_waiting;
    private readonly List<IOContext> m_contexts = new();
    private Action<bool, Exception?, IRemoteIOHandle?>? m_acceptCB;
    internal IPEndPoint? m_remoteEP;

    /// <summary>The connections, the current one last (read by tests).</summary>
    internal IReadOnlyList<IOContext> contexts => m_contexts;

    private static readonly RunValue<Func<string, IPAddress[]>> s_hostResolver = new(Dns.GetHostAddresses);

    /// <summary>The blocking host look-up, run on a pool thread; tests put a slow or failing one in its place.</summary>
    public static Func<string, IPAddress[]> hostResolver
    {
        get => s_hostResolver.value;
        set => s_hostResolver.value = value;
    }

    private static readonly RunValue<Action<IOContext>?> s_connectCompleting = new((Action<IOContext>?)null);

    /// <summary>
    /// Called on the pool thread when a connect succeeded, after its first receive has begun and before the
    /// result can be reported; tests hold the completion there to open the gap between the two.
    /// </summary>
    internal static Action<IOContext>? connectCompleting
    {
        get => s_connectCompleting.value;
        set => s_connectCompleting.value = value;
    }

    // The look-up still out and where its result goes; its completion is taken up in a pre-update step.
    private Task<IPAddress[]>? m_lookup;
    private Action<bool, Exception?, IRemoteIOHandle?>? m_lookupCB;
    private int m_lookupPort;

    /// <summary>
    /// Looks the host up off the main thread, so a slow resolver cannot freeze the window; in a later
    /// pre-update step a failure is reported through acceptCB and an address is connected to.
    /// </summary>
    public void InitClient(Action<bool, Exception?, IRemoteIOHandle?> acceptCB, string address, int port)
    {
        var resolve = hostResolver;
        m_lookup = Task.Run(() => resolve(address));
        m_lookupCB = acceptCB;
        m_lookupPort = port;
    }

    private void FinishLookup()
    {
        var lookup = m_lookup;
        if (lookup == null || !lookup.IsCompleted) return;
        var acceptCB = m_lookupCB!;
        m_lookup = null;
        m_lookupCB = null;
        IPAddress first;
        try
        {
            var addresses = lookup.GetAwaiter().GetResult();
            if (addresses.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
            first = addresses[0];
        }
        catch (Exception e)
        {
            acceptCB(false, e, null);
            return;
        }
        InitClient(acceptCB, new IPEndPoint(first, m_lookupPort));
    }

    /// <summary>Begins an asynchronous connect; the result is reported in a later pre-update step.</summary>
    public void InitClient(Action<bool, Exception?, IRemoteIOHandle?> acceptCB, IPEndPoint endPoint)
    {
        try
        {
            m_remoteEP = endPoint;
            var socket = new Socket(endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            m_socket = socket;
            m_acceptCB = acceptCB;
            var context = new IOContext();
            context.userHandle = new IOHandleImpl(context, this);
            m_contexts.Add(context);
            m_waiting.Assign(true);
            var completing = connectCompleting;
            socket.ConnectAsync(endPoint).ContinueWith(t => ConnectCallback(t, socket, context, completing), TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            acceptCB(false, e, null);
        }
    }

    protected override void Start()
    {
        PreUpdateManager.singleton?.preUpdateEvent.AddListener(PreUpdate);
    }

    protected override void OnDestroy()
    {
        foreach (var context in m_contexts) CloseQuietly(context.workSocket);
        CloseQuietly(m_socket);
    }

    internal void SendString(IOContext context, string content)
    {
        context.sendStates.Add(new SendState { socket = context.workSocket, content = CookString(content) });
    }

    /// <summary>Commands end with "#"; one is appended when missing.</summary>
    public static string CookString(string content) => HasEndFlag(content) ? content : content + "#";

    public static bool HasEndFlag(string content) => content.Length > 0 && content[^1] == '#';

    private IEnumerator ReconnectNextFrame()
    {
        yield return null;
        if (m_acceptCB != null && m_remoteEP != null) InitClient(m_acceptCB, m_remoteEP);
    }

    /// <summary>The per-frame step, run as a listener of the pre-update event.</summary>
    public void PreUpdate()
    {
        FinishLookup();
        if (m_socket == null) return;

        if (!m_waiting)
        {
            m_waiting.Assign(true);
            if (m_contexts.Count > 0)
            {
                var last = m_contexts[^1];
                bool accepted = last.accepted;
                if (!accepted) last.terminated.Assign(true);
                last.reported = true;
                m_acceptCB?.Invoke(accepted, last.exception, last.userHandle);
            }
        }

        var current = m_contexts.Count > 0 ? m_contexts[^1] : null;
        foreach (var context in m_contexts.ToArray())
        {
            // The current connection's frames and end wait for its report (see IOContext.reported).
            if (!context.reported && ReferenceEquals(context, current)) continue;
            if (context.terminated)
            {
                CloseContext(context);
                continue;
            }
            if (context.recvState.finished) DeliverFrames(context);
            if (context.terminated) continue;
            FinishSends(context);
        }

        // Only contexts closed above leave the list: one terminated later in this step (by a frame's
        // handler or a pool thread) is closed, with its close callback, in the next step.
        m_contexts.RemoveAll(c => !c.userHandle.isOpen);
    }

    private static void CloseContext(IOContext context)
    {
        if (context.userHandle.isOpen) context.userHandle.Close(context.exception);
        var socket = context.workSocket;
        if (socket == null) return;
        if (context.exception == null)
        {
            try
            {
                socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        CloseQuietly(socket);
    }

    private void DeliverFrames(IOContext context)
    {
        var recv = context.recvState;
        while (recv.completed.Count > 0)
        {
            var frame = recv.completed[0];
            recv.completed.RemoveAt(0);
            var input = context.userHandle.m_inputCB;
            if (input == null) continue;
            try
            {
                input(context.userHandle, Encoding.ASCII.GetString(frame), frame);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        recv.finished.Assign(false);
        if (!context.terminated) BeginReceive(context);
    }

    private void FinishSends(IOContext context)
    {
        var sends = context.sendStates;
        foreach (var send in sends)
        {
            if (send.finished && send.exception != null)
                Debug.LogError("[RemoteIOManager]: Error: " + send.exception.Message);
        }
        sends.RemoveAll(s => s.finished);
        if (sends.Count > 0 && !sends[0].sending) Send(sends[0]);
    }

    private static void CloseQuietly(Socket? socket)
    {
        try
        {
            socket?.Close();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
