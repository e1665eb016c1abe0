/*
 * Converts engine colours to Raylib's byte colours and to float vectors for shader uniforms.
 */
using System.Numerics;
using EColor = Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Rendering;

internal static class ColorConversion
{
    public static RColor ToRaylib(this EColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 ToVector3(this EColor c) => new(c.R, c.G, c.B);

    public static Vector4 ToVector4(this EColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Clamping before the cast keeps bright channels from wrapping: 1.2 gives 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
