using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Desktop;
using Game.@interface;
using Game.session;
using Game.world;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

// Frames of a fully populated 64x64 world window (ground, an object in every cell, ten players standing,
// one highlighted object) in the desktop renderer, against a bare sprite-batch loop drawing as many
// sprites; then the managed bytes allocated per steady frame, headless.
// Usage: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project tools/WorldRenderBench [-- frames]
var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 300;
var assets = AssetsPath();

var alloc = MeasureHeadlessGarbage(assets, frames);

var host = DesktopHost.CreateOnOwnThread(new DesktopHostOptions { width = 1280, height = 720, title = "World render benchmark", assetsPath = assets, useAudio = false });
host.Step();
host.OnEngineStart(() =>
{
    SceneManager.Register("Bench", () => Scene.Build());
    host.engine.Boot("Bench");
});
host.ResetEngine(assets, Path.Combine(Path.GetTempPath(), "world-bench"));
host.RunUntil(() => SceneManager.activeScene?.name == "Bench", 30);
host.Step();
host.Invoke(Scene.Populate);
host.Step(60);
var sw = Stopwatch.StartNew();
host.Step(frames);
var world = sw.Elapsed.TotalMilliseconds / frames;
var sprites = host.Invoke(() => host.renderer!.lastFrame!.passes.Sum(p => p.items.Count));
var batches = host.Invoke(() => host.renderer!.lastBatchCount);

var bare = host.Invoke(() => BareLoop(host.GraphicsDevice, sprites, frames));

Console.WriteLine($"world window: {world:F3} ms per frame ({sprites} sprites, {batches} batches)");
Console.WriteLine($"bare loop:    {bare:F3} ms per frame ({sprites} sprites)");
Console.WriteLine($"ratio:        {world / bare:F2}");
Console.WriteLine($"headless:     {alloc:F1} bytes allocated per steady frame over {frames} frames");
Environment.Exit(0);

static double MeasureHeadlessGarbage(string assets, int frames)
{
    using var h = new HeadlessHost(assetsPath: assets);
    h.headlessPlatform.screenWidth = 1280;
    h.headlessPlatform.screenHeight = 720;
    Scene.Build();
    h.Step();
    Scene.Populate();
    h.Step(120);
    var before = GC.GetTotalAllocatedBytes(true);
    var sw = Stopwatch.StartNew();
    h.Step(frames);
    var ms = sw.Elapsed.TotalMilliseconds / frames;
    var bytes = (GC.GetTotalAllocatedBytes(true) - before) / (double)frames;
    Console.WriteLine($"headless update: {ms:F3} ms per frame");
    if (Environment.GetEnvironmentVariable("BENCH_SPLIT") == "1")
    {
        var viewer = EngineObject.FindObjectOfType<WorldViewer>()!;
        viewer.enabled = false;
        sw.Restart();
        h.Step(frames);
        Console.WriteLine($"headless update without the viewer: {sw.Elapsed.TotalMilliseconds / frames:F3} ms per frame");
        viewer.enabled = true;
    }
    return bytes;
}

static double BareLoop(GraphicsDevice device, int count, int frames)
{
    var tex = new Microsoft.Xna.Framework.Graphics.Texture2D(device, 32, 32);
    var px = new XColor[32 * 32];
    Array.Fill(px, XColor.White);
    tex.SetData(px);
    using var batch = new SpriteBatch(device);
    void Frame(int f)
    {
        device.SetRenderTarget(null);
        device.Clear(XColor.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (var i = 0; i < count; i++)
            batch.Draw(tex, new XVector2(i * 37 % 1280, i * 53 % 720), null, XColor.White, 0, XVector2.Zero, new XVector2(1.5f, 1.5f), SpriteEffects.None, 0);
        batch.End();
        device.Present();
    }
    for (var f = 0; f < 60; f++) Frame(f);
    var sw = Stopwatch.StartNew();
    for (var f = 0; f < frames; f++) Frame(f);
    var ms = sw.Elapsed.TotalMilliseconds / frames;
    tex.Dispose();
    return ms;
}

static string AssetsPath([CallerFilePath] string source = "")
    => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "src", "App", "assets"));

/// <summary>The benchmark's scene: a full window of ground and objects, ten people and a highlight.</summary>
internal static class Scene
{
    private static WorldMap? s_map;
    private static WorldViewer? s_viewer;
    private static HighlightController? s_highlight;

    public static void Build()
    {
        new GameObject("Object Manager").AddComponent<ObjectManager>();
        s_map = new GameObject("World Map").AddComponent<WorldMap>();
        var cam = new GameObject("World Camera");
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        s_viewer = cam.AddComponent<WorldViewer>();
        s_viewer.SetWorldMap(s_map);
        s_highlight = new GameObject("Interaction").AddComponent<HighlightController>();
        s_highlight.SetViewer(s_viewer);
    }

    public static void Populate()
    {
        var ids = new[] { "33", "31", "292,31,33", "1600", "30", "121", "402", "1105" };
        var tokens = new List<string>(4096);
        for (var y = -32; y < 32; y++)
            for (var x = -32; x < 32; x++)
                tokens.Add(((x * 7 + y * 3) & 1) + ":" + ((x + y) % 5 == 0 ? "1500" : "0") + ":" + ids[(x * 31 + y * 17 & 0x7FFF) % ids.Length]);
        s_map!.Commit(new MapChunkUpdate { wdPosX = -32, wdPosY = -32, chunkWidth = 64, chunkHeight = 64, chunkData = string.Join(" ", tokens) });
        var people = new GameObject("People");
        for (var i = 0; i < 10; i++)
        {
            var p = ObjectManager.singleton!.CreateNewObject(10045, s_map, true)!;
            p.transform.SetParent(people.transform, false);
            p.SetGridPosition(i % 5 - 2, i / 5 - 1);
            p.SetCurrentAge(20 + i);
        }
        s_viewer!.SetTrackTarget(people, false);
        s_highlight!.MarkSingleHighlight(s_map.GetObject(1, 1), 0);
    }
}
