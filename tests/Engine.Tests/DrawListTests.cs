/*
 * Builds small scenes, steps a headless host and compares what its renderer was handed. Start
 * gives a host with a Keeper as renderer and one camera; Sprite adds a sprite whose texture
 * carries the name the Keeper files it under. A test then changes something, steps once and reads
 * the Keeper, which holds the last rendered frame alone. In the tests driven by a table of steps
 * the changes add up, so a row's expected result depends on the rows before it, and a row moved or
 * removed changes those after it.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>The frame's draw list: order, what each camera takes, and that hierarchy changes are seen at once.</summary>
public sealed class DrawListTests
{
    private sealed class Keeper : IRenderer
    {
        /// <summary>
        /// Has one entry per drawn item in draw order, so an item drawn in two passes would be
        /// listed twice, while the two dictionaries below keep the last one under each name.
        /// </summary>
        public readonly List<string> names = new();
        public readonly Dictionary<string, Rect?> clips = new();
        public readonly Dictionary<string, DrawItem> items = new();
        public void Render(RenderFrame frame)
        {
            // Emptied on each call, so a sprite that is no longer drawn is missing here instead of
            // lingering from an earlier frame.
            names.Clear();
            clips.Clear();
            items.Clear();
            foreach (var pass in frame.passes)
                foreach (var item in pass.items)
                {
                    names.Add(item.texture!.name);
                    clips[item.texture.name] = item.clip;
                    items[item.texture.name] = item;
                }
        }
    }

    /// <summary>
    /// Shared by the tests of this class and filled on demand: the same name gives the same
    /// texture, also under a later host.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> s_textures = new();

    /// <summary>
    /// Makes a square of one unit, 10 pixels at 10 pixels to the unit, centred on its place. The
    /// position is set after the parent, so x counts from the parent.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Transform? parent = null, float x = 0, int order = 0)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(x, 0, 0);
        if (!s_textures.TryGetValue(name, out var tex)) s_textures[name] = tex = new Texture2D(10, 10, name: name);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Engine.Sprite.Create(tex, 10);
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// The renderer is set before the first step, so no frame goes unrecorded. The caller owns the
    /// host and has to dispose it.
    /// </summary>
    private static (HeadlessHost host, Keeper keeper) Start()
    {
        var host = new HeadlessHost();
        var keeper = new Keeper();
        host.renderer = keeper;
        new GameObject("cam").AddComponent<Camera>().orthographicSize = 5;
        return (host, keeper);
    }

    [Fact]
    public void OrderFollowsGroupsThenOrderThenHierarchy()
    {
        var (host, keeper) = Start();
        using var _ = host;
        // The group's order is compared before the sprite's own: its sprite has -100 and is still
        // drawn last, because the group's 5 beats the 3 of "high". "first" and "second" tie at 0
        // and fall back to the order in the hierarchy.
        var front = new GameObject("front").AddComponent<SortingGroup>();
        front.sortingOrder = 5;
        Sprite("in-front-group", front.transform, order: -100);
        Sprite("high", order: 3);
        Sprite("first");
        Sprite("second");
        host.Step();
        Assert.Equal(new[] { "first", "second", "high", "in-front-group" }, keeper.names);
    }

    [Fact]
    public void HierarchyChangesReachTheNextFrame()
    {
        var (host, keeper) = Start();
        using var _ = host;
        var a = Sprite("a");
        var b = Sprite("b");
        // Group and holder draw nothing, but stand after a and b among the roots; that place
        // settles ties once a sprite is moved below them.
        var group = new GameObject("group").AddComponent<SortingGroup>();
        group.sortingOrder = -1;
        var holder = new GameObject("holder");
        host.Step();
        Assert.Equal(new[] { "a", "b" }, keeper.names);

        // With a inside the group its -1 puts a before b; with the group disabled both are at 0
        // and b, the earlier root, comes first. Later a and c tie at -5, and whichever root comes
        // first, holder or c, decides.
        var steps = new (Action change, string[] expected)[]
        {
            (() => a.transform.SetAsLastSibling(), new[] { "b", "a" }),
            (() => a.enabled = false, new[] { "b" }),
            (() => a.enabled = true, new[] { "b", "a" }),
            (() => b.gameObject.SetActive(false), new[] { "a" }),
            (() => b.gameObject.SetActive(true), new[] { "b", "a" }),
            (() => a.transform.SetParent(group.transform), new[] { "a", "b" }),
            (() => group.enabled = false, new[] { "b", "a" }),
            (() => Sprite("c", order: -5), new[] { "c", "b", "a" }),
            (() => EngineObject.Destroy(b.gameObject), new[] { "c", "a" }),
            (() => a.sortingOrder = -9, new[] { "a", "c" }),
            (() => a.sortingOrder = -5, new[] { "a", "c" }),
            // Nodes that draw nothing themselves still carry the place of what is below them.
            (() => a.transform.SetParent(holder.transform), new[] { "a", "c" }),
            (() => holder.transform.SetAsLastSibling(), new[] { "c", "a" }),
            (() => holder.SetActive(false), new[] { "c" }),
            (() => holder.SetActive(true), new[] { "c", "a" }),
            (() => new GameObject("empty").transform.SetAsFirstSibling(), new[] { "c", "a" }),
        };
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i].change();
            host.Step();
            // The rows have no names, so the message gives the index and what was drawn.
            Assert.True(steps[i].expected.SequenceEqual(keeper.names), $"step {i}: got {string.Join(",", keeper.names)}");
        }
    }

    [Fact]
    public void CamerasTakeWhatIsOnTheirLayersAndInView()
    {
        var (host, keeper) = Start();
        using var _ = host;
        Sprite("near", x: 1);
        Sprite("far", x: 500);
        var hidden = Sprite("hidden-layer");
        hidden.gameObject.layer = 5;
        // Takes every layer but 5. The hidden sprite stands at the origin, well in view, so its
        // layer alone keeps it out.
        Camera.main!.cullingMask = ~(1 << 5);
        host.Step();
        Assert.Equal(new[] { "near" }, keeper.names);
        // No sprite changes here; moving the camera has to be enough to choose the items anew.
        Camera.main.transform.position = new Vector3(500, 0, -10);
        host.Step();
        Assert.Equal(new[] { "far" }, keeper.names);
    }

    [Fact]
    public void MaskedItemsCarryTheMaskRectangleBothWays()
    {
        var (host, keeper) = Start();
        using var _ = host;
        var mask = new GameObject("mask").AddComponent<SpriteMask>();
        mask.size = new Vector2(2, 4);
        Sprite("inside", mask.transform).maskInteraction = ESpriteMaskInteraction.VisibleInsideMask;
        Sprite("outside", mask.transform).maskInteraction = ESpriteMaskInteraction.VisibleOutsideMask;
        Sprite("unmasked", mask.transform);
        Sprite("elsewhere").maskInteraction = ESpriteMaskInteraction.VisibleOutsideMask;
        host.Step();
        // A mask of 2 by 4 centred on the origin starts at -1, -2. Inside and outside carry the
        // same rectangle, so the clip alone does not tell which side is kept.
        var rect = new Rect(-1, -2, 2, 4);
        Assert.Equal(rect, keeper.clips["inside"]);
        Assert.Equal(rect, keeper.clips["outside"]);
        // Being below a mask is not enough without an interaction, and an interaction does nothing
        // without a mask above the sprite.
        Assert.Null(keeper.clips["unmasked"]);
        Assert.Null(keeper.clips["elsewhere"]);
    }

    [Fact]
    public void KeptItemsFollowEveryChangeOfPlacementAndLooks()
    {
        var (host, keeper) = Start();
        using var _ = host;
        var parent = new GameObject("parent");
        var r = Sprite("s", parent.transform);
        // Twice as wide, but its texture is also named "s", so the Keeper finds the item under the
        // same key after the swap.
        var other = Engine.Sprite.Create(new Texture2D(20, 10, name: "s"), 10);
        // Some unchanged frames first, so the changes below meet items that have been drawn
        // before.
        host.Step(3);

        // p0 is the lower left corner, p1 the one beside it and p2 the one above. Under the
        // parent's scale of 2 the sprite at local x 1 has its centre at 2 and reaches from 1 to 3;
        // the sprite two units wide then spans 4.
        var steps = new (string what, Action change, Func<DrawItem, bool> holds)[]
        {
            ("own move", () => r.transform.localPosition = new Vector3(1, 0, 0), i => Near(i.p0, new Vector2(0.5f, -0.5f))),
            ("parent's move", () => parent.transform.position = new Vector3(0, 2, 0), i => Near(i.p0, new Vector2(0.5f, 1.5f))),
            ("parent's scale", () => parent.transform.localScale = new Vector3(2, 1, 1), i => Near(i.p0, new Vector2(1, 1.5f)) && Near(i.p1, new Vector2(3, 1.5f))),
            ("sprite", () => r.sprite = other, i => Near(i.p1 - i.p0, new Vector2(4, 0))),
            ("flip", () => r.flipX = true, i => i.p1.X < i.p0.X),
            ("draw size", () => r.drawSize = new Vector2(1, 1), i => Near(i.p2 - i.p0, new Vector2(0, 1))),
            ("colour", () => r.color = new Color(1, 0, 0, 1), i => i.color == new Color(1, 0, 0, 1)),
            ("flat colour", () => r.flatColor = new Color(0, 1, 0, 1), i => i.flat && i.color == new Color(0, 1, 0, 1)),
            ("blend", () => r.blendMode = EBlendMode.Additive, i => i.blend == EBlendMode.Additive),
        };
        foreach (var (what, change, holds) in steps)
        {
            change();
            host.Step();
            Assert.True(keeper.items.TryGetValue("s", out var item) && holds(item), what);
            // Two frames without a change must give the same item, which catches one that is right
            // just in the frame of the change.
            host.Step(2);
            Assert.True(keeper.items.TryGetValue("s", out item) && holds(item), what + ", frames later");
        }

        // A fully transparent colour takes the item out of the list, even with the opaque flat
        // colour still set.
        r.color = new Color(1, 1, 1, 0);
        host.Step();
        Assert.Empty(keeper.names);
        r.color = Color.white;
        // Moving the parent alone takes the sprite out of view, and moving the camera after it
        // brings it back.
        parent.transform.position = new Vector3(100, 0, 0);
        host.Step();
        Assert.Empty(keeper.names);
        Camera.main!.transform.position = new Vector3(100, 0, -10);
        host.Step();
        Assert.Equal(new[] { "s" }, keeper.names);
    }

    /// <summary>
    /// Leaves room for float rounding in the transforms.
    /// </summary>
    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;

    [Fact]
    public void RenderersHearWhenTheyComeIntoAndGoOutOfEveryView()
    {
        var (host, _) = Start();
        using var __ = host;
        var log = new List<string>();
        SpriteRenderer Watched(string name, float x)
        {
            var r = Sprite(name, x: x);
            r.visibilityChanged += v => log.Add(name + (v ? " in" : " out"));
            return r;
        }
        var near = Watched("near", 0);
        var far = Watched("far", 50);
        // Until a frame is drawn everything counts as visible; the first drawn frame sorts them out.
        Assert.True(near.isVisible && far.isVisible);
        host.Step();
        Assert.Equal(new[] { "far out" }, log);
        Assert.False(far.isVisible);

        // Each row lists the changes alone, so a frame in which nothing crosses the edge is
        // silent. In the last row the first camera is still away: being in one camera's view is
        // enough to count as visible.
        var steps = new (string what, Action change, string[] heard)[]
        {
            ("still", () => { }, Array.Empty<string>()),
            ("moved into view", () => far.transform.position = new Vector3(2, 0, 0), new[] { "far in" }),
            ("switched off", () => near.enabled = false, new[] { "near out" }),
            ("switched on", () => near.enabled = true, new[] { "near in" }),
            ("camera away", () => Camera.main!.transform.position = new Vector3(40, 0, -10), new[] { "near out", "far out" }),
            ("second camera on both", () => { var c = new GameObject("second").AddComponent<Camera>(); c.orthographicSize = 10; }, new[] { "near in", "far in" }),
        };
        foreach (var (what, change, heard) in steps)
        {
            log.Clear();
            change();
            host.Step();
            // Sorted on both sides, because the order in which renderers hear of the same frame is
            // not part of the rule.
            Assert.True(heard.OrderBy(h => h).SequenceEqual(log.OrderBy(h => h)), $"{what}: heard {string.Join(", ", log)}");
        }
    }

    [Fact]
    public void WithoutDrawingEveryRendererStaysVisible()
    {
        // No renderer is set, so no frame is drawn that could sort the sprite out, far as it is
        // from the camera.
        using var host = new HeadlessHost();
        new GameObject("cam").AddComponent<Camera>();
        var r = Sprite("far away", x: 1000);
        host.Step(3);
        Assert.True(r.isVisible);
    }
}
