/*
 * Sends randomly damaged frames to the client over real loopback connections for about three
 * seconds and checks that a bad frame causes nothing worse than a stated parse error. Mutate
 * damages frames drawn from the ServerMessageParserTests fixture. Each round of the loop starts a
 * new server, sends a batch through RemoteIOController into the parser and steps the host until
 * the connection ends. The counters frames, calls and connections show at the end that the run did
 * reach the parser and the processor.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using Game.session;
using Game.world;

namespace Game.Tests.session;

public sealed class ProtocolFuzzTests
{
    /// <summary>
    /// Text aimed at number and text parsing: values beyond int and float range (-2147483649 is one
    /// below the int minimum), multi-byte letters, bytes that are not valid text, separators, and
    /// the end mark.
    /// </summary>
    private static readonly byte[][] kNoise =
    {
        Encoding.ASCII.GetBytes("99999999999999999999"), Encoding.ASCII.GetBytes("-2147483649"), Encoding.ASCII.GetBytes("NaN"),
        Encoding.ASCII.GetBytes("1e39"), Encoding.UTF8.GetBytes("é中"), new byte[] { 0xff, 0x00, 0x80 }, Encoding.ASCII.GetBytes(" \n"),
        Encoding.ASCII.GetBytes(";,:"), Encoding.ASCII.GetBytes("\"{}"), Encoding.ASCII.GetBytes("#"),
    };

    private static byte[] Mutate(Random rng, byte[] frame)
    {
        var bytes = new List<byte>(frame);
        // Gives 0 to 3 edits, so some frames stay whole and still reach the processor.
        int edits = rng.Next(0, 4);
        // A cut at position 0 empties the list; the Count test then stops the loop, as bytes[at]
        // would throw on an empty list.
        for (int i = 0; i < edits && bytes.Count > 0; i++)
        {
            int at = rng.Next(bytes.Count);
            switch (rng.Next(5))
            {
                case 0: bytes[at] = (byte)rng.Next(256); break;
                case 1: bytes.RemoveRange(at, bytes.Count - at); break;
                case 2: bytes.InsertRange(at, kNoise[rng.Next(kNoise.Length)]); break;
                // Repeats up to 40 bytes of the frame's start in its middle. GetRange makes a
                // copy, so the list isn't read while it grows.
                case 3: bytes.InsertRange(at, bytes.GetRange(0, Math.Min(bytes.Count, 40))); break;
                case 4: bytes.RemoveAt(at); break;
            }
        }
        var result = bytes.ToArray();
        if (rng.Next(6) == 0)
        {
            // Wraps the body in 1 to 10 nested layers of compression.
            int depth = rng.Next(1, 11);
            for (int i = 0; i < depth; i++) result = ScriptedGameServer.CompressedBody(result);
        }
        return result;
    }

    /// <summary>Every failure of a frame must be one of the parser's stated errors, never a fault of its own.</summary>
    private static bool IsStatedError(Exception e) =>
        e is FormatException or OverflowException or InvalidDataException or ObjectDeserializationException;

    [Fact]
    public void MutatedStreamsNeverBreakTheClient()
    {
        // The fixed seed repeats the same draws, but how many are used depends on the machine's
        // speed.
        var rng = new Random(20261218);
        var corpus = ServerMessageParserTests.Fixture().Select(f => f.frame).ToArray();
        var unexpected = new List<string>();
        int frames = 0, calls = 0, connections = 0;
        using var logs = new LogCapture();
        using var host = Wire.HostWithPreUpdate(out _);
        var controller = new GameObject("session").AddComponent<RemoteIOController>();
        var parser = new ServerMessageParser(ProcessorTrace.Create(_ => calls++));
        host.Step();

        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 3)
        {
            // Connections 3, 10, 17 and so on, counted from 0, send single bytes, with a smaller
            // batch because that is slower.
            using var server = new ScriptedGameServer { byteAtATime = connections % 7 == 3 };
            int batch = server.byteAtATime ? 10 : 150;
            for (int i = 0; i < batch; i++)
            {
                var body = Mutate(rng, corpus[rng.Next(corpus.Length)]);
                // A body with '#' inside would be cut there as a text frame, so it must go through
                // SendFrame.
                if (rng.Next(2) == 0 || Array.IndexOf(body, (byte)'#') >= 0) server.SendFrame(body);
                else server.SendBytes(ScriptedGameServer.Concat(body, Encoding.ASCII.GetBytes("#")));
            }
            // Bad length headers go last, since a header error ends the connection and nothing
            // behind it would be read. 16777217 is 2^24 + 1, a length that RecvState refuses.
            if (rng.Next(3) == 0)
                server.SendBytes(Encoding.ASCII.GetBytes(new[] { "$-5#", "$abc#", "$99999999999#", "$16777217#", "$" + new string('1', 70) }[rng.Next(5)]));
            server.Start();

            bool closed = false;
            controller.InitClient((ok, _, h) =>
            {
                // A failed connect counts as ended, so the loop moves on instead of waiting for a
                // close.
                if (!ok || h == null) { closed = true; return; }
                h.SetInputCB((handle, ascii, raw) =>
                {
                    frames++;
                    // Stated errors are swallowed, so the next frame is still parsed; other
                    // exceptions are collected with the start of their frame.
                    try
                    {
                        parser.Parse(handle, ascii, raw);
                    }
                    catch (Exception e) when (!IsStatedError(e))
                    {
                        unexpected.Add(e.GetType().Name + ": " + e.Message + " <- " + ascii[..Math.Min(ascii.Length, 60)]);
                    }
                    catch (Exception)
                    {
                    }
                });
                h.SetCloseCB((_, _) => closed = true);
            }, "127.0.0.1", server.port);
            Assert.True(RemoteIOControllerTests.StepUntil(host, () => closed, 20), "connection did not end");
            connections++;
        }

        Assert.Empty(unexpected);
        // Without this minimum the test would also pass if hardly anything was delivered.
        Assert.True(frames > 200, $"only {frames} frames in {connections} connections");
        Assert.True(calls > 0);
        Assert.False(logs.Contains("Exception", ELogLevel.Error), "an exception escaped into the log");
        // Measured after a full collection, so only memory still held counts, such as buffers kept
        // from oversized or nested frames.
        Assert.True(GC.GetTotalMemory(true) < 512L * 1024 * 1024);
    }
}
