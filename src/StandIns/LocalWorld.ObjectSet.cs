using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;

namespace Testing;

public sealed partial class LocalWorld
{
    /// <summary>
    /// What the world needs to know of the packed object set, read from the files themselves rather than
    /// through the client's object manager, so the server's answers do not lean on the code they test:
    /// which objects are permanent, what food is worth, the recipe tables and the ids of objects with
    /// fewer uses left.
    /// </summary>
    private sealed class ObjectSet
    {
        /// <summary>Bare ground as a recipe's target.</summary>
        public const int kBareGround = -1;

        private readonly string m_assets;
        private readonly Dictionary<int, JsonObject?> m_definitions = new();
        private readonly List<(int actor, int target, int newActor, int newTarget, bool lastUseActor, bool lastUseTarget)> m_recipes = new();
        /// <summary>Per object with several uses: its id, its uses and the id just before its block of fewer-use ids.</summary>
        private readonly List<(int id, int uses, int before)> m_useBlocks = new();

        private ObjectSet(string assets) { m_assets = assets; }

        public static ObjectSet Load(string assets)
        {
            var set = new ObjectSet(assets);
            foreach (var file in new[] { "Transitions.bytes", Path.Combine("Extra", "Transitions.bytes") })
                set.ReadRecipes(Path.Combine(assets, file));
            var index = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "Index", "ObjectFactoryInfo.json")))!["components"]![0]!;
            int maxId = (int)index["originalMaxId"]!, next = (int)index["nextObjectId"]!;
            // The derived ids follow the authored ones, or the authoring tool's next free id when that is higher.
            var before = maxId < next ? next - 1 : maxId;
            foreach (var u in index["useableObjIds"]!.AsArray())
            {
                int id = (int)u![0]!, uses = (int)u[1]!;
                set.m_useBlocks.Add((id, uses, before));
                before += uses - 1;
            }
            return set;
        }

        private void ReadRecipes(string file)
        {
            if (!File.Exists(file)) return;
            using var z = new ZLibStream(File.OpenRead(file), CompressionMode.Decompress);
            using var text = new StreamReader(z, Encoding.UTF8);
            while (text.ReadLine() is { } line)
            {
                if (line.Length == 0) continue;
                var n = line.Split(' ').Select(w => int.Parse(w, CultureInfo.InvariantCulture)).ToArray();
                m_recipes.Add((n[0], n[1], n[2], n[3], n[4] != 0, n[5] != 0));
            }
        }

        public bool IsPermanent(int id) => Definition(Authored(id).id)?["permanent"]?.GetValue<bool>() ?? false;

        public bool IsContainable(int id) => Definition(Authored(id).id)?["containable"]?.GetValue<bool>() ?? false;

        public int Slots(int id) => Definition(Authored(id).id)?["numSlots"]?.GetValue<int>() ?? 0;

        public int FoodValue(int id) => Definition(Authored(id).id)?["foodValue"]?.GetValue<int>() ?? 0;

        /// <summary>The recipe of the actor on the target for any but the last use of either, or null.</summary>
        public (int newActor, int newTarget)? Recipe(int actor, int target)
            => m_recipes.Where(r => r.actor == actor && r.target == Authored(target).id && !r.lastUseActor && !r.lastUseTarget)
                .Select(r => ((int, int)?)(r.newActor, r.newTarget)).FirstOrDefault();

        /// <summary>
        /// Uses the actor on the target (an object of any use, or bare ground): the new hand and the new
        /// target, or null when nothing happens. A target that stays itself spends one use; on its last use
        /// only a last-use recipe applies, and without one its last use cannot be taken.
        /// </summary>
        public (int actor, int target)? Apply(int actor, int target)
        {
            var (authored, left) = target > 0 ? Authored(target) : (target, 0);
            var last = left == 1;
            var recipe = m_recipes.Where(r => r.actor == actor && r.target == authored && !r.lastUseActor && r.lastUseTarget == last)
                .Select(r => ((int a, int t)?)(r.newActor, r.newTarget)).FirstOrDefault();
            if (recipe is not { } made) return null;
            if (made.t != authored || left == 0) return made;
            return last ? null : (made.a, WithUses(authored, left - 1));
        }

        /// <summary>The authored id of any id and its uses left (0 for an object without uses).</summary>
        private (int id, int left) Authored(int id)
        {
            foreach (var b in m_useBlocks)
            {
                if (id == b.id) return (id, b.uses);
                if (id > b.before && id < b.before + b.uses) return (b.id, id - b.before);
            }
            return (id, 0);
        }

        /// <summary>The id of the object with that many uses left; its own id at full uses.</summary>
        private int WithUses(int id, int left)
        {
            var b = m_useBlocks.First(u => u.id == id);
            return left >= b.uses ? id : b.before + left;
        }

        /// <summary>The definition record of an authored object's template, or null when it has none.</summary>
        private JsonObject? Definition(int id)
        {
            if (m_definitions.TryGetValue(id, out var known)) return known;
            var file = new[] { "", "Extra" }.Select(d => Path.Combine(m_assets, "ObjectPrefabs", d, id.ToString(CultureInfo.InvariantCulture) + ".json"))
                .FirstOrDefault(File.Exists);
            var definition = file is null ? null : JsonNode.Parse(File.ReadAllText(file))!["components"]!.AsArray()
                .OfType<JsonObject>().FirstOrDefault(c => (string?)c["type"] == "Game.world.ObjectRawData");
            return m_definitions[id] = definition;
        }
    }
}
