using System.Numerics;
using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Raylib.Rendering;
using Engine.Raylib.Text;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.UI;

/// <summary>
/// Draws the world's UI canvases over the 3D picture in their drawing order: images as textured quads through
/// their rect's corners (so rotation and scale show; nine-slice keeps sprite borders), labels as runs of the
/// bundled font. UI space is y up; the window is y down, so every point is flipped once here.
/// </summary>
internal sealed unsafe class UiRenderer : IScreenLayer, IDisposable
{
    private readonly FontLibrary _fonts = new();
    private readonly SpriteTextures _sprites = new();
    private readonly Utf8Cache _utf8 = new();
    private readonly List<ScreenTextRun> _runs = [];
    private readonly Texture2D _white;
    private int _height;

    public UiRenderer()
    {
        Measurer = new FontTextMeasurer(_fonts);
        var image = RL.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
    }

    public FontTextMeasurer Measurer { get; }

    public int GraphicsDrawn { get; private set; }

    public void Draw(World world, int width, int height)
    {
        GraphicsDrawn = 0;
        var ui = world.GetService<UiRoot>();
        if (ui is null)
            return;
        if (ui.TextMeasurer != Measurer)
            ui.TextMeasurer = Measurer;
        _height = height;
        var order = ui.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            switch (order[i])
            {
                case Image image:
                    DrawImage(image, world);
                    break;
                case TextLabel label:
                    DrawLabel(label);
                    break;
                default:
                    continue;
            }

            GraphicsDrawn++;
        }

        Rlgl.DrawRenderBatchActive();
    }

    private void DrawImage(Image image, World world)
    {
        var color = image.DrawColor;
        if (color.A <= 0f)
            return;
        var rect = image.RectTransform;
        var r = rect.Rect;
        var texture = image.Sprite is { } sprite ? _sprites.Get(sprite, world.Log) ?? _white : _white;
        var matrix = rect.LocalToWorld;
        var tint = color.ToRaylib();
        if (image.Sprite is { } s && image.Type == ImageType.Sliced && s.Border != Vector4.Zero)
        {
            DrawSliced(texture, s, r, matrix, tint);
            return;
        }

        if (image.Sprite is { } aspectSprite && image.PreserveAspect)
            r = FitAspect(r, (float)aspectSprite.Width / aspectSprite.Height);
        Quad(texture, matrix, r.X, r.Y, r.XMax, r.YMax, 0f, 1f, 1f, 0f, tint);
    }

    /// <summary>Nine-slice: corners keep the sprite's border size (in canvas units), edges and middle stretch.</summary>
    private void DrawSliced(Texture2D texture, Sprite sprite, Rect r, in Matrix4x4 matrix, Raylib_cs.Color tint)
    {
        // Border is left, bottom, right, top in sprite pixels; texture rows run top to bottom.
        var b = sprite.Border;
        var shrink = MathF.Min(1f, MathF.Min(r.Width / MathF.Max(1f, b.X + b.Z), r.Height / MathF.Max(1f, b.Y + b.W)));
        Span<float> xs = [r.X, r.X + b.X * shrink, r.XMax - b.Z * shrink, r.XMax];
        Span<float> ys = [r.Y, r.Y + b.Y * shrink, r.YMax - b.W * shrink, r.YMax];
        Span<float> us = [0f, b.X / sprite.Width, 1f - b.Z / sprite.Width, 1f];
        Span<float> vs = [1f, 1f - b.Y / sprite.Height, b.W / sprite.Height, 0f];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (xs[column + 1] <= xs[column] || ys[row + 1] <= ys[row])
                    continue;
                Quad(texture, matrix, xs[column], ys[row], xs[column + 1], ys[row + 1], us[column], vs[row], us[column + 1], vs[row + 1], tint);
            }
        }
    }

    /// <summary>
    /// A textured quad between two local corners (y up) mapped through the rect's matrix; u0/v0 belong to the
    /// bottom-left corner, u1/v1 to the top-right.
    /// </summary>
    private void Quad(Texture2D texture, in Matrix4x4 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color tint)
    {
        var bl = ToWindow(Vector3.Transform(new Vector3(x0, y0, 0f), m));
        var tl = ToWindow(Vector3.Transform(new Vector3(x0, y1, 0f), m));
        var tr = ToWindow(Vector3.Transform(new Vector3(x1, y1, 0f), m));
        var br = ToWindow(Vector3.Transform(new Vector3(x1, y0, 0f), m));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLabel(TextLabel label)
    {
        _runs.Clear();
        label.GetScreenRuns(_runs);
        if (_runs.Count == 0)
            return;
        if (label.ShadowColor.A > 0f)
        {
            var scale = label.RectTransform.LossyScale;
            var offset = label.ShadowOffset * new Vector2(scale.X, scale.Y);
            var shadow = label.ShadowColor.WithAlpha(label.ShadowColor.A * label.DrawColor.A).ToRaylib();
            foreach (var run in _runs)
                DrawRun(run, offset, shadow);
        }

        foreach (var run in _runs)
            DrawRun(run, Vector2.Zero, run.Color.ToRaylib());
    }

    private void DrawRun(in ScreenTextRun run, Vector2 offset, Raylib_cs.Color color)
    {
        if (color.A == 0 || run.Text.Length == 0)
            return;
        var font = _fonts.Pick(run.PixelSize, run.Bold);

        // The run's box is a line tall; glyphs sit centred in it, as the font's own line box is a font size tall.
        var top = _height - (run.TopLeft.Y + offset.Y) + (run.PixelLineHeight - run.PixelSize) * 0.5f;
        var position = new Vector2(run.TopLeft.X + offset.X, top);
        fixed (byte* text = _utf8.Get(run.Text))
            RL.DrawTextEx(font, (sbyte*)text, position, run.PixelSize, FontLibrary.Spacing * run.PixelSize, color);
    }

    private Vector2 ToWindow(Vector3 ui) => new(ui.X, _height - ui.Y);

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }

        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _sprites.Dispose();
        RL.UnloadTexture(_white);
    }
}
