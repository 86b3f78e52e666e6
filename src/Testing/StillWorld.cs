using System.Numerics;
using Engine;
using Game.@interface;
using Game.world;

namespace Testing;

/// <summary>
/// A full 64x64 map window with an object in every cell, ground, ten people standing and one highlighted
/// object, with the world camera on the people: the still world the benchmarks measure. Build it inside
/// a running host, step a frame, then populate it.
/// </summary>
public sealed class StillWorld
{
    private static readonly string[] kIds = { "33", "31", "292,31,33", "1600", "30", "121", "402", "1105" };

    public WorldMap map { get; private set; } = null!;
    public WorldViewer viewer { get; private set; } = null!;
    public HighlightController highlight { get; private set; } = null!;

    public static StillWorld Build()
    {
        var w = new StillWorld();
        new GameObject("Object Manager").AddComponent<ObjectManager>();
        w.map = new GameObject("World Map").AddComponent<WorldMap>();
        var cam = new GameObject("World Camera");
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        w.viewer = cam.AddComponent<WorldViewer>();
        w.viewer.SetWorldMap(w.map);
        w.highlight = new GameObject("Interaction").AddComponent<HighlightController>();
        w.highlight.SetViewer(w.viewer);
        return w;
    }

    /// <summary>Builds and populates the world in a headless host with a 1280 × 720 screen, and lets it settle.</summary>
    public static StillWorld InHeadlessHost(HeadlessHost host)
    {
        host.headlessPlatform.screenWidth = 1280;
        host.headlessPlatform.screenHeight = 720;
        var world = Build();
        host.Step();
        world.Populate();
        host.Step(120);
        return world;
    }

    public void Populate()
    {
        var tokens = new List<string>(4096);
        for (var y = -32; y < 32; y++)
            for (var x = -32; x < 32; x++)
                tokens.Add(((x * 7 + y * 3) & 1) + ":" + ((x + y) % 5 == 0 ? "1500" : "0") + ":" + kIds[(x * 31 + y * 17 & 0x7FFF) % kIds.Length]);
        map.Commit(new MapChunkUpdate { wdPosX = -32, wdPosY = -32, chunkWidth = 64, chunkHeight = 64, chunkData = string.Join(" ", tokens) });
        var people = new GameObject("People");
        for (var i = 0; i < 10; i++)
        {
            var p = ObjectManager.singleton!.CreateNewObject(10045, map, true)!;
            p.transform.SetParent(people.transform, false);
            p.SetGridPosition(i % 5 - 2, i / 5 - 1);
            p.SetCurrentAge(20 + i);
        }
        viewer.SetTrackTarget(people, false);
        highlight.MarkSingleHighlight(map.GetObject(1, 1), 0);
    }
}

/// <summary>
/// Stands in for the desktop renderer headless, so every frame builds its draw list; counts the items and,
/// when asked, keeps the last frame's camera items and interface items.
/// </summary>
public sealed class FrameKeeper : IRenderer
{
    public int items;
    public readonly bool keepItems;
    public readonly List<DrawItem> cameraItems = new(), overlay = new();

    public FrameKeeper(bool keepItems = false) { this.keepItems = keepItems; }

    public void Render(RenderFrame frame)
    {
        var n = 0;
        foreach (var p in frame.passes) n += p.items.Count;
        items = n;
        if (!keepItems) return;
        cameraItems.Clear();
        overlay.Clear();
        foreach (var pass in frame.passes) cameraItems.AddRange(pass.items);
        overlay.AddRange(frame.overlay);
    }
}
