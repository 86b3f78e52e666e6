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
            var drawn = ToScreen(text.DrawnBounds(out _), shown.state.rect.localToScreen);
            if (drawn.width <= 0 || drawn.yMax < clip.yMin || drawn.yMin > clip.yMax) continue;
            var side = clip;
            if (RowGround(shown.go, list) is { } row)
                side = Rect.FromMinMax(new System.Numerics.Vector2(Math.Max(clip.xMin, row.xMin), clip.yMin), new System.Numerics.Vector2(Math.Min(clip.xMax, row.xMax), clip.yMax));
            if (drawn.xMin < side.xMin - kTolerance || drawn.xMax > side.xMax + kTolerance)
                findings.Add(new LayoutFinding(LayoutFinding.kTextCut, shown.path,
                    $"\"{Short(text.text)}\" runs past the side of its row or view ({drawn.xMin:0}-{drawn.xMax:0} px, the row shown in {side.xMin:0}-{side.xMax:0})"));
        }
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
