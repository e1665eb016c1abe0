namespace Tests.Shared.Rendering;

/// <summary>A rectangle of screenshot pixels, rows from the top.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int CenterX => X + Width / 2;

    public int CenterY => Y + Height / 2;

    /// <summary>From a UI rect in screen pixels (y up) on a screen of the given height.</summary>
    public static PixelRect FromScreen(Engine.UI.Rect rect, int screenHeight) =>
        new((int)MathF.Round(rect.X), (int)MathF.Round(screenHeight - rect.YMax), (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height));

    /// <summary>The middle part, shrunk by a share of the size on every side.</summary>
    public PixelRect Inset(float share) =>
        new(X + (int)(Width * share), Y + (int)(Height * share), (int)(Width * (1f - 2f * share)), (int)(Height * (1f - 2f * share)));
}
