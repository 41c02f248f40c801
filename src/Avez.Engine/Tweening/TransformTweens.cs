/*
 * Builds and starts tweens from extension methods on a transform or a material. The value tweens
 * go through Tween.To with a getter and setter that capture the object, while shake, punch and
 * path tweens are constructed here and handed to Tween.Register. Either way the tween joins the
 * current loop's TweenSystem at once, but reads its start value only when it first runs. SetTarget
 * ties a value tween to its object, so that Tween.Kill can find it and a destroyed engine object
 * ends it.
 */
using System.Numerics;
using Avez.Engine.Rendering;

namespace Avez.Engine.Tweening;

/// <summary>Tweens of a transform and of a material's colour. Each takes the transform as its target.</summary>
public static class TransformTweens
{
    public static Vector3Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t);

    /// <summary>
    /// Start and end are both in the parent's space, so the motion follows a parent that moves
    /// meanwhile.
    /// </summary>
    public static Vector3Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);

    /// <summary>Moves along one world axis only (0 x, 1 y, 2 z), leaving the others free for other motion.</summary>
    public static FloatTween TweenPositionAxis(this Transform t, int axis, float to, float duration)
    {
        // Checked before the tween exists, because Get and Set treat every number other than 0 and
        // 1 as z.
        CheckAxis(axis);
        // The setter rereads the whole position on each step and replaces one component, so tweens
        // on different axes can run together. With the position at (2, 3, 4), writing 5 to axis 0
        // gives (5, 3, 4).
        return Tween.To(() => Get(t.Position, axis), v => t.Position = Set(t.Position, axis, v), to, duration).SetTarget(t);
    }

    public static FloatTween TweenLocalPositionAxis(this Transform t, int axis, float to, float duration)
    {
        CheckAxis(axis);
        return Tween.To(() => Get(t.LocalPosition, axis), v => t.LocalPosition = Set(t.LocalPosition, axis, v), to, duration).SetTarget(t);
    }

    public static FloatTween TweenPositionX(this Transform t, float to, float duration) => t.TweenPositionAxis(0, to, duration);

    public static FloatTween TweenPositionY(this Transform t, float to, float duration) => t.TweenPositionAxis(1, to, duration);

    public static FloatTween TweenPositionZ(this Transform t, float to, float duration) => t.TweenPositionAxis(2, to, duration);

    public static FloatTween TweenLocalPositionX(this Transform t, float to, float duration) => t.TweenLocalPositionAxis(0, to, duration);

    public static FloatTween TweenLocalPositionY(this Transform t, float to, float duration) => t.TweenLocalPositionAxis(1, to, duration);

    public static FloatTween TweenLocalPositionZ(this Transform t, float to, float duration) => t.TweenLocalPositionAxis(2, to, duration);

    /// <summary>Turns the shortest way to a world rotation.</summary>
    public static QuaternionTween TweenRotation(this Transform t, Quaternion to, float duration) =>
        Tween.To(() => t.Rotation, v => t.Rotation = v, to, duration).SetTarget(t);

    /// <summary>Turns the shortest way to the world rotation of these Euler angles (degrees).</summary>
    public static QuaternionTween TweenRotation(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.TweenRotation(Rotations.Euler(eulerDegrees), duration);

    public static QuaternionTween TweenLocalRotation(this Transform t, Quaternion to, float duration) =>
        Tween.To(() => t.LocalRotation, v => t.LocalRotation = v, to, duration).SetTarget(t);

    /// <summary>
    /// The angles become one quaternion up front, so whole turns are lost: from no rotation, 270
    /// degrees about one axis plays as 90 degrees the other way.
    /// </summary>
    public static QuaternionTween TweenLocalRotation(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.TweenLocalRotation(Rotations.Euler(eulerDegrees), duration);

    public static Vector3Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    /// <summary>
    /// Each axis ends on the same number, so a scale of (1, 2, 3) tweened to 2 ends at (2, 2, 2);
    /// made relative, it ends at (3, 4, 5).
    /// </summary>
    public static Vector3Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <param name="strength">Largest offset on each axis.</param>
    /// <param name="vibrato">Legs per second.</param>
    /// <param name="randomness">Degrees (0 to 180) each leg may turn away from straight back.</param>
    public static ShakeTween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// ShakeTween drops the signs of strength and clamps randomness to 0 to 180, so neither needs
    /// checking here.
    /// </summary>
    public static ShakeTween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tween.Register(new ShakeTween(t, duration, strength, vibrato, randomness, snapping, fadeOut));

    /// <param name="elasticity">How far (0 to 1) it swings back past the start.</param>
    public static PunchTween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f, bool snapping = false) =>
        Tween.Register(new PunchTween(t, punch, duration, vibrato, elasticity, snapping));

    /// <summary>Moves through <paramref name="waypoints"/> (world positions) starting from where the transform is.</summary>
    public static PathTween TweenPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.Linear,
        PathMode mode = PathMode.Full3D, int resolution = 10) =>
        Tween.Register(new PathTween(t, waypoints, duration, type, mode, resolution));

    /// <summary>
    /// The target is the material, not a transform, so Tween.Kill must be given the material to
    /// stop this tween.
    /// </summary>
    public static ColorTween TweenColor(this Material material, Color to, float duration) =>
        Tween.To(() => material.Color, v => material.Color = v, to, duration).SetTarget(material);

    private static void CheckAxis(int axis)
    {
        // The cast turns a negative axis into a huge number, −1 into 4294967295, so one comparison
        // rejects both ends of the range.
        if ((uint)axis > 2)
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "The axis is 0 (x), 1 (y) or 2 (z).");
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Vector3 is a struct, so this changes only the local copy; the caller must assign the result
    /// back to move the transform.
    /// </summary>
    private static Vector3 Set(Vector3 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else if (axis == 1)
            v.Y = value;
        else
            v.Z = value;
        return v;
    }
}
