namespace Engine.UI;

/// <summary>Where a layout group puts its row (or column) of children along its axis.</summary>
public enum LayoutAlignment
{
    Start,
    Center,
    End,
}
