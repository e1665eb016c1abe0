using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Pictures drawn in code for the procedural art: anti-aliased rounded rectangles, circles and rings, optionally
/// outlined and shaded from top to bottom. Edges are smoothed over one pixel.
/// </summary>
public static class SpriteGenerator
{
    /// <summary>A rounded rectangle; the corner radius becomes the nine-slice border so it stretches cleanly.</summary>
    public static Sprite RoundedRectangle(string name, int width, int height, float radius, Color fill, Color? outline = null, float outlineWidth = 0f, Color? bottomFill = null)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        var halfSize = new Vector2(width, height) * 0.5f;
        var sprite = Render(name, width, height, fill, bottomFill, outline, outlineWidth, p =>
        {
            var q = Vector2.Abs(p - halfSize) - (halfSize - new Vector2(radius));
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });
        var border = MathF.Ceiling(radius);
        sprite.Border = new Vector4(border);
        return sprite;
    }

    public static Sprite Circle(string name, int diameter, Color fill, Color? outline = null, float outlineWidth = 0f, Color? bottomFill = null)
    {
        var r = diameter * 0.5f;
        var centre = new Vector2(r);
        return Render(name, diameter, diameter, fill, bottomFill, outline, outlineWidth, p => Vector2.Distance(p, centre) - r);
    }

    /// <summary>A ring of the given thickness (a circle with a transparent middle).</summary>
    public static Sprite Ring(string name, int diameter, float thickness, Color color)
    {
        var r = diameter * 0.5f;
        var centre = new Vector2(r);
        var half = thickness * 0.5f;
        return Render(name, diameter, diameter, color, null, null, 0f, p => MathF.Abs(Vector2.Distance(p, centre) - (r - half)) - half);
    }

    /// <summary>A one-colour rectangle.</summary>
    public static Sprite Solid(string name, int width, int height, Color color) =>
        Render(name, width, height, color, null, null, 0f, _ => -1f);

    /// <summary>
    /// Fills a sprite from a signed distance (negative inside, in pixels) sampled at pixel centres. Rows are top
    /// to bottom, so the "top" colour is row 0.
    /// </summary>
    private static Sprite Render(string name, int width, int height, Color top, Color? bottom, Color? outline, float outlineWidth, Func<Vector2, float> distance)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var fill = bottom is { } b && height > 1 ? Color.Lerp(top, b, y / (height - 1f)) : top;
            for (var x = 0; x < width; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                var color = fill;
                if (outline is { } o && outlineWidth > 0f)
                {
                    // Blend from the outline to the fill across one pixel at the outline's inner edge.
                    var inner = Math.Clamp(-d - outlineWidth + 0.5f, 0f, 1f);
                    color = Color.Lerp(o, fill, inner);
                }

                var i = (y * width + x) * 4;
                pixels[i] = ToByte(color.R);
                pixels[i + 1] = ToByte(color.G);
                pixels[i + 2] = ToByte(color.B);
                pixels[i + 3] = ToByte(color.A * coverage);
            }
        }

        return Sprite.FromPixels(name, width, height, pixels);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
