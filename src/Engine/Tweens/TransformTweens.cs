using System.Numerics;
using Engine.Core;

namespace Engine.Tweens;

/// <summary>Tweens of a transform's pose. The transform is the target: it can kill them all, and they die with it.</summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform transform, Vector3 endValue, float duration) =>
        Runner(transform).Create<Transform, Vector3, Vector3Math>(transform, static t => t.Position, static (t, v) => t.Position = v, endValue, duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 endValue, float duration) =>
        Runner(transform).Create<Transform, Vector3, Vector3Math>(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, endValue, duration);

    /// <summary>Tweens only the local x; y and z stay free for other tweens or code.</summary>
    public static Tween TweenLocalPositionX(this Transform transform, float endValue, float duration) =>
        Runner(transform).Create<Transform, float, FloatMath>(transform, static t => t.LocalPosition.X, static (t, v) => t.LocalPosition = t.LocalPosition with { X = v }, endValue, duration);

    public static Tween TweenLocalPositionY(this Transform transform, float endValue, float duration) =>
        Runner(transform).Create<Transform, float, FloatMath>(transform, static t => t.LocalPosition.Y, static (t, v) => t.LocalPosition = t.LocalPosition with { Y = v }, endValue, duration);

    public static Tween TweenLocalPositionZ(this Transform transform, float endValue, float duration) =>
        Runner(transform).Create<Transform, float, FloatMath>(transform, static t => t.LocalPosition.Z, static (t, v) => t.LocalPosition = t.LocalPosition with { Z = v }, endValue, duration);

    public static Tween TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Runner(transform).Create<Transform, Vector3, Vector3Math>(transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, endValue, duration);

    /// <summary>Tweens the local scale to the same value on all three axes.</summary>
    public static Tween TweenScale(this Transform transform, float endValue, float duration) =>
        TweenScale(transform, new Vector3(endValue), duration);

    /// <summary>Turns the world rotation along the shortest arc.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion endValue, float duration) =>
        Runner(transform).Create<Transform, Quaternion, QuaternionMath>(transform, static t => t.Rotation, static (t, v) => t.Rotation = v, endValue, duration);

    /// <summary>Turns the local rotation along the shortest arc.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Quaternion endValue, float duration) =>
        Runner(transform).Create<Transform, Quaternion, QuaternionMath>(transform, static t => t.LocalRotation, static (t, v) => t.LocalRotation = v, endValue, duration);

    /// <summary>Tweens the world Euler angles (degrees); each axis turns by at most 180° from where it starts.</summary>
    public static Tween TweenEulerAngles(this Transform transform, Vector3 endValue, float duration) =>
        Runner(transform).Create<Transform, Vector3, EulerMath>(transform, static t => t.EulerAngles, static (t, v) => t.EulerAngles = v, endValue, duration);

    /// <summary>Tweens the local Euler angles (degrees); each axis turns by at most 180° from where it starts.</summary>
    public static Tween TweenLocalEulerAngles(this Transform transform, Vector3 endValue, float duration) =>
        Runner(transform).Create<Transform, Vector3, EulerMath>(transform, static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v, endValue, duration);

    /// <summary>
    /// Tweens the local Euler angles from one set of angles to another exactly as given (no shortest-turn choice),
    /// so a turn about one axis from +5° to −5° swings through 0°, and a restarting loop begins at +5° again.
    /// </summary>
    public static Tween TweenLocalEulerAngles(this Transform transform, Vector3 startValue, Vector3 endValue, float duration) =>
        TweenLocalEulerAngles(transform, endValue, duration).WithStartValue(startValue);

    /// <summary>Kills every tween of this transform (and of tweens linked to it); returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Runner(transform).Kill(transform, complete);

    public static bool IsTweening(this Transform transform) => Runner(transform).IsTweening(transform);

    private static TweenRunner Runner(Transform transform) => TweenRunner.Of(transform.World);
}
