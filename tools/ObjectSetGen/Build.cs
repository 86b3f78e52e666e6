using System.Text.Json.Nodes;
using static ObjectSetGen.TemplateWriter;

namespace ObjectSetGen;

/// <summary>Short forms used by the object catalogue.</summary>
internal static class Build
{
    public static Part P(string name, string shape, char pivot, float x, float y, float w, float h, string color, int order = 0)
        => new(name) { shape = shape, pivot = pivot, x = x, y = y, w = w, h = h, color = color, order = order };

    public static Part Node(string name, float x = 0, float y = 0) => new(name) { bare = true, x = x, y = y };

    public static JsonObject Anim(string type, params (string key, float value)[] fields)
    {
        var o = Comp("Game.world.SpriteAnimData", ("animType", type));
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    /// <summary>A sound: clips under "Sounds/", chosen at random when it plays, all at one volume.</summary>
    public static JsonObject SoundData(float volume, params string[] clips) => Comp("Game.world.SoundUsageData",
        ("audioClips", new JsonArray(clips.Select(c => (JsonNode)(Sounds.kFolder + "/" + c)).ToArray())),
        ("volumeSettings", new JsonArray(clips.Select(_ => (JsonNode)volume).ToArray())));

    /// <summary>
    /// Gives the object the sound of one of its events (the definition field creationSound, usingSound,
    /// eatingSound or decaySound): a node of that name under the root's "Sounds" holds it.
    /// </summary>
    public static Obj Sound(this Obj o, string field, float volume, params string[] clips)
    {
        var holder = o.rootChildren.FirstOrDefault(c => c.name == "Sounds");
        if (holder is null) o.rootChildren.Add(holder = Node("Sounds"));
        holder.Add(Node(field).With(SoundData(volume, clips)));
        return o.Set(field, Ref("Sounds/" + field));
    }

    public static Obj Def(int id, string description, params (string key, JsonNode? value)[] fields)
    {
        var o = new Obj(id, description);
        foreach (var (k, v) in fields) o.Set(k, v);
        return o;
    }

    /// <summary>A loose item: one shape standing on the ground, containable, centred on its picture.</summary>
    public static Obj Item(int id, string description, string shape, float w, float h, string color, params (string key, JsonNode? value)[] fields)
    {
        var o = Def(id, description, ("containable", true), ("centerOffset", V(0, h / 2)), ("heldOffset", V(0.1f, 0.2f)));
        foreach (var (k, v) in fields) o.Set(k, v);
        return o.Parts(P("Body", shape, 'b', 0, 0, w, h, color, 1));
    }

    /// <summary>A food: held in the hand, heard when eaten.</summary>
    public static Obj Food(int id, string description, string shape, float w, float h, string color, int food)
        => Item(id, description, shape, w, h, color, ("foodValue", food)).InHand().Sound("eatingSound", 0.6f, "eat_a", "eat_b");

    /// <summary>
    /// Held in the hand rather than against the body: the arms stay free and the object's centre sits just
    /// in front of and below the back hand's centre.
    /// </summary>
    public static Obj InHand(this Obj o) => o.Set("heldInHand", true).Set("heldOffset", V(0.04f, -0.03f));

    /// <summary>
    /// The highest a plant's crown reaches above its cell's centre: short of the cell's top edge. A tap is about
    /// the object of the cell under the finger, so a crown reaching up into the cell above would send a player
    /// aiming at its top walking there.
    /// </summary>
    public const float kPlantTop = 0.45f;

    /// <summary>
    /// A plant rooted in its cell: permanent, drawn as a stem and a crown <paramref name="size"/> high. One taller
    /// than <see cref="kPlantTop"/> stands lower, below its cell's centre, with its extra parts (placed as on a
    /// plant standing on the centre), so its crown stays inside its own cell.
    /// </summary>
    public static Obj Plant(int id, string description, string crownShape, float size, string stem, string crown, float mapChance = 0, params Part[] extra)
    {
        var foot = MathF.Min(0, kPlantTop - size);
        var o = Def(id, description, ("permanent", true), ("mapChance", mapChance), ("centerOffset", V(0, size / 2 + foot)));
        o.Parts(P("Stem", "box", 'b', 0, 0, size * 0.12f, size * 0.5f, stem, 1),
                P("Crown", crownShape, 'b', 0, size * 0.35f, size * 0.8f, size * 0.65f, crown, 2));
        o.Parts(extra);
        foreach (var part in o.parts) part.y += foot;
        return o;
    }
}
