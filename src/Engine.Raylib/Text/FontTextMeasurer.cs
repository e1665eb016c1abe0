using Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Text;

/// <summary>UI text metrics from the bundled font, so layout matches what is drawn.</summary>
internal sealed unsafe class FontTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    /// <summary>Line advance of the bundled font, in font sizes.</summary>
    public const float LineSpacing = 1.25f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty)
            return 0f;
        var font = fonts.Pick(fontSize, bold);
        var scale = fontSize / font.BaseSize;
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var index = RL.GetGlyphIndex(font, rune.Value);
            var advance = font.Glyphs[index].AdvanceX;
            width += (advance != 0 ? advance : font.Recs[index].Width) * scale + FontLibrary.Spacing * fontSize;
        }

        return width;
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
