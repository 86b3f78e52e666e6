using System.Net.Sockets;
using Game.core;

namespace Game.session;

/// <summary>One queued outgoing text of a connection.</summary>
public sealed class SendState : IOJob
{
    public Socket? socket;
    /// <summary>The text including its end mark.</summary>
    public string content = "";
    public SyncedBool sending;
    public int bytesSent;
    public Exception? exception;

    internal byte[]? m_bytes;
}

public sealed partial class RemoteIOController
{
    /// <summary>The state of one connection.</summary>
    public sealed class IOContext
    {
        public Socket? workSocket;
        public readonly RecvState recvState = new();
        public readonly List<SendState> sendStates = new();
        public SyncedBool accepted;
        public SyncedBool terminated;
        public IOHandleImpl userHandle = null!;
        public Exception? exception;
        /// <summary>
        /// The connection's result has gone to the connect callback (main thread only). Until then its frames
        /// and its end wait: the receive begins on the pool before the result is seen, and a frame delivered
        /// before the callback has set the input callback would be lost.
        /// </summary>
        internal bool reported;
    }

    /// <summary>The handle given out for one connection; inert once closed.</summary>
    public sealed class IOHandleImpl : IRemoteIOHandle
    {
        internal IOContext? m_context;
        internal Action<IRemoteIOHandle, string, byte[]>? m_inputCB;
        internal Action<IRemoteIOHandle, Exception?>? m_closeCB;
        internal readonly RemoteIOController m_instance;

        internal IOHandleImpl(IOContext context, RemoteIOController owner)
        {
            m_context = context;
            m_instance = owner;
        }

        public bool isOpen => m_context != null;

        public void SetInputCB(Action<IRemoteIOHandle, string, byte[]>? inputCB) => m_inputCB = inputCB;

        public void SetCloseCB(Action<IRemoteIOHandle, Exception?>? closeCB) => m_closeCB = closeCB;

        public void OutputString(string output)
        {
            if (m_context == null || m_context.terminated) return;
            m_instance.SendString(m_context, output);
        }

        public void OutputEmpty() => OutputString("");

        public void ClientReconnect()
        {
            if (m_context == null || !m_context.terminated || m_instance.m_remoteEP == null) return;
            m_instance.StartCoroutine(m_instance.ReconnectNextFrame());
        }

        public void CloseConnection()
        {
            var context = m_context;
            if (context != null) context.terminated.Assign(true);
        }

        internal void Close(Exception? error)
        {
            var cb = m_closeCB;
            try
            {
                cb?.Invoke(this, error);
            }
            finally
            {
                m_context = null;
            }
        }
    }
}
