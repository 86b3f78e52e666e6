using System.Globalization;

namespace Testing;

/// <summary>
/// An observer's session: it plays no one, so of its lines only a switch of the watched player is answered;
/// the rest are recorded.
/// </summary>
public sealed partial class LocalWorld
{
    /// <summary>
    /// "SWITCHTARGET old new x y": the view moves to the living player asked for (new -1: to any other living
    /// player, as when the watched one has died): "TARGET_ID" with the new id, after which the client starts
    /// over, so the world around it follows as at the login, the new player first. A player the world does not
    /// serve (unknown, or a life that has ended) cannot be watched: "TARGET_FAILED" with the two ids, and with
    /// nobody else to watch, with -1 as the new one.
    /// </summary>
    private IReadOnlyList<byte[]> Watch(string line)
    {
        var w = line.Split(' ');
        if (w.Length != 5 || w[0] != "SWITCHTARGET" || !Number(w[1], out var old) || !Number(w[2], out var wanted)) return [];
        var living = Players().Select(p => p.id).ToList();
        int? next = wanted == -1 ? living.Where(id => id != m_observed && id != old).Cast<int?>().FirstOrDefault()
            : living.Contains(wanted) ? wanted : null;
        if (next is not { } id)
        {
            Log($"player {wanted} cannot be watched");
            return [Text($"TARGET_FAILED\n{old} {wanted}\n")];
        }
        m_observed = id;
        Log($"the observer watches player {id}");
        return [Text($"TARGET_ID\n{id}\n"), .. WorldFrames()];
    }

    private static bool Number(string word, out int n) => int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);
}
