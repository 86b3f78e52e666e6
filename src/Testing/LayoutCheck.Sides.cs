using Engine;
using Engine.UI;

namespace Testing;

public static partial class LayoutCheck
{
    /// <summary>
    /// A text of a list that runs past the side of the view it is shown in, or of the row it stands on (the
    /// nearest image above it in the list's content): a view that scrolls up and down shows part of a row
    /// while scrolled, which is meant, but it never shows what stands past its left or right side, and
    /// words that leave their row's ground sideways stand half off it and read as cut. A view that scrolls
    /// sideways brings them in and is left alone.
    /// </summary>
    private static void CheckCutBySide(List<(Text text, Shown shown)> texts, List<Shown> blockers, List<LayoutFinding> findings)
    {
        foreach (var (text, shown) in texts)
        {
            if (shown.state.clip is not { } clip || Behind(shown, blockers) || ListOf(shown.go) is not { horizontal: false } list) continue;
            var drawn = Drawn(text, shown.state.rect.localToScreen, out _);
            if (drawn.width <= 0 || drawn.yMax < clip.yMin || drawn.yMin > clip.yMax) continue;
            var side = clip;
            if (RowGround(shown.go, list) is { } row)
                side = Rect.FromMinMax(new System.Numerics.Vector2(Math.Max(clip.xMin, row.xMin), clip.yMin), new System.Numerics.Vector2(Math.Min(clip.xMax, row.xMax), clip.yMax));
            if (drawn.xMin < side.xMin - kTolerance || drawn.xMax > side.xMax + kTolerance)
                findings.Add(new LayoutFinding(LayoutFinding.kTextCut, shown.path,
                    $"\"{Short(text.text)}\" runs past the side of its row or view ({drawn.xMin:0}-{drawn.xMax:0} px, the row shown in {side.xMin:0}-{side.xMax:0})"));
        }
    }

    /// <summary>
    /// A text whose lines, as the window draws them, leave the image it stands on (the nearest shown image
    /// above it: a speech bubble, a card, a button), though they may keep to their own rectangle: the words
    /// run off the bubble onto what lies around it.
    /// </summary>
    private static void CheckOffGround(List<(Text text, Shown shown)> texts, List<Shown> blockers, List<LayoutFinding> findings)
    {
        foreach (var (text, shown) in texts)
        {
            if (Behind(shown, blockers) || Ground(shown.go) is not { } ground) continue;
            var drawn = Drawn(text, shown.state.rect.localToScreen, out _);
            if (drawn.width <= 0 || Visible(drawn, shown.state.clip) is not { } seen) continue;
            var r = ground.rectTransform.screenRect;
            if (seen.xMin < r.xMin - kTolerance || seen.xMax > r.xMax + kTolerance || seen.yMin < r.yMin - kTolerance || seen.yMax > r.yMax + kTolerance)
                findings.Add(new LayoutFinding(LayoutFinding.kTextOffGround, shown.path,
                    $"\"{Short(text.text)}\" is drawn over ({seen.xMin:0},{seen.yMin:0})-({seen.xMax:0},{seen.yMax:0}) px, its ground {Path(ground.rectTransform)} over ({r.xMin:0},{r.yMin:0})-({r.xMax:0},{r.yMax:0})"));
        }
    }

    /// <summary>The nearest shown image above the element, or none.</summary>
    private static Image? Ground(GameObject go)
    {
        for (var t = go.transform; t.hasParent;)
        {
            t = t.parent;
            if (t.GetComponent<Image>() is { enabled: true } ground && ground.color.a > 0.05f) return ground;
        }
        return null;
    }

    /// <summary>The scroll view the element is listed in, or none.</summary>
    private static ScrollRect? ListOf(GameObject go)
    {
        for (var t = go.transform; t.hasParent;)
        {
            t = t.parent;
            if (t.GetComponent<ScrollRect>() is { enabled: true } list) return list;
        }
        return null;
    }

    /// <summary>Where the row under the element is drawn: the nearest shown image above it inside the list's content.</summary>
    private static Rect? RowGround(GameObject go, ScrollRect list)
    {
        for (var t = go.transform; t.hasParent;)
        {
            t = t.parent;
            if (list.content is { } content && t == content.transform) return null;
            if (t == list.transform) return null;
            if (t.GetComponent<Image>() is { enabled: true } ground && ground.color.a > 0.05f) return ground.rectTransform.screenRect;
        }
        return null;
    }
}
