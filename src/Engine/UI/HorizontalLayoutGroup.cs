namespace Engine.UI;

/// <summary>Lines the child rects up from left to right (the tool bar's buttons).</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int Axis => 0;
}
