using Engine;
using Engine.UI;

namespace Game.core;

/// <summary>
/// A fixed label of a screen layout: the text shows the interface translation of its term when the copy
/// wakes, so a layout built once per run still speaks the language chosen since.
/// </summary>
public sealed class TranslatedLabel : Component
{
    /// <summary>The interface term, for instance "Age:".</summary>
    public string term = "";

    protected override void Awake()
    {
        var text = GetComponent<Text>();
        if (text != null && term.Length > 0) text.text = CultureManager.Tr.ui(term);
    }

    /// <summary>A layout's label whose text is the translation of <paramref name="term"/>.</summary>
    public static Text Create(Transform parent, string name, string term, int fontSize, Color? color = null, ETextAnchor alignment = ETextAnchor.MiddleLeft)
    {
        var text = UIFactory.CreateText(parent, name, term, fontSize, color, alignment);
        text.gameObject.AddComponent<TranslatedLabel>().term = term;
        return text;
    }

    /// <summary>A layout's button whose label is the translation of <paramref name="term"/>.</summary>
    public static Button CreateButton(Transform parent, string name, string term, int fontSize = ScreenLayout.kButtonSize)
    {
        var button = UIFactory.CreateButton(parent, name, term, fontSize);
        Translate(button, term);
        return button;
    }

    /// <summary>Makes the label of a ready-made widget (a button's "Label" child) translated.</summary>
    public static void Translate(Component widget, string term)
    {
        var label = widget.transform.Find("Label")?.GetComponent<Text>();
        if (label == null) return;
        label.text = term;
        label.gameObject.AddComponent<TranslatedLabel>().term = term;
    }
}
