/*
 * Assembles game objects, rectangles and components into finished widgets. CreateElement makes the
 * bare rectangle, CreateImage and CreateText put a graphic on it, and the widget methods combine
 * these, add the control component last and hand it references to the parts it drives. Initial
 * values are set without notification where the control offers that, so building a toggle or
 * slider raises no change event. Most widgets get a default size that the caller can replace
 * through the returned component.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Builds ready-made widgets with a plain flat look, for screens written in code (see docs/ui.md).
/// Every widget is a child of the given parent; sizes are in reference units.
/// </summary>
public static class UIFactory
{
    public static readonly Color kPanelColor = new(0.16f, 0.17f, 0.2f, 0.95f);
    public static readonly Color kWidgetColor = new(0.32f, 0.34f, 0.4f, 1);
    public static readonly Color kFieldColor = new(0.95f, 0.95f, 0.95f, 1);
    public static readonly Color kAccentColor = new(0.3f, 0.62f, 0.95f, 1);
    public static readonly Color kTextColor = new(0.95f, 0.95f, 0.95f, 1);
    public static readonly Color kDarkTextColor = new(0.1f, 0.1f, 0.12f, 1);

    /// <summary>A screen-overlay canvas scaled to the reference resolution.</summary>
    public static Canvas CreateCanvas(string name, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.referenceResolution = referenceResolution ?? new Vector2(1920, 1080);
        c.matchWidthOrHeight = matchWidthOrHeight;
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A child object with a rectangle.</summary>
    public static RectTransform CreateElement(Transform parent, string name)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        return rt;
    }

    /// <summary>Places a rectangle: anchors, pivot, position and size.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        // Where the anchors coincide this is the size itself; where they are apart it is added to
        // the span between them, so zero fills the span and a negative value shrinks it.
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>Places a rectangle of a fixed size with its anchor and pivot at the same fraction of the parent.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size) => rt.Place(anchor, anchor, anchor, position, size);

    public static Image CreateImage(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var img = CreateElement(parent, name).gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    /// <summary>A flat panel stretched over its parent.</summary>
    public static Image CreatePanel(Transform parent, string name, Color? color = null)
    {
        var img = CreateImage(parent, name, color ?? kPanelColor);
        img.rectTransform.Stretch();
        return img;
    }

    public static Text CreateText(Transform parent, string name, string text, int fontSize = 28, Color? color = null, ETextAnchor alignment = ETextAnchor.MiddleLeft)
    {
        var t = CreateElement(parent, name).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? kTextColor;
        t.alignment = alignment;
        // Text does not catch the pointer, so a press on a label is resolved against the graphic
        // behind it.
        t.raycastTarget = false;
        return t;
    }

    private static Text Label(Transform parent, string text, int fontSize, Color color, ETextAnchor alignment, float inset = 10)
    {
        var t = CreateText(parent, "Label", text, fontSize, color, alignment);
        t.rectTransform.Stretch();
        // The inset applies to the left and right only: in a 240-unit button the default 10 leaves
        // 220 units for the text. Callers that need room on one side overwrite a single offset
        // afterwards.
        t.rectTransform.offsetMin = new Vector2(inset, 0);
        t.rectTransform.offsetMax = new Vector2(-inset, 0);
        return t;
    }

    public static Button CreateButton(Transform parent, string name, string label, int fontSize = 28)
    {
        var img = CreateImage(parent, name, kWidgetColor);
        img.rectTransform.sizeDelta = new Vector2(240, 64);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        Label(img.transform, label, fontSize, kTextColor, ETextAnchor.MiddleCenter);
        return b;
    }

    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn = false, int fontSize = 28)
    {
        var root = CreateElement(parent, name);
        root.sizeDelta = new Vector2(240, 48);
        // An invisible image over the whole root gives the pointer something to hit, so the label
        // and the gap beside the box work the toggle as well as the box does.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var box = CreateImage(root.transform, "Background", kFieldColor);
        // Anchored to the middle of the left edge: a 40-unit box in the 48-unit root leaves 4
        // units above and below.
        box.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40));
        var check = CreateImage(box.transform, "Checkmark", kAccentColor);
        check.rectTransform.Stretch();
        // Inset by 7 on each side, the mark is 26 units wide in the 40-unit box, so a rim of the
        // box stays visible around it.
        check.rectTransform.offsetMin = new Vector2(7, 7);
        check.rectTransform.offsetMax = new Vector2(-7, -7);
        check.raycastTarget = false;
        var text = Label(root.transform, label, fontSize, kTextColor, ETextAnchor.MiddleLeft, 0);
        // The text starts after the 40-unit box and a 12-unit gap; Label was given no inset, so
        // its right side reaches the root's edge.
        text.rectTransform.offsetMin = new Vector2(52, 0);
        var t = root.gameObject.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = check;
        // Has to follow the graphic assignment: even when the value equals the current one, Toggle
        // shows or hides its graphic, which is what hides the mark of a toggle built switched off.
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    public static Slider CreateSlider(Transform parent, string name, float min = 0, float max = 1, float value = 0)
    {
        var root = CreateElement(parent, name);
        root.sizeDelta = new Vector2(320, 40);
        // The clear image makes the full 40-unit height respond to the pointer, not just the
        // thinner track.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var bg = CreateImage(root.transform, "Background", kWidgetColor);
        // The track spans the full width and, from 0.3 to 0.7, the middle 40% of the height: 16 of
        // 40 units.
        bg.rectTransform.Place(new Vector2(0, 0.3f), new Vector2(1, 0.7f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var area = CreateElement(root.transform, "Fill Area");
        area.Stretch();
        var fill = CreateImage(area.transform, "Fill", kAccentColor);
        fill.raycastTarget = false;
        // Starts with no width at the left edge. Its height is the area's less 24, so 40 - 24 = 16
        // matches the track at the default height; the track scales with the root's height while
        // this subtracts a fixed amount, so at another height the two differ.
        fill.rectTransform.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, -24));
        var handleArea = CreateElement(root.transform, "Handle Slide Area");
        handleArea.Stretch();
        var handle = CreateImage(handleArea.transform, "Handle", kFieldColor);
        // Sets the handle's width to 24; its anchors are left as they were created.
        handle.rectTransform.sizeDelta = new Vector2(24, 0);
        var s = root.gameObject.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        // The limits go in before the value, so the value is set against the final range.
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static InputField CreateInputField(Transform parent, string name, string placeholder, int characterLimit = 0, int fontSize = 28)
    {
        var img = CreateImage(parent, name, kFieldColor);
        img.rectTransform.sizeDelta = new Vector2(360, 56);
        var ph = Label(img.transform, placeholder, fontSize, new Color(0.5f, 0.5f, 0.5f, 1), ETextAnchor.MiddleLeft);
        ph.name = "Placeholder";
        var text = Label(img.transform, "", fontSize, kDarkTextColor, ETextAnchor.MiddleLeft);
        text.name = "Text";
        // Long input runs on past the field's edge in one line instead of wrapping; the mask added
        // below cuts off what lies outside the field.
        text.horizontalOverflow = EHorizontalWrapMode.Overflow;
        img.gameObject.AddComponent<RectMask2D>();
        var f = img.gameObject.AddComponent<InputField>();
        f.targetGraphic = img;
        f.textComponent = text;
        f.placeholder = ph;
        f.characterLimit = characterLimit;
        return f;
    }

    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options, int fontSize = 28)
    {
        var img = CreateImage(parent, name, kWidgetColor);
        img.rectTransform.sizeDelta = new Vector2(320, 56);
        var caption = Label(img.transform, "", fontSize, kTextColor, ETextAnchor.MiddleLeft);
        // Keeps the right 44 units free for the arrow, which leaves 320 - 10 - 44 = 266 units for
        // the caption at the default width.
        caption.rectTransform.offsetMax = new Vector2(-44, 0);
        var arrow = CreateText(img.transform, "Arrow", "▼", fontSize, kTextColor, ETextAnchor.MiddleCenter);
        // A strip 44 units wide along the right edge, as high as the dropdown; the width must
        // match the room the caption leaves.
        arrow.rectTransform.Place(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(44, 0));
        var d = img.gameObject.AddComponent<Dropdown>();
        d.targetGraphic = img;
        d.captionText = caption;
        d.itemFontSize = fontSize;
        d.AddOptions(options.ToList());
        return d;
    }

    /// <summary>
    /// A scroll view along one axis: a masked viewport and a content that a layout group lines up and a
    /// fitter sizes to its children. Add items under <see cref="ScrollRect.content"/>.
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, bool vertical = true, float spacing = 8)
    {
        var bg = CreateImage(parent, name, new Color(0, 0, 0, 0.25f));
        bg.rectTransform.sizeDelta = new Vector2(400, 300);
        var sr = bg.gameObject.AddComponent<ScrollRect>();
        var viewport = CreateElement(bg.transform, "Viewport");
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = CreateElement(viewport.transform, "Content");
        HorizontalOrVerticalLayoutGroup group;
        // The fitter is switched on for the scrolling axis only; across it, the content's anchors
        // make it follow the viewport.
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        if (vertical)
        {
            // Anchors and pivot at the top edge keep the first item in place while the content
            // grows downwards; the width is the viewport's.
            content.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
            group = content.gameObject.AddComponent<VerticalLayoutGroup>();
            // Spare height is not shared out among the items.
            group.childForceExpandHeight = false;
            fitter.verticalFit = EFitMode.PreferredSize;
        }
        else
        {
            // The same turned sideways: fixed at the left edge, as high as the viewport, growing
            // to the right.
            content.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
            group = content.gameObject.AddComponent<HorizontalLayoutGroup>();
            group.childForceExpandWidth = false;
            fitter.horizontalFit = EFitMode.PreferredSize;
        }
        group.spacing = spacing;
        group.padding = new RectOffset(8, 8, 8, 8);
        sr.viewport = viewport;
        sr.content = content;
        sr.horizontal = !vertical;
        sr.vertical = vertical;
        return sr;
    }
}
