/*
 * Turns two people's mother lines, or the generation counts between them, into a translated phrase
 * such as "Your big sister". The lineage overload of GetRelationName finds the nearest shared
 * ancestor and hands both distances to the other overload, which starts at that ancestor and calls
 * AddDecendant once per generation down. ToString then frames the term from RelationTerm by role.
 * The other person's sex decides the last step down; ages affect only the wording.
 */
using Engine;

namespace Game.core;

/// <summary>The relation of another person to the viewer along the mother lines.</summary>
public enum EFamilyRelation
{
    /// <summary>
    /// AddDecendant's answer for a value with no step down, such as a son or an uncle; ToString
    /// gives "" for it.
    /// </summary>
    Impossible = 0,
    /// <summary>
    /// Lowest value with a text, as Distant_Ancestor is the highest: ToString checks that range by
    /// number, so a new member outside it would show as "".
    /// </summary>
    NotRelated = 1,
    Mothers_Mothers_Mother = 2,
    Mothers_Mother = 3,
    Mother = 4,
    Mothers_Brother = 5,
    Mothers_Sister = 6,
    Oneself = 7,
    Brother = 8,
    Sister = 9,
    Mothers_Sisters_Son = 10,
    Mothers_Sisters_Daughter = 11,
    Son = 12,
    Daughter = 13,
    Sisters_Son = 14,
    Sisters_Daughter = 15,
    Daughters_Son = 16,
    Daughters_Daughter = 17,
    Daughters_Daughters_Son = 18,
    Daughters_Daughters_Daughter = 19,
    /// <summary>
    /// Three or more generations up and at least one down, or any descendant of a niece or a female
    /// cousin.
    /// </summary>
    Distant_Relative = 20,
    /// <summary>
    /// Four or more generations straight down from the viewer.
    /// </summary>
    Distant_Descendant = 21,
    Distant_Ancestor = 22,
}

public sealed partial class CultureManager
{
    /// <summary>
    /// The relation text for two lineages, each the person's id followed by the mother's, her mother's and
    /// so on; "" when either is empty, "Not related" when the eldest ancestors differ.
    /// </summary>
    public static string GetRelationName(ELineageRole role, IReadOnlyList<int>? selfLineage, float selfAge, IReadOnlyList<int>? otherLineage, float otherAge, bool isOtherMale)
    {
        // Must precede the [^1] reads, which throw on an empty list.
        if (selfLineage is null || otherLineage is null || selfLineage.Count == 0 || otherLineage.Count == 0) return "";
        if (selfLineage[^1] != otherLineage[^1]) return Tr.lineage("Not related");
        // Counts shared entries from the eldest end. Self 5, 3, 1 and other 7, 3, 1 give n = 2, so
        // one generation up and one down: a brother or sister. With other 3, 1 it is one up and
        // none down: the mother.
        var n = 0;
        while (n < selfLineage.Count && n < otherLineage.Count && selfLineage[^(n + 1)] == otherLineage[^(n + 1)]) n++;
        return GetRelationName(role, Math.Max(0, selfLineage.Count - n), selfAge, Math.Max(0, otherLineage.Count - n), otherAge, isOtherMale);
    }

    /// <summary>The relation text from the generations up to the shared ancestor and down to the other person.</summary>
    public static string GetRelationName(ELineageRole role, int gensToSelf, float selfAge, int gensToOther, float otherAge, bool isOtherMale)
    {
        var relation = gensToSelf switch
        {
            <= 0 => EFamilyRelation.Oneself,
            1 => EFamilyRelation.Mother,
            2 => EFamilyRelation.Mothers_Mother,
            3 => EFamilyRelation.Mothers_Mothers_Mother,
            _ => EFamilyRelation.Distant_Ancestor,
        };
        // Only the last step can be male, because everyone between the ancestor and the other
        // person is a mother. Two up and two down runs Mothers_Mother, Mothers_Sister, then a
        // cousin.
        for (var i = 0; i < gensToOther; i++)
            relation = AddDecendant(relation, i == gensToOther - 1 && isOtherMale);
        // AddDecendant has a case for each woman the loop can pass it, so this catches a gap left
        // by a later change to either switch; the player then reads "Not related" instead of
        // nothing.
        if (relation == EFamilyRelation.Impossible)
        {
            Debug.LogError("Impossible relationship - this should never happen!");
            relation = EFamilyRelation.NotRelated;
        }
        return ToString(role, relation, selfAge, otherAge, isOtherMale);
    }

    /// <summary>One generation down: the son or daughter of <paramref name="current"/>.</summary>
    public static EFamilyRelation AddDecendant(EFamilyRelation current, bool isMale) => current switch
    {
        EFamilyRelation.NotRelated => EFamilyRelation.NotRelated,
        EFamilyRelation.Mothers_Mothers_Mother => EFamilyRelation.Distant_Relative,
        EFamilyRelation.Mothers_Mother => isMale ? EFamilyRelation.Mothers_Brother : EFamilyRelation.Mothers_Sister,
        EFamilyRelation.Mother => isMale ? EFamilyRelation.Brother : EFamilyRelation.Sister,
        EFamilyRelation.Mothers_Sister => isMale ? EFamilyRelation.Mothers_Sisters_Son : EFamilyRelation.Mothers_Sisters_Daughter,
        EFamilyRelation.Oneself => isMale ? EFamilyRelation.Son : EFamilyRelation.Daughter,
        EFamilyRelation.Sister => isMale ? EFamilyRelation.Sisters_Son : EFamilyRelation.Sisters_Daughter,
        EFamilyRelation.Mothers_Sisters_Daughter => EFamilyRelation.Distant_Relative,
        EFamilyRelation.Daughter => isMale ? EFamilyRelation.Daughters_Son : EFamilyRelation.Daughters_Daughter,
        EFamilyRelation.Sisters_Daughter => EFamilyRelation.Distant_Relative,
        EFamilyRelation.Daughters_Daughter => isMale ? EFamilyRelation.Daughters_Daughters_Son : EFamilyRelation.Daughters_Daughters_Daughter,
        EFamilyRelation.Daughters_Daughters_Daughter => EFamilyRelation.Distant_Descendant,
        EFamilyRelation.Distant_Relative => EFamilyRelation.Distant_Relative,
        EFamilyRelation.Distant_Descendant => EFamilyRelation.Distant_Descendant,
        EFamilyRelation.Distant_Ancestor => EFamilyRelation.Distant_Relative,
        _ => EFamilyRelation.Impossible, // male lines end here: the lineage runs through mothers only
    };

    /// <summary>The text of a relation, framed by whose relative it is.</summary>
    public static string ToString(ELineageRole role, EFamilyRelation relation, float selfAge, float otherAge, bool isOtherMale)
    {
        if (relation < EFamilyRelation.NotRelated || relation > EFamilyRelation.Distant_Ancestor) return "";
        if (relation == EFamilyRelation.NotRelated) return Tr.lineage("Not related");
        // Needs its own branch: RelationTerm has no case for Oneself and would call the viewer
        // "ancestor".
        if (relation == EFamilyRelation.Oneself)
        {
            return role switch
            {
                ELineageRole.Self => Tr.lineage("Yourself"),
                ELineageRole.Other => Tr.lineage(isOtherMale ? "The player{:male}" : "The player{:female}"),
                ELineageRole.Killer => Tr.lineage(isOtherMale ? "The killer{:male}" : "The killer{:female}"),
                _ => "",
            };
        }
        // An unknown role leaves the frame empty, and Format then returns "" whatever the term.
        var frame = role switch
        {
            ELineageRole.Self => Tr.lineage("Your {0:relative name}"),
            ELineageRole.Killer => Tr.lineage("Killer's {0:relative name}"),
            ELineageRole.Other => Tr.lineage("Player's {0:relative name}"),
            _ => "",
        };
        // Frame and term are looked up separately. With neither in the table, role Self and Mother
        // still give "Your mother".
        return Format(frame, Tr.lineage(RelationTerm(relation, selfAge, otherAge, isOtherMale)));
    }

    private static string RelationTerm(EFamilyRelation relation, float selfAge, float otherAge, bool isOtherMale)
    {
        // Used for brothers and sisters only, and tested before age order: ages 20 and 20.05 are
        // twins, 20 and 20.5 are not.
        var twin = Math.Abs(selfAge - otherAge) < 0.1f;
        // Equal ages count as younger, which decides the wording for cousins, who have no twin
        // term.
        var older = otherAge > selfAge;
        // These strings, notes included, are lookup keys, so changing one also changes which table
        // entry it finds. After ToString's checks only Distant_Ancestor reaches the default.
        return relation switch
        {
            EFamilyRelation.Mothers_Mothers_Mother => "great grandmother",
            EFamilyRelation.Mothers_Mother => "grandmother",
            EFamilyRelation.Mother => "mother",
            EFamilyRelation.Mothers_Brother => "uncle",
            EFamilyRelation.Mothers_Sister => "aunt",
            EFamilyRelation.Brother => twin ? "twin brother" : older ? "big brother" : "little brother",
            EFamilyRelation.Sister => twin ? "twin sister" : older ? "big sister" : "little sister",
            EFamilyRelation.Mothers_Sisters_Son => older ? "cousin{:older male}" : "cousin{:younger male}",
            EFamilyRelation.Mothers_Sisters_Daughter => older ? "cousin{:older female}" : "cousin{:younger female}",
            EFamilyRelation.Son => "son",
            EFamilyRelation.Daughter => "daughter",
            EFamilyRelation.Sisters_Son => "nephew",
            EFamilyRelation.Sisters_Daughter => "niece",
            EFamilyRelation.Daughters_Son => "grandson",
            EFamilyRelation.Daughters_Daughter => "granddaughter",
            EFamilyRelation.Daughters_Daughters_Son => "great grandson",
            EFamilyRelation.Daughters_Daughters_Daughter => "great granddaughter",
            EFamilyRelation.Distant_Relative => isOtherMale ? "distant relative{:male}" : "distant relative{:female}",
            EFamilyRelation.Distant_Descendant => isOtherMale ? "distant decendant{:male}" : "distant decendant{:female}",
            _ => "ancestor",
        };
    }
}
