using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace YardDash.Art.Icons;

/// <summary>
/// Paints an icon's polygons into a sprite at start: each edge smoothed over one pixel, an optional dark outline
/// around the whole drawing so it reads on any background, shapes composited back to front.
/// </summary>
public static class IconRasterizer
{
    /// <param name="outlineWidth">Outline width in pixels; 0 draws none.</param>
    public static Sprite Rasterize(string name, IReadOnlyList<IconShape> shapes, int size, Color? outline = null, float outlineWidth = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var canvas = new Color[size * size];
        if (outline is { } ink && outlineWidth > 0f)
        {
            foreach (var shape in shapes)
                Paint(canvas, size, shape, ink, outlineWidth);
        }

        foreach (var shape in shapes)
            Paint(canvas, size, shape, shape.Color, 0f);

        var pixels = new byte[size * size * 4];
        for (var i = 0; i < canvas.Length; i++)
        {
            var c = canvas[i];
            // Stored straight (not premultiplied), as the UI renderer blends.
            var a = c.A;
            pixels[i * 4] = ToByte(a > 0f ? c.R / a : 0f);
            pixels[i * 4 + 1] = ToByte(a > 0f ? c.G / a : 0f);
            pixels[i * 4 + 2] = ToByte(a > 0f ? c.B / a : 0f);
            pixels[i * 4 + 3] = ToByte(a);
        }

        return Sprite.FromPixels(name, size, size, pixels);
    }

    /// <summary>Composites one shape (grown by <paramref name="grow"/> pixels) over the canvas, premultiplied.</summary>
    private static void Paint(Color[] canvas, int size, IconShape shape, Color color, float grow)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in shape.Points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var pad = grow + 2f;
        int x0 = Math.Max(0, (int)(min.X * size - pad)), x1 = Math.Min(size - 1, (int)(max.X * size + pad));
        int y0 = Math.Max(0, (int)(min.Y * size - pad)), y1 = Math.Min(size - 1, (int)(max.Y * size + pad));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var d = shape.Distance(new Vector2((x + 0.5f) / size, (y + 0.5f) / size)) * size - grow;
                var coverage = Math.Clamp(0.5f - d, 0f, 1f) * color.A;
                if (coverage <= 0f)
                    continue;
                ref var dst = ref canvas[y * size + x];
                var keep = 1f - coverage;
                dst = new Color(color.R * coverage + dst.R * keep, color.G * coverage + dst.G * keep, color.B * coverage + dst.B * keep, coverage + dst.A * keep);
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
