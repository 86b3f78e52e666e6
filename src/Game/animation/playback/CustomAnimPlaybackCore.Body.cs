using System.Numerics;
using Engine;
using Game.world;

namespace Game.animation;

// How the recorded angles meet a body: which parts they drive, the limits of an age, the drawing order of
// limbs lifted over the body and the lift of a jump.
public sealed partial class CustomAnimPlaybackCore
{
    /// <summary>The parts the recorders drive: a hand's parent is the lower arm and its parent the upper arm; a foot's likewise the legs.</summary>
    internal readonly record struct Bones(Transform? head, Transform? body,
        Transform? backArmUpper, Transform? backArmLower, Transform? backHand,
        Transform? frontArmUpper, Transform? frontArmLower,
        Transform? backLegUpper, Transform? backLegLower, Transform? backFoot,
        Transform? frontLegUpper, Transform? frontLegLower, Transform? frontFoot)
    {
        public static Bones Of(ObjectController obj)
        {
            var backHand = obj.currentBackHand?.transform;
            var frontHand = obj.currentFrontHand?.transform;
            var backFoot = obj.currentBackFoot?.transform;
            var frontFoot = obj.currentFrontFoot?.transform;
            return new Bones(obj.currentHead?.transform, obj.currentBody?.transform,
                Parent(Parent(backHand)), Parent(backHand), backHand,
                Parent(Parent(frontHand)), Parent(frontHand),
                Parent(Parent(backFoot)), Parent(backFoot), backFoot,
                Parent(Parent(frontFoot)), Parent(frontFoot), frontFoot);
        }

        /// <summary>The ten joints the angle recorders turn.</summary>
        public IEnumerable<Transform?> joints => new[] { head, body, backArmUpper, backArmLower, frontArmUpper, frontArmLower, backLegUpper, backLegLower, frontLegUpper, frontLegLower };

        private static Transform? Parent(Transform? t) => t is { hasParent: true } ? t.parent : null;
    }

    public static void SetAngle(Transform part, float degree) => part.localAngle = degree;

    /// <summary>The parts of a body that a playback turns.</summary>
    public static IEnumerable<Transform> DrivenParts(ObjectController obj) => Bones.Of(obj).joints.OfType<Transform>();

    public static float GetAngle(Transform part) => WrapAngle(part.localAngle);

    /// <summary>Any angle brought into [-180, 180).</summary>
    public static float WrapAngle(float degree)
    {
        if (degree < -180)
        {
            while (degree < -180) degree += 360;
            return degree;
        }
        var m = (degree + 180) % 360;
        if (m < 0) m += 360;
        return m - 180;
    }

    public static float CalculateAngleDiff(Transform top, Transform bottom) => GetAngle(bottom) - GetAngle(top);

    public static float CalculateUpperArmVisibleAngle(float age) => age < 50 ? 70 : 54;

    public static float CalculateUpperLegVisibleAngle(float age) => 60;

    public static void ApplyExtraLimit(Transform? part, float min, float max)
    {
        if (part != null) SetAngle(part, Math.Clamp(GetAngle(part), min, max));
    }

    /// <summary>The reach of head, body, upper arms and upper legs at the body's age; lower segments are never limited.</summary>
    public static void ApplyAgeBasedContraints(ObjectController obj)
    {
        var b = Bones.Of(obj);
        var a = obj.currentAge;
        if (a < 6)
        {
            ApplyExtraLimit(b.head, -30, 20);
            ApplyExtraLimit(b.body, -90, 180);
            Arms(-180, 30);
            ApplyExtraLimit(b.backLegUpper, -180, 59);
            ApplyExtraLimit(b.frontLegUpper, -180, 59);
        }
        else if (a < 10) { ApplyExtraLimit(b.head, -50, 20); ApplyExtraLimit(b.body, -90, 180); Arms(-180, 60); }
        else if (a < 14) { ApplyExtraLimit(b.head, -50, 20); ApplyExtraLimit(b.body, -90, 180); Arms(-180, 69); }
        else if (a < 18) ApplyExtraLimit(b.head, -180, 20);
        else if (a < 40) { }
        else if (a < 45) ApplyExtraLimit(b.head, -180, 30);
        else if (a < 50) ApplyExtraLimit(b.head, -180, 20);
        else ApplyExtraLimit(b.head, -180, 0);

        void Arms(float min, float max)
        {
            ApplyExtraLimit(b.backArmUpper, min, max);
            ApplyExtraLimit(b.frontArmUpper, min, max);
        }
    }

    /// <summary>A back arm raised past the head, or a back leg past the body, is drawn over them.</summary>
    public static void OffsetLimbSortingOrders(ObjectController obj)
    {
        var b = Bones.Of(obj);
        if (b.backArmUpper != null && b.head != null)
        {
            var d = GetAngle(b.backArmUpper) - GetAngle(b.head);
            SetOffset(b.backArmUpper, d > CalculateUpperArmVisibleAngle(obj.currentAge) ? 2000 : 0);
            SetOffset(b.backArmLower, d > 0 ? 2000 : 0);
            SetOffset(b.backHand, d > 0 ? 2000 : 0);
        }
        if (b.backLegUpper != null && b.body != null)
        {
            var e = GetAngle(b.backLegUpper) - GetAngle(b.body);
            var over = e > CalculateUpperLegVisibleAngle(obj.currentAge);
            var bodyOrder = Part(b.body)?.originalSortingOrder ?? 0;
            var i = 1;
            foreach (var t in new[] { b.backLegUpper, b.backLegLower, b.backFoot })
            {
                var p = Part(t);
                if (p != null) p.sortingOrderOffset = over ? bodyOrder - p.originalSortingOrder + i : 0;
                i++;
            }
        }
    }

    public static void ClearSortingOrderOffsets(ObjectController obj)
    {
        var b = Bones.Of(obj);
        foreach (var t in new[] { b.backArmUpper, b.backArmLower, b.backHand, b.backLegUpper, b.backLegLower, b.backFoot }) SetOffset(t, 0);
    }

    /// <summary>
    /// Lifts the body by h = (2 × height / duration²) × (time × duration − time² / 2): from 0 at time 0 to the
    /// full height at the duration, flat there. A duration of 0 or less is the full height at once.
    /// </summary>
    public static void MoveCentroidToJumpInAir(ObjectController obj, float height, float duration, float time, bool reverse)
    {
        if (reverse) time = duration - time;
        var h = duration <= 0 ? height : 2 * height / (duration * duration) * (time * duration - time * time / 2);
        foreach (var p in CentroidParts(obj)) p.localPosOffset = new Vector2(0, h);
    }

    /// <summary>Moves body and upper legs so the feet stand on the object's ground point.</summary>
    public static void MoveCentroidToKeepFeetOnGround(ObjectController obj)
    {
        var b = Bones.Of(obj);
        if (b.backFoot == null || b.frontFoot == null) return;
        var mid = (b.backFoot.position + b.frontFoot.position) / 2;
        var delta = obj.visualRoot.position - mid;
        delta.Z = 0;
        foreach (var t in new[] { b.body, b.frontLegUpper, b.backLegUpper })
            if (t != null) t.position += delta;
    }

    public static void ClearCentroidOffsets(ObjectController obj)
    {
        foreach (var p in CentroidParts(obj)) p.localPosOffset = Vector2.Zero;
    }

    private static IEnumerable<ObjectPartController> CentroidParts(ObjectController obj)
    {
        var b = Bones.Of(obj);
        foreach (var t in new[] { b.body, b.frontLegUpper, b.backLegUpper })
            if (Part(t) is { } p) yield return p;
    }

    private static ObjectPartController? Part(Transform? t) => t?.gameObject.GetComponent<ObjectPartController>();

    private static void SetOffset(Transform? t, int offset)
    {
        if (Part(t) is { } p) p.sortingOrderOffset = offset;
    }
}
