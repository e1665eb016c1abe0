/*
 * The constructor takes a snapshot of a world's UI, uploading sprites as textures and flattening
 * labels into positioned text runs, and Draw replays it with plain Raylib calls. Later changes to
 * the UI do not show, because nothing is read from the world again. Raylib's window must be open
 * from construction until Dispose, since textures and fonts live on the GPU.
 */
using Engine.Core;
using Engine.Raylib.Rendering;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;
using RL = Raylib_cs.Raylib;

namespace YardDash.Benchmarks.Render;

/// <summary>The UI of a frame replayed with plain Raylib calls: textures (nine-patch where sliced) and text runs.</summary>
internal sealed class BareUi : IDisposable
{
    /// <summary>
    /// A null Patch means the whole texture is stretched over the destination.
    /// </summary>
    private readonly List<(Texture2D Texture, Rectangle Destination, NPatchInfo? Patch, Raylib_cs.Color Tint)> _images = [];
    private readonly List<(string Text, System.Numerics.Vector2 Position, float Size, bool Bold, Raylib_cs.Color Color)> _texts = [];
    /// <summary>
    /// Holds one texture per image drawn, even when images share a sprite, so that Dispose can
    /// release them.
    /// </summary>
    private readonly List<Texture2D> _textures = [];
    private readonly Font _regular;
    private readonly Font _bold;

    public BareUi(World world)
    {
        _regular = LoadFont("Fonts/Quicksand-Medium.ttf");
        _bold = LoadFont("Fonts/Quicksand-Bold.ttf");
        var height = UiScreen.For(world).Height;
        var runs = new List<ScreenTextRun>();
        foreach (var graphic in UiRoot.For(world).DrawOrder)
        {
            if (graphic is Image { Sprite: { } sprite } image)
            {
                var texture = Upload(sprite);
                var r = image.RectTransform.WorldRect;
                // UI coordinates grow upwards and Raylib's downwards, so the top edge is the
                // height minus YMax: on a 1080 high screen, a YMax of 1000 becomes 80.
                var destination = new Rectangle(r.X, height - r.YMax, r.Width, r.Height);
                // Border is read as left, bottom, right, top; mixing up the order would stretch
                // the wrong edges.
                NPatchInfo? patch = image.Type == ImageType.Sliced
                    ? new NPatchInfo { Source = new Rectangle(0, 0, sprite.Width, sprite.Height), Left = (int)sprite.Border.X, Bottom = (int)sprite.Border.Y, Right = (int)sprite.Border.Z, Top = (int)sprite.Border.W, Layout = NPatchLayout.NinePatch }
                    : null;
                _images.Add((texture, destination, patch, image.DrawColor.ToRaylib()));
            }
            else if (graphic is TextLabel label)
            {
                // The list is shared by the labels, so it is emptied first to keep one label's
                // runs from being stored again with the next.
                runs.Clear();
                label.GetScreenRuns(runs);
                foreach (var run in runs)
                    _texts.Add((run.Text, new System.Numerics.Vector2(run.TopLeft.X, height - run.TopLeft.Y), run.PixelSize, run.Bold, run.Color.ToRaylib()));
            }
        }
    }

    public int Count => _images.Count + _texts.Count;

    public void Draw()
    {
        // Images are drawn before texts, each list in the UI's draw order, so text lies on top
        // even of an image that came after it.
        foreach (var (texture, destination, patch, tint) in _images)
        {
            if (patch is { } p)
                RL.DrawTextureNPatch(texture, p, destination, System.Numerics.Vector2.Zero, 0f, tint);
            else
                RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), destination, System.Numerics.Vector2.Zero, 0f, tint);
        }

        foreach (var (text, position, size, bold, color) in _texts)
            RL.DrawTextEx(bold ? _bold : _regular, text, position, size, 0f, color);
    }

    private static Font LoadFont(string name)
    {
        // Null with a count of 0 loads Raylib's default character set. Glyphs are rasterised at 48
        // pixels and scaled to each run's size, which is why the texture is filtered bilinearly.
        var font = RL.LoadFontFromMemory(".ttf", EmbeddedAssets.ReadBytes(name), 48, null!, 0);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private unsafe Texture2D Upload(Sprite sprite)
    {
        // The pixels need pinning only during this call, because loading copies them to the GPU.
        // The Image merely borrows the sprite's memory, so it must not be passed to UnloadImage.
        fixed (byte* pixels = sprite.Pixels.Span)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = RL.LoadTextureFromImage(image);
            _textures.Add(texture);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var texture in _textures)
            RL.UnloadTexture(texture);
        RL.UnloadFont(_regular);
        RL.UnloadFont(_bold);
    }
}
