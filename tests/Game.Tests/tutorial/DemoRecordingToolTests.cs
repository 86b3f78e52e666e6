/*
 * Runs the recording tool as a separate dotnet process and judges it by its exit code, printed
 * text and written files. Run starts the built DLL and returns the code with both output streams
 * joined, so a failed assertion can show what the tool said.
 */
using System.Diagnostics;
using Game.Tests.core;

namespace Game.Tests.tutorial;

/// <summary>tools/DemoRecordingGen as a script runs it: the packed recordings are the ones it writes, and its trace replays one.</summary>
public sealed class DemoRecordingToolTests
{
    private static (int code, string output) Run(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "DemoRecordingGen.dll");
        Assert.True(File.Exists(dll), $"the tool is not built next to the tests ({dll})");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var tool = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end;
        // reading one after the other could leave the tool blocked on a full pipe.
        var error = tool.StandardError.ReadToEndAsync();
        var output = tool.StandardOutput.ReadToEnd();
        Assert.True(tool.WaitForExit(60_000), "the tool did not end");
        return (tool.ExitCode, output + error.Result);
    }

    [Fact]
    public void The_packed_recordings_are_the_ones_the_tool_writes()
    {
        var folder = Directory.CreateTempSubdirectory("demo-recordings-").FullName;
        try
        {
            var (code, output) = Run(folder);
            Assert.True(code == 0, output);
            var packed = Path.Combine(CoreTestSupport.RepoRoot(), "src", "App", "assets", "Demos");
            foreach (var file in Directory.GetFiles(Path.Combine(folder, "Demos"), "*.json"))
                Assert.True(File.ReadAllText(file) == File.ReadAllText(Path.Combine(packed, Path.GetFileName(file))),
                    $"{Path.GetFileName(file)} differs from what the tool writes: run dotnet run --project tools/DemoRecordingGen");
            // The loop goes over what the tool wrote and would also pass with no files at all; the
            // count of 8 rules that out.
            Assert.Equal(8, Directory.GetFiles(Path.Combine(folder, "Demos"), "*.json").Length);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_trace_prints_each_call_and_each_pause_point_of_one_demo()
    {
        var (code, output) = Run("--trace", "UseBasketDemo");
        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("RecvMapChunkUpdate [{", lines[0]);
        Assert.Equal(new[] { "pause 1", "pause 2", "pause 3" }, lines.Where(l => l.StartsWith("pause", StringComparison.Ordinal)));
        // The stone goes into the basket after the first pause point.
        var first = Array.IndexOf(lines, "pause 1");
        // The search starts at the pause, so an update printed before it does not count. Content
        // 292,33 is the container's id followed by what lies in it.
        Assert.Contains(lines.Skip(first), l => l.StartsWith("RecvMapTileUpdate [{\"wdPosX\":3,\"wdPosY\":0", StringComparison.Ordinal) && l.Contains("\"content\":\"292,33\""));

        Assert.Equal(2, Run("--trace", "NoSuchDemo").code);
    }
}
