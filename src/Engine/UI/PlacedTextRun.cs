using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A run of one style on one line, placed in the label's local space: <see cref="TopLeft"/> is the top-left corner
/// of its line box (y up, so the box extends downwards from it), <see cref="Width"/> its measured width.
/// </summary>
public readonly record struct PlacedTextRun(string Text, bool Bold, Color? Color, Vector2 TopLeft, float Width, int Line);
