using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.animation;

/// <summary>
/// Builds the posable figure: a skeleton of joints drawn as bars, with the head, body, hand and foot handles,
/// the facing buttons and the speech controller. The joints' limits are listed here (degrees, counterclockwise
/// positive, the figure facing right).
/// </summary>
public sealed partial class RagdollUIController
{
    public static readonly (float min, float max) kHead = (-40, 40);
    public static readonly (float min, float max) kBody = (-90, 30);
    public static readonly (float min, float max) kShoulder = (-180, 180);
    public static readonly (float min, float max) kElbow = (0, 150);
    public static readonly (float min, float max) kHip = (-45, 120);
    public static readonly (float min, float max) kKnee = (-150, 0);

    public const float kBodyLength = 72, kHeadLength = 34, kArmSegment = 38, kLegSegment = 46;
    // Where the limbs hang, as a person's limbs do: the shoulders wide of the body's middle, the hips a little
    // apart, the back limbs behind it. So at rest each hand and foot handle lies on its own hand or foot.
    public const float kShoulderHeight = 68, kShoulderX = 30, kHipX = 12;

    public static readonly Color kBone = new(0.93f, 0.93f, 0.96f, 1);
    public static readonly Color kBackBone = new(0.7f, 0.72f, 0.78f, 1);
    public static readonly Color kHandle = new(0.3f, 0.62f, 0.95f, 0.85f);
    public const float kHandleSize = 30;
    public const float kFacingLift = 36;

    /// <summary>A figure under the parent, its hip at the parent's pivot.</summary>
    public static RagdollUIController Build(Transform parent)
    {
        var root = UIFactory.CreateElement(parent, "Ragdoll");
        root.gameObject.SetActive(false);
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 420));
        // The hip sits at the middle; the figure reaches about 110 units up and 95 down before it is scaled.
        var scaler = UIFactory.CreateElement(root.transform, "Scaler").Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), Vector2.Zero);
        var visual = UIFactory.CreateElement(scaler.transform, "VisualRoot").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var handles = UIFactory.CreateElement(root.transform, "Handles");
        handles.anchorMin = Vector2.Zero;
        handles.anchorMax = Vector2.One;
        handles.sizeDelta = Vector2.Zero;

        // Back limbs first, so the front ones draw over them.
        var v = visual.transform;
        var h = handles.transform;
        var leftLeg = Limb(v, h, "LeftLeg", new Vector2(-kHipX, 0), kLegSegment, kHip, kKnee, kBackBone);
        var bodyJoint = Joint(v, "Body", Vector2.Zero, kBodyLength, kBody, kBone, up: true);
        var leftArm = Limb(bodyJoint.transform, h, "LeftArm", new Vector2(-kShoulderX, kShoulderHeight), kArmSegment, kShoulder, kElbow, kBackBone);
        var headJoint = Joint(bodyJoint.transform, "Head", new Vector2(0, kBodyLength), kHeadLength, kHead, kBone, up: true);
        var rightLeg = Limb(v, h, "RightLeg", new Vector2(kHipX, 0), kLegSegment, kHip, kKnee, kBone);
        var rightArm = Limb(bodyJoint.transform, h, "RightArm", new Vector2(kShoulderX, kShoulderHeight), kArmSegment, kShoulder, kElbow, kBone);

        var head = Hinge(h, "HeadControl", headJoint, kHeadLength);
        var body = Hinge(h, "BodyControl", bodyJoint, kBodyLength * 0.6f);

        var speech = UIFactory.CreateElement(root.transform, "Speech").gameObject.AddComponent<RagdollSpeechController>();
        speech.typeTextTemplate = Resources.Load<GameObject>(Game.@interface.GameUIController.kBubbleTemplate)?.GetComponent<Game.@interface.TypedTextController>();
        // A little up from the corners: the editor sets the figure low in its area, under the speech bubble's room.
        var left = UIFactory.CreateButton(root.transform, "FaceLeftButton", "<", 36);
        left.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, kFacingLift), new Vector2(80, 64));
        var right = UIFactory.CreateButton(root.transform, "FaceRightButton", ">", 36);
        right.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(0, kFacingLift), new Vector2(80, 64));

        var figure = root.gameObject.AddComponent<RagdollUIController>();
        (figure.head, figure.body) = (head, body);
        (figure.leftArm, figure.rightArm, figure.leftLeg, figure.rightLeg) = (leftArm, rightArm, leftLeg, rightLeg);
        figure.speechCtrl = speech;
        figure.visualRoot = visual.transform;
        figure.scaler = scaler.transform;
        (figure.faceLeftButton, figure.faceRightButton) = (left, right);
        root.gameObject.SetActive(true);
        return figure;
    }

    /// <summary>A joint with its bar: upward from the pivot for the head and body, downward for limb segments.</summary>
    private static JointConstraints Joint(Transform parent, string name, Vector2 at, float length, (float min, float max) limits, Color color, bool up)
    {
        var img = UIFactory.CreateImage(parent, name, color);
        img.raycastTarget = false;
        // Anchored at the parent bar's pivot (its lower end), so `at` counts along the parent from its joint.
        img.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, up ? 0 : 1), at, new Vector2(up ? 18 : 12, length));
        var j = img.gameObject.AddComponent<JointConstraints>();
        (j.minRotationDegrees, j.maxRotationDegrees) = limits;
        return j;
    }

    private static DragFollower Handle(Transform parent, string name, Vector2 at)
    {
        var img = UIFactory.CreateImage(parent, name, kHandle);
        img.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(kHandleSize, kHandleSize));
        return img.gameObject.AddComponent<DragFollower>();
    }

    private static RagdollHingeController Hinge(Transform handles, string name, JointConstraints joint, float handleAt)
    {
        var control = UIFactory.CreateElement(handles, name);
        control.gameObject.SetActive(false);
        var hinge = control.gameObject.AddComponent<RagdollHingeController>();
        hinge.hingeConstraints = joint;
        // The joint's bar is centred on x; its rect goes up from the pivot.
        var proto = Handle(joint.transform, name.Replace("Control", "Handle"), new Vector2(0, handleAt));
        proto.GetComponent<RectTransform>()!.anchorMin = proto.GetComponent<RectTransform>()!.anchorMax = new Vector2(0.5f, 0);
        hinge.hingeDragPrototype = proto;
        control.gameObject.SetActive(true);
        return hinge;
    }

    private static RagdollLimbController Limb(Transform parent, Transform handles, string name, Vector2 at, float segment, (float min, float max) upperLimits, (float min, float max) lowerLimits, Color color)
    {
        var upper = Joint(parent, name + "Upper", at, segment, upperLimits, color, up: false);
        var lower = Joint(upper.transform, name + "Lower", Vector2.Zero, segment, lowerLimits, color, up: false);
        var lowerRect = lower.GetComponent<RectTransform>()!;
        lowerRect.anchorMin = lowerRect.anchorMax = new Vector2(0.5f, 0);
        var control = UIFactory.CreateElement(handles, name + "Control");
        control.gameObject.SetActive(false);
        var limb = control.gameObject.AddComponent<RagdollLimbController>();
        (limb.upperConstraints, limb.lowerConstraints) = (upper, lower);
        var upperProto = Handle(upper.transform, name + "UpperHandle", Vector2.Zero);
        upperProto.GetComponent<RectTransform>()!.anchorMin = upperProto.GetComponent<RectTransform>()!.anchorMax = new Vector2(0.5f, 0);
        var lowerProto = Handle(lower.transform, name + "LowerHandle", Vector2.Zero);
        lowerProto.GetComponent<RectTransform>()!.anchorMin = lowerProto.GetComponent<RectTransform>()!.anchorMax = new Vector2(0.5f, 0);
        (limb.upperDragPrototype, limb.lowerDragPrototype) = (upperProto, lowerProto);
        control.gameObject.SetActive(true);
        return limb;
    }
}
