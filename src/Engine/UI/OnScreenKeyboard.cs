using System.Globalization;
using System.Numerics;

namespace Engine.UI;

public enum EKeyboardStatus { Visible, Done, Canceled, LostFocus }

/// <summary>
/// The platform's on-screen keyboard. On the desktop it is a one-line entry bar at the bottom of the
/// window that takes the typed text: Enter reports done, Escape cancelled, and pressing anywhere outside
/// the bar (but on an inert control, which does nothing) lost focus. While it is open its text can be read
/// and replaced (for example cut to a limit). It is shown from the frame after <see cref="Open"/>; one keyboard is open at a time.
/// </summary>
public sealed class OnScreenKeyboard
{
    private static readonly RunValue<OnScreenKeyboard?> s_current = new((OnScreenKeyboard?)null);
    private string m_text;
    private GameObject? m_bar;
    private Text? m_label;
    private bool m_shown;
    private int m_caret;

    private OnScreenKeyboard(string text, string placeholder, int characterLimit)
    {
        this.characterLimit = Math.Max(0, characterLimit);
        m_text = TextLayout.CutToLimit(text ?? "", this.characterLimit);
        m_caret = m_text.Length;
        this.placeholder = placeholder ?? "";
    }

    /// <summary>The open keyboard, or null.</summary>
    public static OnScreenKeyboard? current => s_current.value is { active: true } k ? k : null;

    /// <summary>True while a keyboard is open and shown.</summary>
    public static bool visible => current?.m_shown ?? false;

    public string placeholder { get; }
    /// <summary>The most UTF-16 units the keyboard holds (0: no limit); what is typed past it is not taken, as by a field's limit.</summary>
    public int characterLimit { get; }
    public EKeyboardStatus status { get; private set; } = EKeyboardStatus.Visible;
    /// <summary>True until the keyboard is done, cancelled, loses focus or is closed.</summary>
    public bool active => status == EKeyboardStatus.Visible;

    /// <summary>The text typed so far; setting it replaces it, cut to the limit (the bar shows the change).</summary>
    public string text
    {
        get => m_text;
        set { m_text = TextLayout.CutToLimit(value ?? "", characterLimit); m_caret = m_text.Length; Refresh(); }
    }

    /// <summary>Where typed text goes, in UTF-16 units from the start; never inside a character of several units.</summary>
    public int caret => m_caret;

    /// <summary>
    /// Opens the keyboard with a starting text, a placeholder and a character limit (0: none): one line, no
    /// autocorrection, plain (not secure) text. A keyboard already open loses focus.
    /// </summary>
    public static OnScreenKeyboard Open(string text, string placeholder, int characterLimit = 0)
    {
        current?.Finish(EKeyboardStatus.LostFocus);
        var k = new OnScreenKeyboard(text, placeholder, characterLimit);
        s_current.value = k;
        k.Build();
        return k;
    }

    /// <summary>Closes the keyboard without an answer (it reports lost focus).</summary>
    public void Close()
    {
        if (active) Finish(EKeyboardStatus.LostFocus);
    }

    private void Finish(EKeyboardStatus s)
    {
        status = s;
        m_shown = false;
        if (m_bar is not null && EngineObject.IsAlive(m_bar)) EngineObject.Destroy(m_bar);
        m_bar = null;
    }

    /// <summary>
    /// The entry's text and its hint: the bar's canvas is matched halfway between width and height, so a window
    /// held upright (and a wide game shown letterboxed in one) draws a unit at three eighths of a pixel, where this
    /// is a 17-pixel line; the bar is as high as the line needs.
    /// </summary>
    public const int kTextSize = 46;
    private const float kBarHeight = 112;
    private static readonly Vector2 kReference = new(1920, 1080);

    /// <summary>
    /// The height the bar takes of a canvas that spans the window with <paramref name="canvasUnits"/> across
    /// and up, in that canvas's units, so a screen can keep what it must show above the bar while it is open.
    /// </summary>
    public static float BarHeightOn(Vector2 canvasUnits)
        => kBarHeight * MathF.Sqrt(Math.Max(0, canvasUnits.X * canvasUnits.Y) / (kReference.X * kReference.Y));

    private void Build()
    {
        var canvas = UIFactory.CreateCanvas("Keyboard", kReference, 0.5f, 30000);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        m_bar = canvas.gameObject;
        var panel = UIFactory.CreateImage(canvas.transform, "Bar", new Color(0.12f, 0.12f, 0.14f, 1));
        panel.rectTransform.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, kBarHeight));
        var field = UIFactory.CreateImage(panel.transform, "Field", UIFactory.kFieldColor);
        field.rectTransform.Stretch();
        field.rectTransform.offsetMin = new Vector2(16, 16);
        field.rectTransform.offsetMax = new Vector2(-16, -16);
        field.raycastTarget = false;
        m_label = UIFactory.CreateText(field.transform, "Text", "", kTextSize, UIFactory.kDarkTextColor);
        m_label.rectTransform.Stretch();
        m_label.rectTransform.offsetMin = new Vector2(12, 0);
        m_label.supportRichText = false;
        m_label.horizontalOverflow = EHorizontalWrapMode.Overflow;
        Refresh();
    }

    private void Refresh()
    {
        if (m_label is null || !EngineObject.IsAlive(m_label)) return;
        var empty = m_text.Length == 0;
        // The caret shows as a bar between the characters.
        m_label.text = empty ? placeholder : m_text.Insert(Math.Min(m_caret, m_text.Length), "|");
        m_label.color = empty ? new Color(0.5f, 0.5f, 0.5f, 1) : UIFactory.kDarkTextColor;
    }

    /// <summary>Takes the frame's typed text and keys while a keyboard is open; false when none is.</summary>
    internal static bool ProcessInput(string typed, IReadOnlyList<string> keys)
    {
        var k = current;
        if (k is null) return false;
        k.m_shown = true;
        foreach (var key in keys)
        {
            switch (key)
            {
                case "Enter": k.Finish(EKeyboardStatus.Done); return true;
                case "Escape": k.Finish(EKeyboardStatus.Canceled); return true;
                case "Backspace": k.DeleteBefore(); break;
                case "Delete": k.DeleteAfter(); break;
                case "Left": k.m_caret = k.Previous(k.m_caret); break;
                case "Right": k.m_caret = k.Next(k.m_caret); break;
                case "Home": k.m_caret = 0; break;
                case "End": k.m_caret = k.m_text.Length; break;
            }
        }
        if (!string.IsNullOrEmpty(typed))
        {
            var clean = new string(typed.Where(c => !char.IsControl(c)).ToArray());
            if (clean.Length > 0) k.Insert(clean);
        }
        k.Refresh();
        return true;
    }

    /// <summary>The start of the character before <paramref name="at"/> (a surrogate pair or a letter with its marks is one character).</summary>
    private int Previous(int at)
    {
        var starts = StringInfo.ParseCombiningCharacters(m_text);
        var i = Array.FindLastIndex(starts, p => p < at);
        return i < 0 ? 0 : starts[i];
    }

    private int Next(int at)
    {
        var starts = StringInfo.ParseCombiningCharacters(m_text);
        var i = Array.FindIndex(starts, p => p > at);
        return i < 0 ? m_text.Length : starts[i];
    }

    private void Insert(string s)
    {
        if (characterLimit > 0)
        {
            var room = characterLimit - m_text.Length;
            if (room <= 0) return;
            s = TextLayout.CutToLimit(s, room);
        }
        m_text = m_text.Insert(m_caret, s);
        m_caret += s.Length;
    }

    private void DeleteBefore()
    {
        var from = Previous(m_caret);
        m_text = m_text.Remove(from, m_caret - from);
        m_caret = from;
    }

    private void DeleteAfter()
    {
        var to = Next(m_caret);
        m_text = m_text.Remove(m_caret, to - m_caret);
    }

    internal static void NotifyPress(GameObject? hit)
    {
        var k = current;
        if (k is null || !k.m_shown) return;
        if (hit is not null && k.m_bar is not null && hit.transform.IsChildOf(k.m_bar.transform)) return;
        // A press on a greyed control does nothing, so the entry stays open with what was typed.
        if (UISystem.LandsOnInertControl(hit)) return;
        k.Finish(EKeyboardStatus.LostFocus);
    }
}
