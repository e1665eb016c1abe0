namespace Zel.Navigation.Views;

/// <summary>
/// Parameters of a popup. Two of them are equal when they address the same content type, so the waiting line
/// can tell whether a popup already waits; the general equality also asks for the same concrete class.
/// </summary>
public class PopupParams : ContentParams, IEquatable<PopupParams>
{
    public PopupParams(string contentType, NavigationType navigationType = NavigationType.Queue, bool forceShow = false, bool showBackgroundImage = true)
        : base(contentType)
    {
        NavigationType = navigationType;
        ForceShow = forceShow;
        ShowBackgroundImage = showBackgroundImage;
    }

    /// <summary>How the popup joins the waiting line.</summary>
    public NavigationType NavigationType { get; set; }

    /// <summary>Lets the popup at the front of the line open despite the blocking rules.</summary>
    public bool ForceShow { get; set; }

    /// <summary>Carried for the views; the framework does not read it.</summary>
    public bool ShowBackgroundImage { get; set; }

    /// <summary>Set by the popup manager each time it opens or restores the popup.</summary>
    public int SortingOrder { get; set; }

    public bool Equals(PopupParams? other) =>
        ReferenceEquals(this, other) || (other is not null && string.Equals(ContentType, other.ContentType, StringComparison.Ordinal));

    public override bool Equals(object? obj) =>
        ReferenceEquals(this, obj) || (obj is PopupParams other && other.GetType() == GetType() && Equals(other));

    public override int GetHashCode() => ContentType is null ? 0 : StringComparer.Ordinal.GetHashCode(ContentType);

    public override string ToString() => $"{GetType().Name}({ContentType}, {NavigationType}, ForceShow: {ForceShow})";
}
