using Game.core;
using Game.world;

namespace Game.@interface;

// Which recipes the book lists for its subject, and in which order.
public sealed partial class TransitionPreviewController
{
    /// <summary>Puts every row back, then queues the recipes chosen for the current subject and shows the header.</summary>
    private void RebuildRows()
    {
        var chosen = ChooseRecipes(ref m_srcObjId, m_srcObjLoc);
        IdleAllRows();
        m_delayed?.Clear();
        m_currHeader?.Clear();
        var rows = Unique(chosen);
        foreach (var t in rows) m_delayed?.Enqueue(t);
        m_currHeader?.Display(m_srcObjId, m_srcObjLoc);
        if (emptyNote != null)
        {
            emptyNote.gameObject.SetActive(rows.Count == 0);
            if (rows.Count == 0) emptyNote.text = EmptyNote(m_srcObjId, m_srcObjLoc);
        }
    }

    /// <summary>
    /// Why a subject lists no recipes: with none the book has nothing to look up (an empty hand, or a player
    /// picked rather than an object); otherwise no recipe uses it, or none makes it.
    /// </summary>
    public static string EmptyNote(int subject, EPickedLocation loc)
    {
        if (subject == 0) return CultureManager.Tr.ui("Hold an object, or tap one in the world, to look it up here.");
        var name = TransHeaderController.SubjectName(subject);
        return CultureManager.Format(CultureManager.Tr.ui(loc == EPickedLocation.Ingredient ? "No recipe makes {0:object name}." : "No recipe uses {0:object name}."), name);
    }

    /// <summary>
    /// The recipes listed for a subject picked as loc, before the uniqueness filter. In make mode a useable
    /// object that nothing makes stands for its full use dummy, and the subject becomes that dummy.
    /// </summary>
    public static List<TransitionData> ChooseRecipes(ref int subject, EPickedLocation loc)
    {
        var om = ObjectManager.singleton;
        var tm = TransitionManager.singleton;
        var chosen = new List<TransitionData>();
        if (om == null || tm == null) return chosen;
        var useMode = loc != EPickedLocation.Ingredient;
        var list = tm.GetHintables(subject, useMode);
        var def = om.GetOriginalRawData(subject);
        if (useMode && def is { foodValue: > 0 } && (list == null || !list.Exists(static t => t.oriActor > 0 && t.oriTarget == -1 && t.newTarget == 0)))
        {
            list ??= new List<TransitionData>();
            list.Insert(0, new TransitionData { oriActor = subject, oriTarget = -1, newActor = 0, newTarget = 0 });
        }
        if (useMode)
        {
            if (list == null) return chosen;
            foreach (var t in list)
            {
                if (t.oriActor > 0 && !HasTemplate(om, t.oriActor)) continue;
                if (t.oriTarget > 0 && !HasTemplate(om, t.oriTarget)) continue;
                if (t.newActor > 0 && t.newTarget > 0 && !HasTemplate(om, t.newActor) && !HasTemplate(om, t.newTarget)) continue;
                chosen.Add(t);
            }
            return chosen;
        }
        if ((list == null || list.Count == 0) && def is { mapChance: <= 0, numUses: > 1 })
        {
            subject = om.GetFullUseDummyId(om.OriginalIdOrSelf(subject));
            list = tm.GetHintables(subject, false);
        }
        if (list == null) return chosen;
        foreach (var t in list)
            if (PassesMakeFilter(t, subject, om, tm)) chosen.Add(t);
        return chosen;
    }

    /// <summary>A recipe making the subject is shown unless an ingredient or the product lacks a template, or it makes the subject out of something deeper in the crafting tree.</summary>
    public static bool PassesMakeFilter(TransitionData t, int subject, ObjectManager om, TransitionManager tm)
    {
        if (t.oriActor > 0 && !HasTemplate(om, t.oriActor)) return false;
        if (t.oriTarget > 0 && !HasTemplate(om, t.oriTarget)) return false;
        var p = t.newActor == subject ? t.newActor : t.newTarget;
        if (p > 0 && !HasTemplate(om, p)) return false;
        var dp = tm.GetObjectDepth(p);
        if (t.oriActor > 0 && dp < tm.GetObjectDepth(om.OriginalIdOrSelf(t.oriActor)) && dp < tm.GetObjectDepth(t.oriActor)) return false;
        if (t.oriTarget > 0 && dp < tm.GetObjectDepth(om.OriginalIdOrSelf(t.oriTarget)) && dp < tm.GetObjectDepth(t.oriTarget)) return false;
        return true;
    }

    /// <summary>
    /// One recipe per pair of ingredients, whichever way round, and per pair of ingredient names: a recipe whose
    /// ingredients were seen, or whose ingredients' names were, is left out.
    /// </summary>
    public static List<TransitionData> Unique(IEnumerable<TransitionData> recipes)
    {
        var om = ObjectManager.singleton;
        var keys = new HashSet<(int, int)>();
        var names = new HashSet<(string, string)>();
        var result = new List<TransitionData>();
        foreach (var t in recipes)
        {
            var a = om?.OriginalIdOrSelf(t.oriActor) ?? t.oriActor;
            var b = om?.OriginalIdOrSelf(t.oriTarget) ?? t.oriTarget;
            var (lo, hi) = a <= b ? (a, b) : (b, a);
            if (!keys.Add((lo, hi))) continue;
            if (!names.Add((Description(om, lo), Description(om, hi)))) continue;
            result.Add(t);
        }
        return result;
    }

    private static string Description(ObjectManager? om, int id)
        => om?.GetPrototypeRawData(id) is { } data ? ObjectManager.TrimComments(data.description) : "";

    private static bool HasTemplate(ObjectManager om, int id) => om.GetOriginalRawData(id) != null;
}
