using System.Numerics;
using Engine;
using Engine.UI;
using Vector = MathNet.Numerics.LinearAlgebra.Vector<double>;
using MathNet.Numerics.Optimization;

namespace Game.animation;

/// <summary>Places of the figure's elements in one space: the canvas, and a part's own frame.</summary>
internal static class FigureSpace
{
    public static RectTransform Rect(Component c) => c.GetComponent<RectTransform>() ?? throw new InvalidOperationException(c.name + " is not an interface element");

    /// <summary>Moves an element so that its pivot lies on a canvas point.</summary>
    public static void PlaceAt(RectTransform rt, Vector2 canvasPoint)
    {
        if (rt.parentRect is not { } p) return;
        rt.anchoredPosition += p.CanvasToLocal(canvasPoint) - p.CanvasToLocal(rt.canvasPosition);
    }

    /// <summary>A copy of a handle's prototype under the controller, at the prototype's place, first among its siblings; the prototype hidden.</summary>
    public static DragFollower LiveCopy(DragFollower prototype, Transform under)
    {
        var copy = EngineObject.Instantiate(prototype.gameObject, under, false);
        copy.name = prototype.name + "Live";
        copy.transform.SetAsFirstSibling();
        PlaceAt(Rect(copy.transform), Rect(prototype).canvasPosition);
        prototype.gameObject.SetActive(false);
        return copy.GetComponent<DragFollower>()!;
    }

    /// <summary>The images of an element whose objects carry no handle, and their colours.</summary>
    public static (Image[] images, Color[] colors) Visuals(Transform root)
    {
        var images = root.gameObject.GetComponentsInChildren<Image>(true).Where(i => i.GetComponent<DragFollower>() is null).ToArray();
        return (images, images.Select(i => i.color).ToArray());
    }

    public static void Highlight(Image[] images, Color[] colors, bool enable)
    {
        for (var i = 0; i < images.Length; i++) images[i].color = enable ? Color.red : colors[i];
    }
}

/// <summary>The head or the body of the figure: one joint turned toward its dragged handle.</summary>
public sealed class RagdollHingeController : Component
{
    public DragFollower hingeDragPrototype = null!;
    public JointConstraints hingeConstraints = null!;
    public readonly EngineEvent<bool> pressChangeEvent = new();

    private DragFollower m_hingeDragger = null!;
    private float m_angleOffset;
    private Image[] m_visuals = Array.Empty<Image>();
    private Color[] m_initColors = Array.Empty<Color>();

    public bool flipped { get; set; }
    public bool pressed { get; private set; }

    public DragFollower dragger => m_hingeDragger;

    protected override void Awake()
    {
        m_hingeDragger = FigureSpace.LiveCopy(hingeDragPrototype, transform);
        if (hingeConstraints.GetComponent<Image>() is { } img) (m_visuals, m_initColors) = (new[] { img }, new[] { img.color });
        flipped = pressed = false;
    }

    protected override void Start()
    {
        // The figure may have been scaled since the handle was made: its rest direction is read where the
        // prototype lies now, not where the handle was left.
        FigureSpace.PlaceAt(FigureSpace.Rect(m_hingeDragger), FigureSpace.Rect(hingeDragPrototype).canvasPosition);
        m_angleOffset = 0;
        m_angleOffset = Pose();
        hingeConstraints.eulerZ = 0;
    }

    public float hingeAngleDegree { get => hingeConstraints.eulerZ; set => hingeConstraints.eulerZ = value; }

    public void EnableInteraction(bool enable) => m_hingeDragger.interactable = enable;

    public void Highlight(bool enable) => FigureSpace.Highlight(m_visuals, m_initColors, enable);

    protected override void Update()
    {
        if (!m_hingeDragger.dragged) FigureSpace.PlaceAt(FigureSpace.Rect(m_hingeDragger), FigureSpace.Rect(hingeDragPrototype).canvasPosition);
        else Pose();
        if (m_hingeDragger.pressed != pressed)
        {
            pressed = m_hingeDragger.pressed;
            pressChangeEvent.Invoke(pressed);
        }
    }

    /// <summary>Turns the joint toward the handle, measured in the frame of the part it hangs from (where facing is undone); the angle set.</summary>
    private float Pose()
    {
        var joint = FigureSpace.Rect(hingeConstraints);
        var frame = joint.parentRect ?? joint;
        var d = frame.CanvasToLocal(FigureSpace.Rect(m_hingeDragger).canvasPosition) - frame.CanvasToLocal(joint.canvasPosition);
        var angle = MathF.Atan2(-d.X, d.Y) * 57.29578f - m_angleOffset;
        hingeConstraints.ClampAngleAndSet(JointConstraints.WrapAngle(angle));
        return angle;
    }
}

/// <summary>An arm or a leg: a two-joint chain whose end follows the dragged hand or foot handle.</summary>
public sealed class RagdollLimbController : Component
{
    public DragFollower upperDragPrototype = null!, lowerDragPrototype = null!;
    public JointConstraints upperConstraints = null!, lowerConstraints = null!;
    public readonly EngineEvent<bool> pressChangeEvent = new();

    private DragFollower m_upperDragger = null!, m_lowerDragger = null!;
    private Image[] m_visuals = Array.Empty<Image>();
    private Color[] m_initColors = Array.Empty<Color>();

    public const double kTolerance = 1e-8;
    public const int kMaxIterations = 1000;
    public const double kSimplexDegrees = 5;

    /// <summary>One posing step: the segment lengths and the two handle targets in the frame the limb hangs from.</summary>
    public struct Params
    {
        public float l1, l2, px, py, qx, qy;
        /// <summary>
        /// The lower joint's limits, when set (max above min): the fit bends the lower joint only within them, so
        /// where it cannot reach further the upper joint turns instead of the result being clamped away.
        /// </summary>
        public float lowerMin, lowerMax;

        public readonly float Bend(float alpha, float beta) => lowerMax > lowerMin ? alpha + Math.Clamp(beta - alpha, lowerMin, lowerMax) : beta;
    }

    public bool flipped { get; set; }
    public bool pressed { get; private set; }
    public DragFollower lowerDragger => m_lowerDragger;
    public DragFollower upperDragger => m_upperDragger;

    protected override void Awake()
    {
        m_upperDragger = FigureSpace.LiveCopy(upperDragPrototype, transform);
        m_lowerDragger = FigureSpace.LiveCopy(lowerDragPrototype, transform);
        (m_visuals, m_initColors) = FigureSpace.Visuals(upperConstraints.transform);
        flipped = pressed = false;
        m_upperDragger.gameObject.SetActive(false);
    }

    public float upperAngleDegree { get => upperConstraints.eulerZ; set => upperConstraints.eulerZ = value; }
    public float lowerAngleDegree { get => lowerConstraints.eulerZ; set => lowerConstraints.eulerZ = value; }

    public void EnableInteraction(bool enable) => m_lowerDragger.interactable = enable;
    public void Highlight(bool enable) => FigureSpace.Highlight(m_visuals, m_initColors, enable);

    public void Straighten()
    {
        upperConstraints.eulerZ = 0;
        lowerConstraints.eulerZ = 0;
    }

    protected override void Update()
    {
        if (!m_upperDragger.dragged) FigureSpace.PlaceAt(FigureSpace.Rect(m_upperDragger), FigureSpace.Rect(upperDragPrototype).canvasPosition);
        if (!m_lowerDragger.dragged) FigureSpace.PlaceAt(FigureSpace.Rect(m_lowerDragger), FigureSpace.Rect(lowerDragPrototype).canvasPosition);
        if (m_upperDragger.dragged || m_lowerDragger.dragged) Pose();
        var now = m_upperDragger.pressed || m_lowerDragger.pressed;
        if (now != pressed)
        {
            pressed = now;
            pressChangeEvent.Invoke(pressed);
        }
    }

    /// <summary>Fits the chain to the two handles; a fit that does not converge keeps the pose.</summary>
    public void Pose()
    {
        var a0 = JointConstraints.WrapAngle(upperConstraints.eulerZ);
        var b0 = a0 + JointConstraints.WrapAngle(lowerConstraints.eulerZ);
        var upper = FigureSpace.Rect(upperConstraints);
        var frame = upper.parentRect ?? upper;
        var origin = frame.CanvasToLocal(upper.canvasPosition);
        Vector2 Local(Component c) => frame.CanvasToLocal(FigureSpace.Rect(c).canvasPosition) - origin;
        var p = Local(m_upperDragger);
        var q = Local(m_lowerDragger);
        var up = Local(upperDragPrototype);
        var shift = lowerConstraints.angleRangeShift;
        var param = new Params
        {
            l1 = up.Length(), l2 = (Local(lowerDragPrototype) - up).Length(), px = p.X, py = p.Y, qx = q.X, qy = q.Y,
            lowerMin = lowerConstraints.minRotationDegrees + shift, lowerMax = MathF.Max(lowerConstraints.minRotationDegrees, lowerConstraints.maxRotationDegrees) + shift,
        };
        if (Minimise(a0, b0, param) is not var (alpha, beta)) return;
        upperConstraints.SetContinousEulerZ(alpha);
        lowerConstraints.SetContinousEulerZ(beta - alpha);
    }

    /// <summary>The angles (degrees) of least cost from a start, by the Nelder-Mead simplex; none without convergence.</summary>
    public static (float alpha, float beta)? Minimise(float a0, float b0, Params param)
    {
        var result = new double[2];
        var f = ObjectiveFunction.Value(v => EvaluateWrapper(v, result, param));
        try
        {
            // A simplex of a few degrees: one made relative to the start shrinks to nothing at the rest pose (both
            // angles 0), where a hand dragged straight up would never leave its place.
            var found = new NelderMeadSimplex(kTolerance, kMaxIterations).FindMinimum(f, Vector.Build.Dense(new double[] { a0, b0 }), Vector.Build.Dense(new double[] { kSimplexDegrees, kSimplexDegrees }));
            var alpha = (float)found.MinimizingPoint[0];
            return (alpha, param.Bend(alpha, (float)found.MinimizingPoint[1]));
        }
        catch (Exception e) when (e is MaximumIterationsException or MathNet.Numerics.Optimization.OptimizationException)
        {
            Debug.Log("limb posing did not converge: " + e.Message);
            return null;
        }
    }

    public static float Square(float v) => v * v;

    public static float EvaluateDist2(float alpDegree, float betDegree, Params param)
    {
        var a = alpDegree * 0.017453292f;
        var b = betDegree * 0.017453292f;
        float sa = MathF.Sin(a), ca = MathF.Cos(a), sb = MathF.Sin(b), cb = MathF.Cos(b);
        return Square(param.l1 * sa - param.px) + Square(-param.l1 * ca - param.py)
             + Square(param.l1 * sa + param.l2 * sb - param.qx) + Square(-param.l1 * ca - param.l2 * cb - param.qy);
    }

    /// <summary>The cost of the minimiser's point; the point is left in <paramref name="result"/>.</summary>
    public static double EvaluateWrapper(Vector angles, double[] result, object obj)
    {
        var param = (Params)obj;
        result[0] = angles[0];
        result[1] = angles[1];
        return EvaluateDist2((float)angles[0], param.Bend((float)angles[0], (float)angles[1]), param);
    }

    /// <summary>A 2D point turned counterclockwise.</summary>
    public static Vector2 Rotate(Vector2 aPoint, float aDegree)
    {
        var r = aDegree * 0.017453292f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(aPoint.X * c - aPoint.Y * s, aPoint.X * s + aPoint.Y * c);
    }
}
