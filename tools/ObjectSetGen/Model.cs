/*
 * Builds game objects in memory and turns each one into a JSON template. Callers describe an
 * object with chained calls on Obj and Part, which change the instance and return it, so parts
 * nest into a tree. TemplateWriter.Write lays out the root components, then walks that tree depth
 * first through WritePart. On the way it requests sprites from the shared Sheet, which records
 * them, so the sheet's metadata is complete only after the last object is written. A JSON node can
 * have just one parent, which is why stored components are cloned on output.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace ObjectSetGen;

/// <summary>One sprite part of an object: a tinted shape at a position, with its part flags and animations.</summary>
internal sealed class Part
{
    public string name;
    public string shape = "box";
    /// <summary>
    /// Origin of the part: b is the bottom edge, t the top edge, and another letter means the
    /// centre.
    /// </summary>
    public char pivot = 'b';
    public float x, y, w, h;
    public string color = "#FFFFFF";
    public int order;
    public bool active = true;
    public bool rendererEnabled = true;
    /// <summary>
    /// Written only when ageEnd is above 0; left at 0, the template carries no age range.
    /// </summary>
    public float ageStart, ageEnd;
    /// <summary>Part flags of the part component (isHead, vanishAfterUse, ...).</summary>
    public readonly List<string> flags = new();
    public readonly List<JsonObject> anims = new();
    public readonly List<JsonObject> extra = new();
    public readonly List<Part> children = new();
    /// <summary>A node without a sprite (a pivot or a switch holder).</summary>
    public bool bare;

    public Part(string name) { this.name = name; }

    /// <summary>
    /// Returns this part, not the kids, so a chain goes on configuring the parent.
    /// </summary>
    public Part Add(params Part[] kids) { children.AddRange(kids); return this; }
    public Part Flag(params string[] f) { flags.AddRange(f); return this; }
    public Part Ages(float start, float end) { ageStart = start; ageEnd = end; return this; }
    public Part Order(int o) { order = o; return this; }
    public Part Anim(JsonObject a) { anims.Add(a); return this; }
    public Part With(JsonObject component) { extra.Add(component); return this; }
    public Part Hidden() { active = false; return this; }
    /// <summary>
    /// Unlike Hidden, which deactivates the whole node, this disables just the sprite; the collider
    /// and part component are still written.
    /// </summary>
    public Part Off() { rendererEnabled = false; return this; }
}

/// <summary>An authored object: its definition fields, parts, slots and extra root components.</summary>
internal sealed class Obj
{
    public int id;
    public string description;
    public readonly JsonObject data = new();
    public readonly List<Part> parts = new();
    public readonly List<(float x, float y, bool vert)> slots = new();
    public readonly List<JsonObject> rootExtra = new();
    public readonly List<Part> rootChildren = new();
    public JsonObject? expansion;
    public bool extraFolder;

    public Obj(int id, string description) { this.id = id; this.description = description; }

    /// <summary>
    /// A second call for the same field replaces the first value. The value becomes a child of
    /// data, so a node that already has a parent makes this throw.
    /// </summary>
    public Obj Set(string field, JsonNode? value) { data[field] = value; return this; }
    public Obj Parts(params Part[] p) { parts.AddRange(p); return this; }
    public Obj Slot(float x, float y, bool vert = false) { slots.Add((x, y, vert)); return this; }
}

/// <summary>Turns objects into the engine's template JSON.</summary>
internal sealed class TemplateWriter
{
    private readonly Sheet m_sheet;
    /// <summary>
    /// Next originalIndex to hand out; shared by the whole recursion of one Write call.
    /// </summary>
    private int m_index;

    public TemplateWriter(Sheet sheet) { m_sheet = sheet; }

    public static JsonObject Comp(string type, params (string key, JsonNode? value)[] fields)
    {
        var o = new JsonObject { ["type"] = type };
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    public static JsonObject Ref(string path) => new() { ["$ref"] = path };
    public static JsonArray V(float x, float y) => new(x, y);

    public JsonObject Write(Obj o)
    {
        m_index = 0;
        var data = new JsonObject { ["type"] = "Game.world.ObjectRawData", ["id"] = o.id, ["description"] = o.description };
        // Copied after type, id and description, so an authored field with one of those names
        // wins.
        foreach (var (k, v) in o.data) data[k] = v?.DeepClone();
        // An authored numSlots is kept; the slot count only fills in when the field is missing or
        // null.
        if (o.slots.Count > 0) data["numSlots"] ??= o.slots.Count;

        var comps = new JsonArray
        {
            Comp("Game.world.ObjectController"),
            data,
            Comp("SortingGroup", ("sortingLayerName", "Objects")),
            Comp("Game.world.SortingOrderController"),
        };
        foreach (var e in o.rootExtra) comps.Add(e.DeepClone());
        var partsNode = new JsonObject { ["name"] = "Parts", ["layer"] = "Objects", ["components"] = new JsonArray() };
        var kids = new JsonArray();
        foreach (var p in o.parts) kids.Add(WritePart(p, "Parts", Vector2.Zero));
        if (o.slots.Count > 0)
        {
            var slotRefs = new JsonArray();
            for (var i = 0; i < o.slots.Count; i++)
            {
                var (x, y, vert) = o.slots[i];
                kids.Add(new JsonObject
                {
                    ["name"] = "Slot" + i,
                    ["position"] = V(x, y),
                    ["components"] = new JsonArray(Comp("Game.world.ContainerSlotController", ("slotVert", vert))),
                });
                // The path must match the node name given above and the Parts node it hangs under,
                // or the reference points nowhere.
                slotRefs.Add(Ref("Parts/Slot" + i));
            }
            comps.Add(Comp("Game.world.ContainerController", ("slots", slotRefs)));
        }
        if (o.expansion is not null) partsNode["components"]!.AsArray().Add(o.expansion.DeepClone());
        partsNode["children"] = kids;
        var children = new JsonArray(partsNode);
        // Written after the parts, so their indices continue where the parts stopped.
        foreach (var c in o.rootChildren) children.Add(WritePart(c, "", Vector2.Zero));
        return new JsonObject
        {
            ["name"] = o.description,
            ["layer"] = "Objects",
            ["components"] = comps,
            ["children"] = children,
        };
    }

    private JsonObject WritePart(Part p, string parentPath, Vector2 parentPos)
    {
        var path = parentPath.Length == 0 ? p.name : parentPath + "/" + p.name;
        // Offsets add up along the ancestors, while the node keeps its local position: a part at
        // (0.1, 0.2) under one at (0, 0.4) gets originalPos (0.1, 0.6).
        var pos = parentPos + new Vector2(p.x, p.y);
        var node = new JsonObject { ["name"] = p.name, ["layer"] = "Objects", ["position"] = V(p.x, p.y) };
        if (!p.active) node["active"] = false;
        var comps = new JsonArray();
        if (!p.bare)
        {
            var py = p.pivot switch { 'b' => 0f, 't' => 1f, _ => 0.5f };
            var sprite = Comp("SpriteRenderer",
                ("sprite", m_sheet.Sprite(p.shape, p.pivot, p.h)),
                ("color", p.color),
                ("drawSize", V(p.w, p.h)),
                ("sortingOrder", p.order));
            if (!p.rendererEnabled) sprite["enabled"] = false;
            comps.Add(sprite);
            // The offset moves the collider from the pivot to the sprite's middle: with h = 0.5 it
            // is 0.25 for a bottom pivot, -0.25 for a top one and 0 for the centre.
            comps.Add(Comp("BoxCollider2D", ("size", V(p.w, p.h)), ("offset", V(0, (0.5f - py) * p.h))));
            // A parent takes its index before its children. Bare nodes take none, so adding or
            // moving a sprite part renumbers those after it.
            var part = Comp("Game.world.ObjectPartController", ("originalPos", V(pos.X, pos.Y)), ("originalIndex", m_index++));
            if (p.ageEnd > 0) { part["ageStart"] = p.ageStart; part["ageEnd"] = p.ageEnd; }
            foreach (var f in p.flags) part[f] = true;
            comps.Add(part);
            if (p.anims.Count > 0)
            {
                comps.Add(Comp("Game.world.SpriteAnimController"));
                foreach (var a in p.anims) comps.Add(a.DeepClone());
            }
        }
        // Outside the bare check, so that pivots without a sprite can still carry components.
        foreach (var e in p.extra) comps.Add(e.DeepClone());
        node["components"] = comps;
        if (p.children.Count > 0)
        {
            var kids = new JsonArray();
            foreach (var c in p.children) kids.Add(WritePart(c, path, pos));
            node["children"] = kids;
        }
        return node;
    }
}
