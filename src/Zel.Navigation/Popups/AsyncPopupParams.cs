using Zel.Navigation.Views;

namespace Zel.Navigation.Popups;

/// <summary>Parameters of a popup whose content is prepared before it shows: a time limit and the loading overlay.</summary>
public class AsyncPopupParams : PopupParams
{
    /// <summary>No time limit.</summary>
    public const int NoLimit = -1;

    public AsyncPopupParams(
        string contentType,
        int waitTimeInSeconds = NoLimit,
        bool showLoadingOverlay = true,
        string? loadingOverlayContentType = null,
        NavigationType navigationType = NavigationType.Queue,
        bool forceShow = false)
        : base(contentType, navigationType, forceShow, showBackgroundImage: true)
    {
        WaitTimeInSeconds = waitTimeInSeconds;
        ShowLoadingOverlay = showLoadingOverlay;
        LoadingOverlayContentType = string.IsNullOrEmpty(loadingOverlayContentType) ? CommonContentTypes.LoadingOverlay : loadingOverlayContentType;
    }

    /// <summary>Wraps plain popup parameters: their content type, navigation and forcing; not their callbacks.</summary>
    public AsyncPopupParams(PopupParams parameters, int waitTimeInSeconds = NoLimit)
        : base(parameters.ContentType ?? string.Empty, parameters.NavigationType, parameters.ForceShow, showBackgroundImage: true)
    {
        WaitTimeInSeconds = waitTimeInSeconds;
        ShowLoadingOverlay = true;
        LoadingOverlayContentType = CommonContentTypes.LoadingOverlay;
    }

    /// <summary>Time limit of the preparation in whole seconds; <see cref="NoLimit"/> for none.</summary>
    public int WaitTimeInSeconds { get; set; }

    /// <summary>Whether a loading overlay is shown during the preparation.</summary>
    public bool ShowLoadingOverlay { get; set; }

    public string LoadingOverlayContentType { get; set; }
}
