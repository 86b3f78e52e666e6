/*
 * Runs the trace program against a scripted server and compares its printed lines: one per
 * processor call, with the arguments as JSON, and an "error:" line for a frame that can't be
 * parsed. The second SN frame is too short on purpose, and the lines after it show that the trace
 * goes on.
 */
namespace Game.Tests.session;

public sealed class ProtocolTraceTests
{
    [Fact]
    public void TracePrintsEachCallAndParseErrorUntilTheServerCloses()
    {
        using var server = new ScriptedGameServer();
        server.SendText("SN\n0\n77\n20\nsrv\nlin\n")
            .SendText("ACCEPTED\n")
            .SendMapChunk(2, 1, 5, -6, "0 33")
            .SendText("PS\n12/1 aGk=\n")
            .SendText("SN\n1\n")
            .SendText("HOMEMARKER\n1 2 1 0")
            .SendFrameComplete()
            .Start();
        var output = new StringWriter();
        int code = ProtocolTrace.TraceProgram.Run("127.0.0.1", server.port, output, TimeSpan.FromSeconds(20));
        server.WaitDone();
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // "12/1" becomes id 12 with isCurse true, while the speech text is passed on still
        // encoded.
        Assert.Equal(new[]
        {
            "RecvSequenceNumber [\"srv\",\"lin\",0,0,77,20]",
            "RecvLoginResponse [true,0]",
            "RecvMapChunkUpdate [{\"wdPosX\":5,\"wdPosY\":-6,\"chunkWidth\":2,\"chunkHeight\":1,\"chunkData\":\"0 33\",\"commitId\":0}]",
            "RecvPlayerSpeechUpdate [12,{\"text\":\"aGk=\",\"isCurse\":true,\"commitId\":0}]",
            "error: Wrong format",
            "RecvHomeMarker [1,2,true,false]",
            "RecvFrameComplete []",
        }, lines);
        // A close by the server is a normal end, even after a parse error.
        Assert.Equal(0, code);
    }
}
