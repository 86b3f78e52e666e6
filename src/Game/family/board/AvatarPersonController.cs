using System.Numerics;
using Engine;
using Engine.UI;
using Game.world;

namespace Game.family;

/// <summary>
/// The poster's figure in a post of the family board: the person at the poster's age, made and recycled
/// through the board, standing every late frame on <see cref="unpressedPersonRect"/> and drawn, clipped
/// with the list, by <see cref="figureView"/>.
/// </summary>
public sealed class AvatarPersonController : Component
{
    public const float kMaxScale = 150;

    /// <summary>Where the figure stands; its size bounds the figure.</summary>
    public RectTransform? unpressedPersonRect;
    public CanvasObjectView? figureView;

    private ObjectController? m_personObj;
    private Vector3 m_offset;
    private Vector2 m_objSize, m_objOffset;
    private LifeLog? m_lifeLog;
    private FamilyboardUIController? m_familyBoard;

    public ObjectController? personObj => m_personObj;
    public LifeLog? lifeLog => m_lifeLog;

    /// <summary>Shows a life: the figure is kept for the same player, else made anew; a life that is not valid has none.</summary>
    public void Display(LifeLog log, FamilyboardUIController familyboard)
    {
        if (!log.valid)
        {
            Clear();
            (m_lifeLog, m_familyBoard) = (log, familyboard);
            return;
        }
        if (m_lifeLog is null || m_lifeLog.playerId != log.playerId || m_personObj == null)
        {
            Clear();
            m_familyBoard = familyboard;
            m_personObj = familyboard.CreatePreviewObject(log.displayId, out m_objSize, out m_objOffset);
            if (figureView != null)
            {
                figureView.space = familyboard.objectSpace;
                figureView.target = m_personObj != null ? m_personObj.transform : null;
            }
        }
        m_lifeLog = log;
        m_personObj?.SetCurrentAge(LifeArithmetic.CalculatePersonAge(log));
        CalculateScale();
    }

    /// <summary>Gives the figure back to the board.</summary>
    public void Clear()
    {
        if (m_familyBoard != null) m_familyBoard.ReleasePreviewObject(ref m_personObj);
        m_personObj = null;
        if (figureView != null) figureView.target = null;
    }

    /// <summary>The figure fits its rectangle (at most 150 times its size) at the size the post is drawn.</summary>
    public void CalculateScale()
    {
        if (m_personObj == null || unpressedPersonRect == null) return;
        var units = m_familyBoard?.objectSpace is { } space ? space.UnitsOf(unpressedPersonRect) : 1;
        m_offset = m_personObj.ScaleToFit(m_objSize, m_objOffset, unpressedPersonRect.rect.size, kMaxScale, units);
    }

    protected override void LateUpdate()
    {
        if (m_personObj == null || unpressedPersonRect == null || m_familyBoard?.objectSpace is not { } space) return;
        CalculateScale();
        m_personObj.transform.localPosition = new Vector3(space.PointOf(unpressedPersonRect), 0) - m_offset;
    }

    protected override void OnEnable() => m_personObj?.gameObject.SetActive(true);

    protected override void OnDisable()
    {
        if (m_personObj != null) m_personObj.gameObject.SetActive(false);
    }

    protected override void OnDestroy() => Clear();
}
