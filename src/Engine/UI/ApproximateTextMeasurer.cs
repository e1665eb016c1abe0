namespace Engine.UI;

/// <summary>
/// A headless stand-in for font metrics: every character is a fixed fraction of the font size wide (bold ones a
/// little wider), lines are 1.2 font sizes apart. Close enough for layout tests and headless runs.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.5f;
    public const float BoldCharacterWidth = 0.55f;
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.Length * fontSize * (bold ? BoldCharacterWidth : CharacterWidth);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
