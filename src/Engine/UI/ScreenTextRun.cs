using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A run ready to draw: the top-left corner of its line box in screen pixels (origin bottom-left, y up; a y-down
/// renderer draws at <c>screenHeight - TopLeft.Y</c>), the font size and line height in pixels, and the final colour.
/// </summary>
public readonly record struct ScreenTextRun(string Text, bool Bold, Color Color, Vector2 TopLeft, float PixelSize, float PixelLineHeight, float PixelWidth);
