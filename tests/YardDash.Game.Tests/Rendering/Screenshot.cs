using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace YardDash.Game.Tests.Rendering;

/// <summary>The pixels of a saved screenshot, rows from the top, for assertions.</summary>
public sealed class Screenshot
{
    private readonly Color[] _pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public Color this[int x, int y] => _pixels[y * Width + x];

    public static Screenshot Load(string path)
    {
        var image = RL.LoadImage(path);
        if (image.Width == 0)
            throw new InvalidOperationException($"'{path}' is not a readable image.");
        try
        {
            var pixels = new Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                    pixels[y * image.Width + x] = RL.GetImageColor(image, x, y);
            }

            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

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
