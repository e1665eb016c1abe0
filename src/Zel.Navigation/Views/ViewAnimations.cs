namespace Zel.Navigation.Views;

/// <summary>The scale animation of popups and animated overlays: in from 0.3 over 0.3 s, out to 0.3 over 0.2 s.</summary>
public static class ViewAnimations
{
    public const float HiddenScale = 0.3f;
    public const float OpeningDuration = 0.3f;
    public const float ClosingDuration = 0.2f;
}
