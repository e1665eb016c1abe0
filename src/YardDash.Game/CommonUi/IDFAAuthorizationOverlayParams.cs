using Zel.Navigation.Views;

namespace YardDash.Game.CommonUi;

/// <summary>The consent overlay's parameters: whether the request came at start-up and whether it is the first one.</summary>
public sealed class IDFAAuthorizationOverlayParams : OverlayParams
{
    public IDFAAuthorizationOverlayParams(bool openedAtStart, bool isInitial, string contentType, bool ignoreCloseButton, bool showBackgroundImage, bool animationEnabled)
        : base(contentType, ignoreCloseButton, showBackgroundImage, animationEnabled)
    {
        OpenedAtStart = openedAtStart;
        IsInitial = isInitial;
    }

    public bool OpenedAtStart { get; }

    public bool IsInitial { get; }
}
