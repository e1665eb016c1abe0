using Zel.Navigation.Views;

namespace YardDash.Game.CommonUi;

/// <summary>The overlay shown while the game waits; it opens and closes as every overlay does.</summary>
public sealed class LoadingOverlay : OverlayView;
