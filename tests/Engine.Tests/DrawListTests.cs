using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>The frame's draw list: order, what each camera takes, and that hierarchy changes are seen at once.</summary>
public sealed class DrawListTests
{
    private sealed class Keeper : IRenderer
    {
        public readonly List<string> names = new();
        public readonly Dictionary<string, Rect?> clips = new();
        public void Render(RenderFrame frame)
        {
            names.Clear();
            clips.Clear();
            foreach (var pass in frame.passes)
                foreach (var item in pass.items)
                {
                    names.Add(item.texture!.name);
                    clips[item.texture.name] = item.clip;
                }
        }
    }

    private static readonly Dictionary<string, Texture2D> s_textures = new();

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
        var group = new GameObject("group").AddComponent<SortingGroup>();
        group.sortingOrder = -1;
        host.Step();
        Assert.Equal(new[] { "a", "b" }, keeper.names);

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
        };
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i].change();
            host.Step();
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
        Camera.main!.cullingMask = ~(1 << 5);
        host.Step();
        Assert.Equal(new[] { "near" }, keeper.names);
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
        var rect = new Rect(-1, -2, 2, 4);
        Assert.Equal(rect, keeper.clips["inside"]);
        Assert.Equal(rect, keeper.clips["outside"]);
        Assert.Null(keeper.clips["unmasked"]);
        Assert.Null(keeper.clips["elsewhere"]);
    }
}
