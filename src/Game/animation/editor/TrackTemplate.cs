using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.animation;

/// <summary>Builds the rows of the timeline: a label, the area of the bars, the lock mark and the selection outline.</summary>
public static class TrackTemplate
{
    public static readonly Color kRow = new(0.22f, 0.24f, 0.3f, 1);
    public static readonly Color kBar = new(0.36f, 0.7f, 0.46f, 1);
    public static readonly Color kSelectedBar = new(0.98f, 0.86f, 0.45f, 1);
    public static readonly Color kRepeat = new(0.36f, 0.7f, 0.46f, 0.35f);
    public static readonly Color kMirror = new(0.55f, 0.45f, 0.85f, 0.35f);
    public static readonly Color kOutline = new(0.98f, 0.86f, 0.45f, 0.5f);
    public const float kRowHeight = 40, kLabelWidth = 150;
    /// <summary>
    /// The track's name, and the "locked" mark: the editor stands upright in a laptop's window at about two
    /// thirds of a pixel a unit, where this is a line of 18 pixels; the longest name ("Front arm") still fits its column.
    /// </summary>
    public const int kLabelSize = 28;

    /// <summary>An inactive template of a track row; the track component is of the given type.</summary>
    public static T Build<T>(Transform parent, string label) where T : BaseAnimationTrack, new()
    {
        var row = UIFactory.CreateImage(parent, typeof(T).Name.Replace("Controller", ""), kRow);
        row.gameObject.SetActive(false);
        row.rectTransform.sizeDelta = new Vector2(0, kRowHeight);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = kRowHeight;
        var outline = UIFactory.CreateImage(row.transform, "Highlighter", kOutline);
        outline.raycastTarget = false;
        Stretch(outline.rectTransform, 0, 0);
        var text = TranslatedLabel.Create(row.transform, "Label", label, kLabelSize, UIFactory.kTextColor);
        text.raycastTarget = false;
        text.rectTransform.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(kLabelWidth - 8, 0));
        var area = UIFactory.CreateElement(row.transform, "Sections");
        Stretch(area, kLabelWidth, 4);
        var bar = Bar(area.transform, "Section", kBar);
        var repeat = Bar(area.transform, "RepeatMarker", kRepeat);
        var mirror = Bar(area.transform, "MirrorMarker", kMirror);
        var lockImage = TranslatedLabel.Create(row.transform, "Lock", "locked", kLabelSize, new Color(1f, 0.55f, 0.5f, 1), ETextAnchor.MiddleRight);
        lockImage.raycastTarget = false;
        lockImage.rectTransform.Place(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(100, 0));

        var track = row.gameObject.AddComponent<T>();
        track.sectionTemplate = bar;
        track.repeatMarkerTemplate = repeat;
        track.mirrorMarkerTemplate = mirror;
        track.sectionRoot = area;
        track.lockImage = lockImage.gameObject;
        track.highlighter = outline.gameObject;
        return track;
    }

    /// <summary>The row's label names its part; the one limb template serves four limbs, told apart as back and front.</summary>
    public static void Label(BaseAnimationTrack row, ECustomAnimatable type)
    {
        if (row.transform.Find("Label")?.GetComponent<Text>() is not { } text) return;
        text.text = type switch
        {
            ECustomAnimatable.LeftArm => CultureManager.Tr.ui("Back arm"),
            ECustomAnimatable.RightArm => CultureManager.Tr.ui("Front arm"),
            ECustomAnimatable.LeftLeg => CultureManager.Tr.ui("Back leg"),
            ECustomAnimatable.RightLeg => CultureManager.Tr.ui("Front leg"),
            _ => text.text,
        };
    }

    /// <summary>The name the row shows for its track.</summary>
    public static string NameOf(BaseAnimationTrack row) => row.transform.Find("Label")?.GetComponent<Text>()?.text ?? row.type.ToString();

    private static AnimationSectionUIController Bar(Transform area, string name, Color color)
    {
        var img = UIFactory.CreateImage(area, name, color);
        img.rectTransform.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var bar = img.gameObject.AddComponent<AnimationSectionUIController>();
        bar.highlightableImage = img;
        bar.highlightColor = kSelectedBar;
        img.gameObject.SetActive(false);
        return bar;
    }

    private static void Stretch(RectTransform rt, float left, float inset)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(-left - inset, -2 * inset);
        rt.anchoredPosition = new Vector2(left / 2, 0);
    }
}
