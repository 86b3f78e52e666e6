using System.Numerics;
using Engine;
using Engine.UI;
using Game.@interface;
using Game.world;

namespace Game.tutorial;

/// <summary>
/// The animated hand that shows which gesture to make: a tap on a thing, a swipe down onto a place, a swipe
/// from the side onto a thing or a swipe up from a thing. Each Indicate call places the indicator in the world
/// and restarts its animation; the picture shows one frame after the animation's first step, so it never
/// flashes at its old place. Hidden by deactivating its object. Its place is moved where need be so that the
/// fingertip lies well inside what the step takes and off other things (<see cref="FingerSpot"/>): a finger a
/// few pixels beside it still makes the gesture the hand shows.
/// The hand picture's sprite renderer is the hint's model (where, which sprite, shown or not); what the player
/// sees is its copy on <see cref="overlayPicture"/>, an image on a canvas over the screens, so the hand is never
/// under the caption or a speech bubble.
/// </summary>
public sealed class TouchIndicator : Component
{
    public enum States { Tap = 0, SwipeToDrop = 1, SwipeToOrigin = 2, SwipeUpFromOrigin = 3 }

    public const float kTapCycle = 1f;
    public const float kSwipeCycle = 2f;
    public const double kTapPress = 0.5;
    public const double kHoldEnd = 0.67;
    public const double kMoveEnd = 1.34;
    public const double kPressDelay = 0.33;
    /// <summary>How much higher the hint stands over a tall object.</summary>
    public const float kMidPointRaise = 0.4f;

    public SpriteRenderer? spriteRenderer;
    public Sprite? noPressSprite;
    public Sprite? pressSprite;
    public Vector2 newPictureOffset;
    public Vector2 pressOffset;
    public Vector2 gridOffset = new(0.15f, 0.2f);
    public Vector2 dropSwipeOffset;
    public Vector2 eatSwipeOffset;
    public Vector3 groundObjectOffset = new(0.1f, -0.3f, 0);
    public Vector3 playerTargetOffset = new(0, 0.5f, 0);
    public Vector2 midPosition = Vector2.Zero;
    public Vector2 startDirection = new(1, 1);
    public float lerptime;
    /// <summary>The drawn hand: an image on an overlay canvas that copies the picture each late step.</summary>
    public Image? overlayPicture;

    private States m_state = States.Tap;
    private bool m_onChangeDone;
    private Vector2 m_gridOffset = Vector2.Zero;
    // The picture's object is switched on at the start of the next frame's step.
    private bool m_showNextFrame;

    public Vector2 dropSwipeOrigin => midPosition + dropSwipeOffset;
    public Vector2 eatSwipeOrigin => midPosition + eatSwipeOffset;
    public States state => m_state;

    private GameObject? picture => spriteRenderer != null ? spriteRenderer.gameObject : null;

    protected override void Start()
    {
        lerptime = 0;
        if (spriteRenderer != null) spriteRenderer.sprite = noPressSprite;
    }

    // ---- where the hint stands --------------------------------------------------------------------------

    public void IndicateTap(ObjectController objectCtl)
    {
        Place(Reaching(ObjectPoint(objectCtl), tapTip, objectCtl), Vector2.Zero);
        SetState(States.Tap);
    }

    /// <summary>Higher over an older player: 0.1 + 0.4 × age / 14 above the body, the age taken from 1 to 14.</summary>
    public void IndicateTap(PlayerController playercontroller)
    {
        var rise = 0.1f + 0.4f * Math.Clamp(playercontroller.age, 1f, 14f) / 14f;
        Place(Reaching(playercontroller.transform.position + new Vector3(0.1f, rise, 0) + To3(newPictureOffset), tapTip, playercontroller.ownObject), Vector2.Zero);
        SetState(States.Tap);
    }

    /// <summary>A tap on a cell point, offset by <see cref="gridOffset"/> (less where that would touch a thing).</summary>
    public void IndicateTap(Vector2 position)
    {
        var tip = tapTip + gridOffset;
        var place = FingerSpot.OnCell(position + newPictureOffset + tip, WorldCells.Of(position)) - tip;
        Place(To3(place), gridOffset);
        SetState(States.Tap);
    }

    public void IndicateSwipeDown(Vector2 position)
    {
        Place(To3(position + Vector2.UnitY + newPictureOffset), Vector2.Zero);
        SetState(States.SwipeToDrop);
    }

    public void IndicateSwipeToThing(ObjectController objectController)
    {
        Place(Reaching(ObjectPoint(objectController), eatTip, objectController), Vector2.Zero);
        ChooseStartDirection();
        SetState(States.SwipeToOrigin);
    }

    public void IndicateSwipeToThing(PlayerController playerController)
    {
        Place(Reaching(playerController.transform.position + playerTargetOffset, eatTip, playerController.ownObject), Vector2.Zero);
        ChooseStartDirection();
        SetState(States.SwipeToOrigin);
    }

    /// <summary>From the object's foot point; never raised for tall objects.</summary>
    public void IndicateSwipeUpFromThing(ObjectController objectController)
    {
        Place(Reaching(objectController.transform.position + groundObjectOffset, eatTip, objectController), Vector2.Zero);
        SetState(States.SwipeUpFromOrigin);
    }

    public void IndicateSwipeUpFromThing(PlayerController playerController)
    {
        Place(Reaching(playerController.transform.position + playerTargetOffset, eatTip, playerController.ownObject), Vector2.Zero);
        SetState(States.SwipeUpFromOrigin);
    }

    /// <summary>Restarts the animation in the state, with the picture hidden until its first step has placed it.</summary>
    public void SetState(States state)
    {
        m_onChangeDone = false;
        m_showNextFrame = false;
        lerptime = 0;
        m_state = state;
        picture?.SetActive(false);
        gameObject.SetActive(true);
    }

    /// <summary>
    /// Where the hand may be drawn in its cycle, in the world: the joined bounds of its picture at each point its
    /// animation holds at or moves between (a swipe to a thing from either side); none while the hint is hidden.
    /// </summary>
    public Rect? DrawnSpan()
    {
        if (!gameObject.activeInHierarchy || spriteRenderer == null) return null;
        // The picture's reach from its point, as it is drawn now (nothing before its first sprite).
        var drawn = spriteRenderer.bounds;
        var at = spriteRenderer.transform.position.XY();
        var side = Vector2.Normalize(new Vector2(2, 1));
        Vector2[] points = m_state switch
        {
            States.Tap => [tapTip + m_gridOffset],
            States.SwipeToDrop => [dropSwipeOrigin + newPictureOffset, dropSwipeOrigin - Vector2.UnitY + newPictureOffset],
            States.SwipeToOrigin => [eatTip, eatTip + side, eatTip + new Vector2(-side.X, side.Y)],
            _ => [eatTip, eatTip + Vector2.UnitY],
        };
        var corners = points.Select(p => transform.TransformPoint(To3(p)).XY()).SelectMany(p => new[] { p + drawn.min - at, p + drawn.max - at }).ToList();
        return Rect.FromMinMax(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>The current hint from its start, where it stands.</summary>
    public void ShowAgain() => SetState(m_state);

    private Vector3 ObjectPoint(ObjectController obj)
    {
        var point = obj.transform.position + groundObjectOffset;
        if (GameItemHelpers.MidPointOffset((GameItem)obj.id)) point.Y += kMidPointRaise;
        return point;
    }

    /// <summary>Where the fingertip stands from the indicator's place in a tap, and where a swipe to or up from a thing presses or ends.</summary>
    private Vector2 tapTip => midPosition + newPictureOffset;
    private Vector2 eatTip => eatSwipeOrigin + newPictureOffset;

    /// <summary>
    /// The place moved, where need be, so that the fingertip (at <paramref name="tip"/> from it) lands well
    /// inside what reaches the thing and clear of what would take the gesture from it.
    /// </summary>
    private static Vector3 Reaching(Vector3 place, Vector2 tip, ObjectController thing) =>
        new(FingerSpot.OnThing(place.XY() + tip, thing) - tip, place.Z);

    private void Place(Vector3 position, Vector2 tapOffset)
    {
        transform.position = position;
        m_gridOffset = tapOffset;
    }

    private void ChooseStartDirection() =>
        startDirection = Vector2.Normalize(Random.Shared.NextDouble() < 0.5 ? new Vector2(2, 1) : new Vector2(-2, 1));

    private static Vector3 To3(Vector2 v) => new(v.X, v.Y, 0);

    // ---- the animation ----------------------------------------------------------------------------------

    protected override void Update()
    {
        if (m_showNextFrame)
        {
            m_showNextFrame = false;
            picture?.SetActive(true);
        }
        double t = lerptime;
        switch (m_state)
        {
            case States.Tap:
                Show();
                if (t <= kTapPress) Draw(midPosition + newPictureOffset + m_gridOffset, noPressSprite);
                else Draw(null, pressSprite);
                break;
            case States.SwipeToDrop:
                Swipe(t, dropSwipeOrigin, dropSwipeOrigin - Vector2.UnitY);
                break;
            case States.SwipeToOrigin:
                if (!m_onChangeDone && t <= kHoldEnd) ChooseStartDirection();
                Swipe(t, eatSwipeOrigin + startDirection, eatSwipeOrigin);
                break;
            case States.SwipeUpFromOrigin:
                Swipe(t, eatSwipeOrigin, eatSwipeOrigin + Vector2.UnitY);
                break;
        }
        var cycle = m_state == States.Tap ? kTapCycle : kSwipeCycle;
        if (lerptime > cycle) lerptime = 0;
        lerptime += Time.deltaTime;
    }

    /// <summary>A two-second swipe: hold at the start, press and move to the end, lift there, then hide.</summary>
    private void Swipe(double t, Vector2 from, Vector2 to)
    {
        if (t <= kHoldEnd)
        {
            Show();
            Draw(from + newPictureOffset, t <= kPressDelay ? noPressSprite : pressSprite);
        }
        else if (t <= kMoveEnd)
        {
            // The next cycle shows the picture again (and a swipe to a thing picks a new side).
            m_onChangeDone = false;
            var f = (float)(t - kHoldEnd) / (float)kHoldEnd;
            Draw(Vector2.Lerp(from + newPictureOffset, to + newPictureOffset, f), pressSprite);
        }
        else
        {
            Draw(to + newPictureOffset, noPressSprite);
            if (t - kMoveEnd > kPressDelay) picture?.SetActive(false);
        }
    }

    /// <summary>
    /// The picture copied onto the overlay: shown while it is, with its sprite, its pivot on the picture's world
    /// point as the camera now sees it and its size as drawn in the world. After the viewer's late step, which
    /// moves the camera. While a dialog is open over the lesson (the settings, the question before leaving, a
    /// message) the hand is not drawn, as it points at a world the dialog covers and takes no gesture on; the
    /// hint goes on underneath, so it is drawn again on its point when the dialog closes.
    /// </summary>
    protected override void LateUpdate()
    {
        if (overlayPicture == null || spriteRenderer == null) return;
        var sprite = spriteRenderer.sprite;
        var canvas = Canvas.RootOf(overlayPicture);
        var shown = spriteRenderer.gameObject.activeInHierarchy && sprite != null && !IsDialogOpen(canvas);
        if (overlayPicture.gameObject.activeSelf != shown) overlayPicture.gameObject.SetActive(shown);
        var cam = Camera.main;
        if (!shown || canvas == null || cam == null) return;
        var at = spriteRenderer.transform.position;
        var tip = canvas.WorldToCanvasPoint(at, cam);
        var corner = canvas.WorldToCanvasPoint(at + new Vector3(sprite!.size, 0), cam);
        overlayPicture.sprite = sprite;
        var rect = overlayPicture.rectTransform;
        rect.pivot = sprite.pivot;
        rect.sizeDelta = Vector2.Abs(corner - tip);
        rect.anchoredPosition = tip;
    }

    /// <summary>A dialog's backdrop on any canvas but the hand's own, or a message box.</summary>
    private static bool IsDialogOpen(Canvas? handCanvas) =>
        UISystem.instance.IsModalOpen(handCanvas) || AlertDialog.open.Count > 0;

    private void Show()
    {
        if (m_onChangeDone) return;
        m_showNextFrame = true;
        m_onChangeDone = true;
    }

    private void Draw(Vector2? localPosition, Sprite? sprite)
    {
        if (spriteRenderer == null) return;
        if (localPosition is { } p) spriteRenderer.transform.localPosition = To3(p);
        spriteRenderer.sprite = sprite;
    }
}
