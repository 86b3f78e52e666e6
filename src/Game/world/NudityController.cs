/*
 * Collects the sensitive parts among the direct children of a person's body parts when it wakes,
 * then hides or shows them as the nudity property changes. Without an ObjectController on the same
 * object the list stays empty.
 */
using Engine;

namespace Game.world;

/// <summary>Hides or shows the sensitive parts of a person's body.</summary>
public sealed class NudityController : Component
{
    private static readonly string[] kSensitiveNames = { "breasts", "vagina", "penis" };

    private readonly List<ObjectPartController> m_sensitives = new();
    private bool m_nudity = true;
    private ObjectController? m_object;

    public IReadOnlyList<ObjectPartController> sensitives => m_sensitives;

    protected override void Awake()
    {
        m_object = GetComponent<ObjectController>();
        if (m_object == null) return;
        foreach (var part in m_object!.parts)
        {
            if (!part.isBody) continue;
            foreach (var child in part.transform.children)
            {
                var p = child.gameObject.GetComponent<ObjectPartController>();
                if (p == null) continue;
                // Lowered because the listed names are lower case; a match anywhere in the name is
                // enough.
                var name = child.gameObject.name.ToLowerInvariant();
                if (kSensitiveNames.Any(name.Contains)) m_sensitives.Add(p!);
            }
        }
    }

    public bool nudity
    {
        get => m_nudity;
        set
        {
            // The value starts as true, so setting true first does nothing.
            if (value == m_nudity) return;
            m_nudity = value;
            foreach (var p in m_sensitives) p.hide = !value;
            // The parts' own age ranges decide again which of them show.
            if (value && m_object != null) m_object!.SetCurrentAge(m_object.currentAge);
        }
    }
}
