namespace Zel.Navigation.Views;

/// <summary>
/// What a view is opened with: the content type that addresses it and the callbacks its opener wants.
/// Owned by the opener; the view keeps a reference to the last one it was opened with.
/// </summary>
public class ContentParams
{
    public ContentParams()
    {
    }

    public ContentParams(string contentType) => ContentType = contentType;

    /// <summary>Key of the view in its manager's definitions.</summary>
    public string? ContentType { get; set; }

    /// <summary>Invoked after the view has closed, with the view's success flag.</summary>
    public Action<bool>? CloseCallback { get; set; }

    /// <summary>Invoked after the view has opened.</summary>
    public Action? OpenCallback { get; set; }

    public override string ToString() => $"{GetType().Name}({ContentType})";
}
