namespace Zel.Navigation.Views;

/// <summary>Parameters of an overlay: one at a time, above everything.</summary>
public class OverlayParams : ContentParams
{
    public OverlayParams(string contentType, bool ignoreCloseButton = false, bool showBackgroundImage = true, bool animationEnabled = true)
        : base(contentType)
    {
        IgnoreCloseButton = ignoreCloseButton;
        ShowBackgroundImage = showBackgroundImage;
        AnimationEnabled = animationEnabled;
    }

    /// <summary>Carried for the views; the framework does not read it.</summary>
    public bool IgnoreCloseButton { get; set; }

    /// <summary>Carried for the views; the framework does not read it.</summary>
    public bool ShowBackgroundImage { get; set; }

    /// <summary>Whether the overlay scales in and out; without it, it opens and closes inside the call.</summary>
    public bool AnimationEnabled { get; set; }
}
