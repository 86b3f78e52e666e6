/*
 * Carries one connection from connect through a receive loop and a send loop, each step a socket
 * task whose continuation handles the result. A successful connect starts the first receive. A
 * receive that completes no frame starts the next one itself, while one that completes a frame
 * leaves that to DeliverFrames on the main thread. Sends are started by FinishSends and continue
 * themselves until the text is out.
 */
using System.Net.Sockets;
using System.Text;

namespace Game.session;

// Completions of the asynchronous socket steps. They run on pool threads and hand their results to the
// main thread only through the context's records and SyncedBool flags, each flag assigned last.
public sealed partial class RemoteIOController
{
    private void ConnectCallback(Task connect, Socket socket, IOContext context, Action<IOContext>? completing)
    {
        if (connect.IsCompletedSuccessfully)
        {
            context.workSocket = socket;
            context.accepted.Assign(true);
            try
            {
                BeginReceiveOnPool(context);
            }
            catch (Exception e)
            {
                // The connect still counts as accepted here: PreUpdate reports success first, then
                // closes the context with this exception.
                Fail(context, e);
            }
            completing?.Invoke(context);
        }
        else
        {
            context.exception = Unwrap(connect.Exception);
            // workSocket was not set on this path, so CloseContext has no socket to close.
            socket.Dispose();
        }
        // Cleared last, because PreUpdate reads accepted and exception as soon as it sees this
        // flag down.
        m_waiting.Assign(false);
    }

    /// <summary>Re-arms the receive from the main thread; a failure to begin ends the connection.</summary>
    private void BeginReceive(IOContext context)
    {
        try
        {
            BeginReceiveOnPool(context);
        }
        catch (Exception e)
        {
            Fail(context, e);
        }
    }

    /// <summary>
    /// Only one receive may be outstanding per context, since they share recvState's buffer and
    /// frame assembly.
    /// </summary>
    private void BeginReceiveOnPool(IOContext context)
    {
        var socket = context.workSocket!;
        var recv = context.recvState;
        socket.ReceiveAsync(recv.buffer.AsMemory(0, RecvState.kBufferSize), SocketFlags.None).AsTask()
            .ContinueWith(t => ReadCallback(t, context), TaskScheduler.Default);
    }

    private void ReadCallback(Task<int> receive, IOContext context)
    {
        try
        {
            int count = receive.Result;
            if (count < 1) throw new RemoteShutdownException();
            var recv = context.recvState;
            int offset = 0;
            bool any = false;
            // One receive may hold several frames: "ab#cd#ef" is consumed as 3, 3 and 2 bytes,
            // giving two frames, while "ef" stays in chunks for the next receive.
            while (offset < count)
            {
                offset += recv.ReadDataChunk(recv.buffer, offset, count, out var frame);
                if (frame == null) continue;
                recv.completed.Add(frame);
                recv.ResetFrame();
                any = true;
            }
            if (any) recv.finished.Assign(true);
            else BeginReceiveOnPool(context);
        }
        catch (Exception e)
        {
            Fail(context, Unwrap(e));
        }
    }

    private static void Fail(IOContext context, Exception? e)
    {
        context.exception = e;
        context.terminated.Assign(true);
    }

    /// <summary>
    /// Runs for the head of the queue only, so texts leave in order. A failure finishes the job,
    /// which FinishSends logs and removes.
    /// </summary>
    private static void Send(SendState send)
    {
        send.sending.Assign(true);
        try
        {
            send.m_bytes = Encoding.ASCII.GetBytes(send.content);
            if (send.socket == null) throw new SocketException((int)SocketError.NotConnected);
            BeginSend(send);
        }
        catch (Exception e)
        {
            send.exception = e;
            send.finished.Assign(true);
        }
    }

    private static void BeginSend(SendState send)
    {
        var bytes = send.m_bytes!;
        // Starts at the first unsent byte: after 4 of 10 bytes, the next send covers the last 6.
        send.socket!.SendAsync(bytes.AsMemory(send.bytesSent), SocketFlags.None).AsTask()
            .ContinueWith(t => SendCallback(t, send), TaskScheduler.Default);
    }

    private static void SendCallback(Task<int> sent, SendState send)
    {
        try
        {
            send.bytesSent += sent.Result;
            // A short send is continued until every byte is out; only then is the job finished.
            if (send.bytesSent < send.m_bytes!.Length)
            {
                BeginSend(send);
                return;
            }
            send.exception = null;
        }
        catch (Exception e)
        {
            send.exception = Unwrap(e);
        }
        send.finished.Assign(true);
    }

    private static Exception? Unwrap(Exception? e)
    {
        while (e is AggregateException { InnerException: not null } a) e = a.InnerException;
        return e;
    }
}
