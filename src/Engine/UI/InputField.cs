using System.Globalization;

namespace Engine.UI;

public enum EInputEndReason { Submit, Cancel, LostFocus }

/// <summary>
/// A single-line text entry. Pressing it focuses it; typed text (any language) is added at the end,
/// Backspace removes the last character (a surrogate pair or a combined character as a whole), Enter
/// submits, Escape ends editing, and pressing elsewhere loses focus (a press on an inert control, which
/// does nothing, keeps it). The text never holds more than <see cref="characterLimit"/> UTF-16 characters
/// (0: no limit) and is never cut inside a surrogate pair. The placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public Text? textComponent;
    public Graphic? placeholder;
    [SerializeField] private string m_text = "";
    [SerializeField] private int m_characterLimit;
    public bool readOnly;
    /// <summary>On phones, hides the separate entry box above the keyboard; the desktop has none.</summary>
    public bool shouldHideMobileInput;
    public readonly EngineEvent<string> onValueChanged = new();
    /// <summary>Raised when editing ends, by any means.</summary>
    public readonly EngineEvent<string> onEndEdit = new();
    /// <summary>Raised when Enter ends editing.</summary>
    public readonly EngineEvent<string> onSubmit = new();

    public bool isFocused => UISystem.instanceIfAny?.focusedInput == this;

    public int characterLimit
    {
        get => m_characterLimit;
        set { m_characterLimit = Math.Max(0, value); SetText(m_text, true); }
    }

    public string text
    {
        get => m_text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        var v = TextLayout.CutToLimit(Sanitize(value ?? ""), m_characterLimit);
        var changed = v != m_text;
        m_text = v;
        Refresh();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    // One line: line breaks and other control characters never enter the text.
    private static string Sanitize(string s)
    {
        foreach (var ch in s)
            if (char.IsControl(ch)) return new string(s.Where(c => !char.IsControl(c)).ToArray());
        return s;
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) DeactivateInputField(EInputEndReason.LostFocus);
    }

    private void Refresh()
    {
        if (textComponent is not null && EngineObject.IsAlive(textComponent))
        {
            textComponent.supportRichText = false;
            textComponent.text = m_text;
        }
        if (placeholder is not null && EngineObject.IsAlive(placeholder)) placeholder.enabled = m_text.Length == 0;
    }

    /// <summary>Focuses the field so typed text goes into it.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || readOnly) return;
        var sys = UISystem.instance;
        if (sys.focusedInput == this) return;
        sys.focusedInput?.DeactivateInputField(EInputEndReason.LostFocus);
        sys.focusedInput = this;
    }

    public void DeactivateInputField(EInputEndReason reason = EInputEndReason.LostFocus)
    {
        var sys = UISystem.instanceIfAny;
        if (sys is null || sys.focusedInput != this) return;
        sys.focusedInput = null;
        if (reason == EInputEndReason.Submit) onSubmit.Invoke(m_text);
        onEndEdit.Invoke(m_text);
    }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        var t = textComponent;
        if (t is null || !EngineObject.IsAlive(t)) return;
        // While typing, a text wider than its box shows its end, where the caret is.
        var h = (int)t.alignment % 3;
        var row = (int)t.alignment / 3 * 3;
        var wide = isFocused && t.preferredWidth > t.rectTransform.rect.width;
        if (wide && h != 2) { m_alignment ??= t.alignment; t.alignment = (ETextAnchor)(row + 2); }
        else if (!wide && m_alignment is { } a) { t.alignment = a; m_alignment = null; }
        if (isFocused && m_caret is null) m_caret = InputCaret.Create(this, t);
        if (m_caret is not null && EngineObject.IsAlive(m_caret)) m_caret.enabled = isFocused;
    }

    private ETextAnchor? m_alignment;
    private InputCaret? m_caret;

    internal void ProcessKeys(string typed, IReadOnlyList<string> keys)
    {
        foreach (var key in keys)
        {
            switch (key)
            {
                case "Backspace":
                    if (m_text.Length > 0)
                    {
                        var starts = StringInfo.ParseCombiningCharacters(m_text);
                        text = m_text[..starts[^1]];
                    }
                    break;
                case "Enter":
                    DeactivateInputField(EInputEndReason.Submit);
                    return;
                case "Escape":
                    DeactivateInputField(EInputEndReason.Cancel);
                    return;
            }
        }
        if (!string.IsNullOrEmpty(typed)) text = m_text + typed;
    }
}

/// <summary>The blinking caret at the end of a focused text field's text.</summary>
internal sealed class InputCaret : Graphic
{
    private Text? m_text;

    public static InputCaret Create(InputField field, Text text)
    {
        var rt = UIFactory.CreateElement(text.transform, "Caret");
        rt.Stretch();
        var c = rt.gameObject.AddComponent<InputCaret>();
        c.m_text = text;
        c.raycastTarget = false;
        c.color = text.color;
        return c;
    }

    internal override void Emit(List<DrawItem> items, in UIDrawContext ctx)
    {
        if (m_text is null || !EngineObject.IsAlive(m_text) || (int)(Time.unscaledTime * 2) % 2 == 1) return;
        var r = rectTransform.rect;
        var layout = m_text.GetLayout();
        var lineHeight = layout.lineHeight > 0 ? layout.lineHeight : FontMetrics.current.LineHeight(m_text.fontSize);
        var width = layout.lines.Count > 0 ? layout.lines[^1].width : 0;
        var col = (int)m_text.alignment % 3;
        var x = col switch { 0 => r.xMin + width, 1 => r.center.X + width / 2, _ => r.xMax };
        var y = r.center.Y - lineHeight / 2;
        EmitRect(items, ctx, new Rect(Math.Min(x, r.xMax - 2), y, 2, lineHeight), FinalColor(ctx, color), null, default, false, 1);
    }
}
