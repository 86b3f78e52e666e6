using Engine;
using Game.core;
using Game.session;

namespace ProtocolTrace;

/// <summary>
/// Connects to a game server with the client's own socket code, feeds every frame to the client's parser
/// and prints each processor call on its own line: the operation's name and its arguments as one JSON array.
/// A frame that fails to parse prints "error: " and the message. Exits 0 when the server closes the connection.
/// </summary>
public static class TraceProgram
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], out int port))
        {
            Console.Error.WriteLine("usage: ProtocolTrace <host> <port>");
            return 64;
        }
        Debug.consoleEnabled = false;
        return Run(args[0], port, Console.Out, TimeSpan.FromHours(24));
    }

    /// <summary>Traces one connection to <paramref name="output"/>; the exit code of the tool.</summary>
    public static int Run(string host, int port, TextWriter output, TimeSpan limit)
    {
        using var engine = new HeadlessHost();
        engine.Step();
        new GameObject("PreUpdateManager").AddComponent<PreUpdateManager>();
        var controller = new GameObject("RemoteIOController").AddComponent<RemoteIOController>();
        engine.Step();

        var parser = new ServerMessageParser(ProcessorTrace.Create(output.WriteLine));
        int? exitCode = null;
        controller.InitClient((accepted, error, handle) =>
        {
            if (!accepted || handle == null)
            {
                output.WriteLine("error: cannot connect: " + error?.Message);
                exitCode = 2;
                return;
            }
            handle.SetInputCB((h, ascii, bytes) =>
            {
                try
                {
                    parser.Parse(h, ascii, bytes);
                }
                catch (Exception e)
                {
                    output.WriteLine("error: " + e.Message);
                }
            });
            handle.SetCloseCB((_, error) =>
            {
                if (error is RemoteShutdownException) exitCode = 0;
                else
                {
                    output.WriteLine("error: connection ended: " + error?.Message);
                    exitCode = 1;
                }
            });
        }, host, port);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (exitCode == null && watch.Elapsed < limit)
        {
            engine.Step();
            Thread.Sleep(1);
        }
        output.Flush();
        return exitCode ?? 3;
    }
}
