using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweens;

/// <summary>How a tweened value type interpolates and snaps; static so the hot loop has no virtual call per value.</summary>
internal interface ITweenMath<T>
{
    /// <summary>Unclamped, so overshooting curves (Back, Elastic) pass beyond the end value.</summary>
    static abstract T Lerp(T from, T to, float t);

    /// <summary>Rounds to whole numbers (whole pixels, whole units).</summary>
    static abstract T Snap(T value);

    /// <summary>Adjusts a start value that was read from the target before the tween begins.</summary>
    static virtual T PrepareStart(T from, T to) => from;
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float from, float to, float t) => from + (to - from) * t;

    public static float Snap(float value) => MathF.Round(value, MidpointRounding.AwayFromZero);
}

internal readonly struct IntMath : ITweenMath<int>
{
    public static int Lerp(int from, int to, float t) =>
        (int)Math.Round(from + ((double)to - from) * t, MidpointRounding.AwayFromZero);

    public static int Snap(int value) => value;
}

internal readonly struct LongMath : ITweenMath<long>
{
    public static long Lerp(long from, long to, float t) =>
        (long)Math.Round(from + ((double)to - from) * t, MidpointRounding.AwayFromZero);

    public static long Snap(long value) => value;
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;

    public static Vector2 Snap(Vector2 value) => new(FloatMath.Snap(value.X), FloatMath.Snap(value.Y));
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    public static Vector3 Snap(Vector3 value) => new(FloatMath.Snap(value.X), FloatMath.Snap(value.Y), FloatMath.Snap(value.Z));
}

/// <summary>Euler angles in degrees; a start read from a rotation takes the turn of at most 180° per axis.</summary>
internal readonly struct EulerMath : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    public static Vector3 Snap(Vector3 value) => Vector3Math.Snap(value);

    public static Vector3 PrepareStart(Vector3 from, Vector3 to) =>
        new(Nearest(from.X, to.X), Nearest(from.Y, to.Y), Nearest(from.Z, to.Z));

    private static float Nearest(float from, float to)
    {
        var d = (from - to) % 360f;
        if (d > 180f)
            d -= 360f;
        else if (d <= -180f)
            d += 360f;
        return to + d;
    }
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);

    public static Color Snap(Color value) => value;
}

internal readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, t);

    public static Quaternion Snap(Quaternion value) => value;
}
