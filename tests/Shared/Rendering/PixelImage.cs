using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tests.Shared.Rendering;

/// <summary>A decoded PNG (a saved screenshot, say), rows from the top, for reading pixels in assertions.</summary>
public sealed class PixelImage
{
    private readonly Color[] _pixels;

    private PixelImage(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public Color this[int x, int y] => _pixels[y * Width + x];

    public static unsafe PixelImage Load(string path)
    {
        var image = RL.LoadImage(path);
        if (image.Width == 0)
            throw new InvalidOperationException($"'{path}' is not a readable image.");
        try
        {
            var colors = RL.LoadImageColors(image);
            try
            {
                return new PixelImage(image.Width, image.Height, new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray());
            }
            finally
            {
                RL.UnloadImageColors(colors);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Perceived brightness 0–255.</summary>
    public static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>The mean colour of a square of pixels around a point (clamped to the image).</summary>
    public (float R, float G, float B) Average(int cx, int cy, int radius)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = Math.Max(0, cy - radius); y <= Math.Min(Height - 1, cy + radius); y++)
        {
            for (var x = Math.Max(0, cx - radius); x <= Math.Min(Width - 1, cx + radius); x++)
            {
                var c = this[x, y];
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        }

        return (r / n, g / n, b / n);
    }

    /// <summary>Sum of colour differences between horizontal neighbours in a region: high for sharp pictures.</summary>
    public double EdgeEnergy(int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x + 1 < x1; x++)
            {
                Color a = this[x, y], b = this[x + 1, y];
                sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            }
        }

        return sum;
    }

    /// <summary>Pixels in a rectangle that pass a test.</summary>
    public int Count(PixelRect area, Func<Color, bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, area.Y); y < Math.Min(Height, area.Y + area.Height); y++)
        {
            for (var x = Math.Max(0, area.X); x < Math.Min(Width, area.X + area.Width); x++)
            {
                if (match(this[x, y]))
                    n++;
            }
        }

        return n;
    }

    /// <summary>Pixels of two pictures of one size whose colours differ by more than the tolerance in some channel.</summary>
    public int CountDifferent(PixelImage other, int tolerance)
    {
        if (other.Width != Width || other.Height != Height)
            throw new ArgumentException($"The pictures differ in size: {Width}x{Height} and {other.Width}x{other.Height}.", nameof(other));
        var n = 0;
        for (var i = 0; i < _pixels.Length; i++)
        {
            Color a = _pixels[i], b = other._pixels[i];
            if (Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance)
                n++;
        }

        return n;
    }

    public double EdgeEnergy(PixelRect area) => EdgeEnergy(area.X, area.Y, area.X + area.Width, area.Y + area.Height);

    public static bool IsNear(Color c, int r, int g, int b, int tolerance) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    /// <summary>Whether the pixel at a point given with y up (as the UI measures) is within a distance of the colour.</summary>
    public bool IsNear(float x, float yUp, Engine.Mathematics.Color color, int tolerance = 24)
    {
        var c = this[(int)x, Height - 1 - (int)yUp];
        return Math.Abs(c.R - color.R * 255f) <= tolerance && Math.Abs(c.G - color.G * 255f) <= tolerance && Math.Abs(c.B - color.B * 255f) <= tolerance;
    }

    public string Describe(float x, float yUp)
    {
        var c = this[(int)x, Height - 1 - (int)yUp];
        return $"({c.R}, {c.G}, {c.B}) at ({x}, {yUp})";
    }

    /// <summary>Pixels in a UI rect (y up) that differ clearly from the colour at its corner outside: the ink of a text, say.</summary>
    public int CountInk(Engine.UI.Rect rect)
    {
        var background = this[Math.Clamp((int)rect.X - 2, 0, Width - 1), Math.Clamp(Height - 1 - (int)rect.Y + 2, 0, Height - 1)];
        var count = 0;
        for (var y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (var x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                if (x < 0 || x >= Width || y < 0 || y >= Height)
                    continue;
                var c = this[x, Height - 1 - y];
                if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 120)
                    count++;
            }
        }

        return count;
    }
}
