namespace YardDash.Game.Ui;

/// <summary>Small number helpers of the screens.</summary>
public static class NumberExtensions
{
    /// <summary>The value clamped between the smaller and the larger edge, in whichever order they are given.</summary>
    public static float Clamp(this float value, float edge1, float edge2) =>
        Math.Clamp(value, Math.Min(edge1, edge2), Math.Max(edge1, edge2));
}
