using Zel.Navigation.Views;

namespace Zel.Navigation.Popups;

/// <summary>
/// One entry of the popup manager's waiting line: a popup to open with its parameters, or one to restore with
/// the parameters of its last opening. Two entries are equal when they are for the same content type.
/// </summary>
public sealed class ViewInfo : IEquatable<ViewInfo>
{
    private ViewInfo(PopupParams? parameters, bool restore, object? restoreArgs)
    {
        Params = parameters;
        Restore = restore;
        RestoreArgs = restoreArgs;
    }

    public PopupParams? Params { get; }

    /// <summary>Restore rather than open.</summary>
    public bool Restore { get; }

    /// <summary>Handed to the view's restore.</summary>
    public object? RestoreArgs { get; }

    public string? ContentType => Params?.ContentType;

    public static ViewInfo CreateOpenInfo(PopupParams parameters) => new(parameters, restore: false, restoreArgs: null);

    /// <summary>A restore entry with the last parameters of the view, when it has them and they are popup parameters.</summary>
    public static ViewInfo CreateRestoreInfo(PopupView? view, object? restoreArgs) => new(view?.Params as PopupParams, restore: true, restoreArgs);

    public bool Equals(ViewInfo? other) =>
        other is not null && string.Equals(ContentType, other.ContentType, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as ViewInfo);

    public override int GetHashCode() => ContentType is null ? 0 : StringComparer.Ordinal.GetHashCode(ContentType);
}
