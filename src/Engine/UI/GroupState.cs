namespace Engine.UI;

/// <summary>The combined effect of the canvas groups above a UI element.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static GroupState Default => new(1f, true, true);
}
