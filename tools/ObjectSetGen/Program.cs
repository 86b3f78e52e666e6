/*
 * Runs the whole generation from top to bottom. It empties the output folders, checks the sorted
 * catalogue, writes a template per object and then the index, art and sounds. The template loop
 * also fills the sheet with the sprites in use, so it has to run before the sheet's metadata is
 * written. JSON written here goes through WriteJson, which rounds numbers with Normalize first.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using ObjectSetGen;

// Writes the authored object set into the packed resources: the id index, one template per id, the
// shape sheet, the sounds, the recipe tables and the ground art. Rerunnable: the output folders are rewritten from scratch.
// Usage: dotnet run --project tools/ObjectSetGen [-- <assets folder>]
var assets = args.Length > 0 ? args[0] : FindAssets();
var prefabs = Path.Combine(assets, "ObjectPrefabs");
var objects = Path.Combine(assets, "Objects");
var index = Path.Combine(assets, "Index");
// Index is not deleted, so other files in it survive a run.
foreach (var d in new[] { prefabs, objects }) if (Directory.Exists(d)) Directory.Delete(d, true);
Directory.CreateDirectory(Path.Combine(prefabs, "Extra"));
Directory.CreateDirectory(objects);
Directory.CreateDirectory(index);

var json = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
void WriteJson(string path, JsonNode node)
{
    // Short numbers, and flat arrays on one line, keep the templates readable.
    var text = Normalize(node)!.ToJsonString(json);
    // Matches only arrays without nested arrays or objects: 0.05 and 0.35 spread over four lines
    // become [0.05, 0.35].
    text = Regex.Replace(text, @"\[(\s*[^\[\]{}]*?)\]", m => "[" + Regex.Replace(m.Groups[1].Value.Trim(), @"\s*\n\s*", " ") + "]");
    File.WriteAllText(path, text + "\n", new UTF8Encoding(false));
}

var all = Catalogue.All().OrderBy(o => o.id).ToList();
// The id is the file name, so a repeated id could overwrite another object's template.
var dup = all.GroupBy(o => o.id).FirstOrDefault(g => g.Count() > 1);
if (dup is not null) throw new InvalidOperationException("Object id " + dup.Key + " is authored twice.");
// Relies on the sort above: the last entry has the highest id. The catalogue must not be empty.
if (all[^1].id > Catalogue.kOriginalMaxId) throw new InvalidOperationException("An id is above the highest authored id.");

var sheet = new Sheet();
var writer = new TemplateWriter(sheet);
foreach (var o in all)
    WriteJson(Path.Combine(o.extraFolder ? Path.Combine(prefabs, "Extra") : prefabs, o.id + ".json"), writer.Write(o));

var info = new JsonObject
{
    ["name"] = "ObjectFactoryInfo",
    ["components"] = new JsonArray(new JsonObject
    {
        ["type"] = "Game.world.ObjectFactoryInfo",
        ["originalMaxId"] = Catalogue.kOriginalMaxId,
        ["nextObjectId"] = Catalogue.kNextObjectId,
        ["useableObjIds"] = new JsonArray(Catalogue.Useable(all).Select(u => (JsonNode)new JsonArray(u.id, u.uses)).ToArray()),
        ["variableObjIds"] = new JsonArray(Catalogue.kVariable.Select(v => (JsonNode)new JsonArray(v.id, v.variants)).ToArray()),
        ["naturalObjIds"] = new JsonArray(Catalogue.kNatural.Select(n => (JsonNode)n).ToArray()),
    }),
};
WriteJson(Path.Combine(index, "ObjectFactoryInfo.json"), info);

var (w, h, px) = Sheet.Pixels();
File.WriteAllBytes(Path.Combine(assets, Sheet.kPath + ".png"), Png.Encode(w, h, px));
// Meta lists just the sprites requested so far, hence its place after the template loop.
WriteJson(Path.Combine(assets, Sheet.kPath + ".sprite.json"), sheet.Meta());
Sounds.Write(assets);
WorldArt.Write(assets, WriteJson);
SickArt.Write(assets);
Console.WriteLine($"{all.Count} objects written to {assets}");

// Changes objects in place but rebuilds arrays, so callers must use the returned node. Children
// are cloned first because a node that still has a parent cannot be attached again.
static JsonNode? Normalize(JsonNode? n)
{
    switch (n)
    {
        case JsonObject o:
            // The keys are copied to a list because the loop assigns to the object it reads.
            foreach (var key in o.Select(p => p.Key).ToList()) o[key] = Normalize(o[key]?.DeepClone());
            return o;
        case JsonArray a:
            var copy = new JsonArray();
            foreach (var item in a) copy.Add(Normalize(item?.DeepClone()));
            return copy;
        case JsonValue v when v.TryGetValue<float>(out var f) && !v.TryGetValue<int>(out _):
            // Going through decimal drops the noise digits of a widened float; 0.2272727 ends as
            // 0.2273. NaN, infinity or a value beyond decimal's range throws here.
            var r = Math.Round((double)(decimal)f, 4);
            // Whole results become integers, so 1f is written as 1.
            return r == Math.Floor(r) && Math.Abs(r) < 1e9 ? JsonValue.Create((long)r) : JsonValue.Create(r);
        default:
            return n;
    }
}

static string FindAssets()
{
    // Climbs from the current folder to the drive root and takes the nearest match, so the tool
    // can start from a subfolder of the repository.
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
    {
        var candidate = Path.Combine(d.FullName, "src", "App", "assets");
        if (Directory.Exists(candidate)) return candidate;
    }
    throw new DirectoryNotFoundException("src/App/assets not found above the current folder; pass the assets folder.");
}
