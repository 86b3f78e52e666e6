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
// First as the game shows it (only what the camera sees is drawn), then with the camera widened until the
// whole 64x64 window is in view, so every sprite of it is drawn.
Report("world window, game camera", MeasureWorld(host, frames));
host.Invoke(() => { Camera.main!.orthographicSize = 33; });
host.Step(60);
Report("world window, all in view", MeasureWorld(host, frames));
Console.WriteLine($"headless:     {alloc:F1} bytes allocated per steady frame over {frames} frames");
Environment.Exit(0);

static (double ms, int sprites, int batches, double bare, float side) MeasureWorld(DesktopHost host, int frames)
{
    var sw = Stopwatch.StartNew();
    host.Step(frames);
    var ms = sw.Elapsed.TotalMilliseconds / frames;
    var sprites = host.Invoke(() => host.renderer!.lastFrame!.passes.Sum(p => p.items.Count));
    var batches = host.Invoke(() => host.renderer!.lastBatchCount);
    // The bare loop's sprites cover as many pixels on average as the world frame's, so fill rate is alike.
    var side = host.Invoke(() => MeanSpriteSide(host.renderer!.lastFrame!));
    var bare = host.Invoke(() => BareLoop(host.GraphicsDevice, sprites, frames, side));
    var drawOnly = host.Invoke(() =>
    {
        var t = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++) { host.renderer!.Draw(); host.GraphicsDevice.Present(); }
        return t.Elapsed.TotalMilliseconds / frames;
    });
    Console.WriteLine($"  drawing the kept frame alone: {drawOnly:F3} ms per frame");
    return (ms, sprites, batches, bare, side);
}

static void Report(string label, (double ms, int sprites, int batches, double bare, float side) r)
{
    Console.WriteLine($"{label}: {r.ms:F3} ms per frame ({r.sprites} sprites drawn, {r.batches} batches)");
    Console.WriteLine($"  bare loop of {r.sprites} sprites of {r.side:F1} px: {r.bare:F3} ms per frame; ratio {r.ms / r.bare:F2}");
}

static double MeasureHeadlessGarbage(string assets, int frames)
{
    using var h = new HeadlessHost(assetsPath: assets);
    h.headlessPlatform.screenWidth = 1280;
    h.headlessPlatform.screenHeight = 720;
    Scene.Build();
    h.Step();
    Scene.Populate();
    h.Step(120);
    // Per-frame steps alone first, then with the draw list built every frame as the desktop host does.
    var sw = Stopwatch.StartNew();
    h.Step(frames);
    Console.WriteLine($"headless update: {sw.Elapsed.TotalMilliseconds / frames:F3} ms per frame");
    var keeper = new FrameKeeper();
    h.renderer = keeper;
    h.Step(60);
    var before = GC.GetTotalAllocatedBytes(true);
    sw.Restart();
    h.Step(frames);
    var ms = sw.Elapsed.TotalMilliseconds / frames;
    var bytes = (GC.GetTotalAllocatedBytes(true) - before) / (double)frames;
    Console.WriteLine($"headless update and draw list: {ms:F3} ms per frame ({keeper.items} items)");
    if (Environment.GetEnvironmentVariable("BENCH_SPLIT") == "1")
    {
        var viewer = EngineObject.FindObjectOfType<WorldViewer>()!;
        viewer.enabled = false;
        sw.Restart();
        h.Step(frames);
        Console.WriteLine($"headless update and draw list without the viewer: {sw.Elapsed.TotalMilliseconds / frames:F3} ms per frame");
        viewer.enabled = true;
    }
    return bytes;
}

/// <summary>The mean side in pixels of the main pass's sprites, as squares of the same area.</summary>
static float MeanSpriteSide(RenderFrame frame)
{
    var pass = frame.passes.LastOrDefault(p => p.target is null);
    if (pass is null || pass.worldRect.height <= 0) return 48;
    var pixelsPerUnit = frame.screenHeight / pass.worldRect.height;
    double area = 0;
    var count = 0;
    foreach (var item in pass.items)
    {
        if (item.kind != EDrawKind.Sprite) continue;
        var u = item.p1 - item.p0;
        var v = item.p2 - item.p0;
        area += MathF.Abs(u.X * v.Y - u.Y * v.X) * pixelsPerUnit * pixelsPerUnit;
        count++;
    }
    return count == 0 ? 48 : (float)Math.Sqrt(area / count);
}

static double BareLoop(GraphicsDevice device, int count, int frames, float side)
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
            batch.Draw(tex, new XVector2(i * 37 % 1280, i * 53 % 720), null, XColor.White, 0, XVector2.Zero, new XVector2(side / 32, side / 32), SpriteEffects.None, 0);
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

/// <summary>Stands in for the desktop renderer headless, so every frame builds its draw list.</summary>
internal sealed class FrameKeeper : IRenderer
{
    public int items;

    public void Render(RenderFrame frame)
    {
        var n = 0;
        foreach (var p in frame.passes) n += p.items.Count;
        items = n;
    }
}
