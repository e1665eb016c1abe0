/*
 * Presets the content type and flags of an overlay, so its opener chooses only the animation.
 */
namespace Zel.Navigation.Views;

/// <summary>Parameters of the shared loading overlay.</summary>
public class LoadingOverlayParams : OverlayParams
{
    /// <summary>
    /// With false, OverlayView reports opened and closed synchronously, without a scale tween.
    /// </summary>
    public LoadingOverlayParams(bool animationEnabled = true)
        : base(CommonContentTypes.LoadingOverlay, ignoreCloseButton: false, showBackgroundImage: true, animationEnabled)
    {
    }
}
