using System.Numerics;
using Engine;
using Engine.UI;

namespace Testing;

/// <summary>
/// Drives screens headless the way a person does with the mouse: finds widgets by name among the active
/// objects, clicks them through the pointer (a press and a release, one frame each), types into text
/// fields and reads texts. Names may be paths ("Window/OK") matched from the end of the hierarchy.
/// </summary>
public sealed class UiDriver
{
    private readonly HeadlessHost m_host;

    public UiDriver(HeadlessHost host, ScriptedPointer? pointer = null)
    {
        m_host = host;
        this.pointer = pointer ?? new ScriptedPointer();
        host.pointerSource = this.pointer;
    }

    public ScriptedPointer pointer { get; }

    /// <summary>The active object with this name or path; null when there is none.</summary>
    public GameObject? Find(string name) => FindActive(name);

    /// <summary>The same for any host, the window's included.</summary>
    public static GameObject? FindActive(string name)
    {
        var parts = name.Split('/');
        foreach (var t in EngineObject.FindObjectsOfType<RectTransform>())
            if (Matches(t.transform, parts)) return t.gameObject;
        return null;
    }

    /// <summary>The component on the active object with this name or path; fails when either is missing.</summary>
    public T Get<T>(string name) where T : class
    {
        var go = Find(name) ?? throw new InvalidOperationException($"no active object \"{name}\"; active: {string.Join(", ", ActiveNames().Take(40))}");
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"\"{name}\" has no {typeof(T).Name}");
    }

    public bool IsShown(string name) => Find(name) != null;

    /// <summary>The text shown by the object (its own text, else its first text below).</summary>
    public string TextOf(string name)
    {
        var go = Find(name) ?? throw new InvalidOperationException($"no active object \"{name}\"");
        var text = go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>();
        return text?.text ?? throw new InvalidOperationException($"\"{name}\" shows no text");
    }

    /// <summary>Presses and releases over the middle of the named widget, then lets one more frame run.</summary>
    public void Click(string name) => Click(Get<RectTransform>(name));

    public void Click(Component widget) => Click(widget.Rect().screenRect.center);

    /// <summary>Presses and releases at a screen point (pixels from the lower left), one frame each, then one more frame.</summary>
    public void Click(Vector2 at)
    {
        pointer.Press(at);
        m_host.Step();
        pointer.Release();
        m_host.Step();
    }

    /// <summary>Clicks the link of the named text whose address is <paramref name="address"/>; fails when the text shows no such link.</summary>
    public void ClickLink(string name, string address) => Click(LinkPoint(Get<Text>(name), address));

    /// <summary>A screen point over the text's link to <paramref name="address"/>, found by scanning the text's rectangle.</summary>
    public static Vector2 LinkPoint(Text text, string address)
    {
        var r = text.rectTransform.screenRect;
        for (var y = r.yMax - 1; y > r.yMin; y -= 2)
            for (var x = r.xMin + 1; x < r.xMax; x += 2)
                if (text.LinkAt(new Vector2(x, y)) == address) return new Vector2(x, y);
        throw new InvalidOperationException($"\"{text.name}\" shows no link to {address}");
    }

    /// <summary>Clicks the named text field and types the text into it.</summary>
    public void Type(string name, string text)
    {
        Click(name);
        pointer.Type(text);
        m_host.Step();
    }

    /// <summary>Presses at one point, moves to another in steps, and keeps holding.</summary>
    public void PressAndDrag(Vector2 from, Vector2 to, int steps = 5)
    {
        pointer.Press(from);
        m_host.Step();
        for (var i = 1; i <= steps; i++)
        {
            pointer.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            m_host.Step();
        }
    }

    /// <summary>Names of the active widgets, for failure messages.</summary>
    public IEnumerable<string> ActiveNames() => EngineObject.FindObjectsOfType<RectTransform>().Select(t => t.name);

    private static bool Matches(Transform t, string[] parts)
    {
        Transform? at = t;
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            if (at is null || at.name != parts[i]) return false;
            at = at.hasParent ? at.parent : null;
        }
        return true;
    }
}
