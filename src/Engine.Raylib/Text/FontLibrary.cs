using Engine.Raylib.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Text;

/// <summary>
/// The bundled rounded sans (regular and bold), rasterised at several sizes. Text is drawn from the smallest
/// atlas at least as large as the wanted size, so it is only ever scaled down (with mipmaps) and stays crisp
/// from small hints to 1080p headlines.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = [20, 32, 48, 72, 112, 160];
    private readonly Font[] _regular;
    private readonly Font[] _bold;

    public FontLibrary()
    {
        var codepoints = Codepoints();
        _regular = Load("Fonts/Quicksand-Medium.ttf", codepoints);
        _bold = Load("Fonts/Quicksand-Bold.ttf", codepoints);
    }

    /// <summary>Space between glyphs, in pixels at size 1 (scaled with the size).</summary>
    public const float Spacing = 0f;

    public Font Pick(float pixelSize, bool bold)
    {
        var fonts = bold ? _bold : _regular;
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize)
                return fonts[i];
        }

        return fonts[^1];
    }

    private static Font[] Load(string resource, int[] codepoints)
    {
        var data = EmbeddedAssets.ReadBytes(resource);
        var fonts = new Font[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++)
        {
            var font = RL.LoadFontFromMemory(".ttf", data, Sizes[i], codepoints, codepoints.Length);
            if (font.GlyphCount == 0)
                throw new InvalidOperationException($"The font {resource} could not be loaded.");
            RL.GenTextureMipmaps(ref font.Texture);
            RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            fonts[i] = font;
        }

        return fonts;
    }

    /// <summary>Printable ASCII, Latin-1 and the typographic marks a game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x20AC, 0x2022]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var font in _regular.Concat(_bold))
            RL.UnloadFont(font);
    }
}
