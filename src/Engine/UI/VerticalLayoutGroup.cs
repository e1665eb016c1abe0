namespace Engine.UI;

/// <summary>Stacks the child rects from top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int Axis => 1;
}
