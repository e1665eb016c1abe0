using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A stretch of text with one style: bold or not, and a colour from markup (null: the label's colour).</summary>
public readonly record struct TextRun(string Text, bool Bold, Color? Color);
