using Engine;
using Engine.UI;
using Game.core;

namespace Game.@interface;

// Where the display's pieces stand: on the layout pass that first sees the canvas at a size, each piece is
// put where the frame for that size (HudFrame) says, so a window turned upright or narrowed to 4:3 keeps
// every piece inside it and clear of the others.
public sealed partial class GameUIController : ILayoutController
{
    /// <summary>The hunger slip's place; the slip slides within it.</summary>
    public RectTransform? hungerSlipArea;
    /// <summary>Where the display's own panel (the player browser) is made; it fills this room.</summary>
    public RectTransform? panelRoot;
    private HudFrame? m_frame;

    /// <summary>The frame the display was last laid out in.</summary>
    public HudFrame? frame => m_frame;

    /// <summary>The upright recipe book's height: the rows below its top edge are hidden while it is open.</summary>
    private static float uprightBookTop =>
        TransitionPreviewController.kPortraitHeight + (GlobalSettingsManager.isiPhoneX ? TransitionPreviewController.kNotchExtra : 0);

    public void SetLayoutHorizontal()
    {
        var size = this.Rect().rect.size;
        // While speech or a name is typed, the foot of the display stands above the entry bar.
        var bar = OnScreenKeyboard.visible ? OnScreenKeyboard.BarHeightOn(size) : 0;
        if (size.X <= 0 || size.Y <= 0 || (m_frame?.canvas == size && m_frame.entryBar == bar)) return;
        m_frame = HudFrame.For(size, uprightBookTop, PlayerBrowserUIController.kSize, bar);
        Arrange(m_frame);
    }

    public void SetLayoutVertical() { }

    /// <summary>
    /// The paper shows only while it has something to say: a line (the pick, the held object, a meal) or the
    /// stained look of sickness; an empty paper would stay over the world as a bare bar. Upright, the open
    /// recipe book leaves only a strip of the view above it, and the followed player stands in it; the book's
    /// header names the subject the paper would, so the paper makes way while it is open.
    /// </summary>
    protected override void LateUpdate()
    {
        if (topPaperBackgroundImage == null) return;
        var says = !string.IsNullOrEmpty(generalInfoText?.text) || (stainedPaperBackground != null && topPaperBackgroundImage.sprite == stainedPaperBackground);
        var shown = says && !(m_frame is { upright: true } && m_transitionPreviewer is { visible: true });
        if (topPaperBackgroundImage.gameObject.activeSelf != shown) topPaperBackgroundImage.gameObject.SetActive(shown);
    }

    private void Arrange(HudFrame f)
    {
        (Component? piece, int row)[] column =
        {
            (keyboardButton, 0), (pickTargetToggle, 0), (nameButton, 1), (eatButton, 2), (curseButton, 3),
            (reportBtn != null ? reportBtn.transform : null, 4), (showAnimationListButton, 5),
            (showPetCommandsListButton, HudFrame.kPlayersRow), (playerListButton, HudFrame.kPlayersRow), (livingPeopleButton, HudFrame.kPlayersRow),
            (bookButton, 7),
        };
        foreach (var (piece, row) in column) Put(piece, f.rows[row]);
        Put(settingsButton, f.settings);
        Put(homeCompassController, f.compass);
        Put(topPaperBackgroundImage, f.paper);
        Put(topInfoMessageGO?.transform, f.topMessage);
        Put(scrollText, f.ticker);
        Put(notificationRoot, f.notice);
        Put(temperatureMeterController, f.warmth);
        Put(hungerSlipArea, f.slip);
        Put(extraBenefitItemRoot, f.extraFood);
        Put(customAnimationController, f.picker);
        Put(panelRoot, f.panel);
        PlaceReportRoom(f);
        PlaceCommandList(f);
        if (playerSpeechesController != null)
        {
            playerSpeechesController.room = f.speech;
            playerSpeechesController.pieces = ShownOverSpeech;
        }
        if (hungerBoxesController is { } boxes)
        {
            Put(boxes, f.boxes);
            for (var i = 0; i < boxes.boxSlots.Length && i < HudFrame.kBoxes; i++) Put(boxes.boxSlots[i], f.Box(i));
        }
    }

    /// <summary>
    /// The pieces in the bubbles' room that are shown at the moment, where the frame puts them: a bubble keeps
    /// off them, and the place of one that is not shown (the paper with nothing to say, the message line or a
    /// notice between their times) is room for bubbles.
    /// </summary>
    private IEnumerable<Rect> ShownOverSpeech()
    {
        if (m_frame is not { } f) yield break;
        (bool shown, Rect at)[] pieces =
        {
            (Shown(homeCompassController), f.compass), (Shown(settingsButton), f.settings),
            (Shown(topPaperBackgroundImage), f.paper), (Shown(topInfoMessageGO?.transform), f.topMessage),
            (Shown(m_notificationController), f.notice), (scrollText is { isDisplaying: true } && Shown(scrollText), f.ticker),
            (Shown(temperatureMeterController), f.warmth), (Shown(hungerSlipController), f.slip),
            (extraBenefitItemRoot != null && Shown(extraBenefitItemRoot) && Enumerable.Range(0, extraBenefitItemRoot.childCount).Any(i => extraBenefitItemRoot.GetChild(i).gameObject.activeSelf), f.extraFood),
            (customAnimationController is { open: true }, f.picker),
        };
        foreach (var (shown, at) in pieces)
            if (shown) yield return at;
    }

    private static bool Shown(Component? piece) => piece != null && piece.gameObject.activeInHierarchy;

    /// <summary>
    /// Upright, the report window keeps below the paper: the info line names the player being reported,
    /// and a window over half of it would cut it. Wide, the window stands clear of the paper in the middle.
    /// </summary>
    private void PlaceReportRoom(HudFrame f)
    {
        if (reportPanel?.room is not { } room) return;
        const float gap = 10;
        room.Stretch();
        room.offsetMax = new System.Numerics.Vector2(0, f.upright ? -(f.canvas.Y - f.paper.yMin + gap) : 0);
    }

    /// <summary>
    /// The companion's command list hangs left of its button from the button's top, shrunk evenly where the
    /// room left of the column is narrower than the list (an upright screen) and kept inside the canvas.
    /// </summary>
    private void PlaceCommandList(HudFrame f)
    {
        if (petCommandsController?.commandList?.GetComponent<RectTransform>() is not { } list) return;
        const float gap = 20, margin = 10;
        var size = PetCommandsUIController.kListSize;
        var row = f.rows[HudFrame.kPlayersRow];
        var right = row.xMin - gap;
        var scale = Math.Clamp((right - margin) / size.X, 0.1f, 1f);
        scale = Math.Min(scale, (f.canvas.Y - 2 * margin) / size.Y);
        var height = size.Y * scale;
        var top = Math.Clamp(row.yMax, margin + height, f.canvas.Y - margin);
        list.anchorMin = list.anchorMax = System.Numerics.Vector2.Zero;
        list.pivot = System.Numerics.Vector2.One;
        list.anchoredPosition = new System.Numerics.Vector2(right, top);
        list.sizeDelta = size;
        list.transform.localScale = new System.Numerics.Vector3(scale, scale, 1);
    }

    /// <summary>
    /// Places a piece on a rectangle of its parent (the canvas, or the food boxes for a box), measured from the
    /// parent's lower left. Its pivot is its centre, so a piece that grows for a moment (the name button's
    /// bump) grows about it and stays clear of its neighbours and the edge.
    /// </summary>
    private static void Put(Component? piece, Rect r)
    {
        if (piece == null || piece.GetComponent<RectTransform>() is not { } rt) return;
        rt.anchorMin = rt.anchorMax = System.Numerics.Vector2.Zero;
        rt.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        rt.anchoredPosition = r.center;
        rt.sizeDelta = r.size;
    }
}
