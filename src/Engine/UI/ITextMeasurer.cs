namespace Engine.UI;

/// <summary>
/// Font metrics for text layout, in the units of the font size (sizes scale linearly). The renderer supplies one
/// backed by its real font; headless worlds use <see cref="ApproximateTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>The distance from one line's top to the next line's top at spacing 1.</summary>
    float LineHeight(float fontSize);
}
