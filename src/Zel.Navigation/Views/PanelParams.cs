namespace Zel.Navigation.Views;

/// <summary>Parameters of a panel: a full screen, one at a time.</summary>
public class PanelParams : ContentParams
{
    public PanelParams(string contentType)
        : base(contentType)
    {
    }

    /// <summary>A member-wise copy: the same content type and the same callbacks.</summary>
    public PanelParams CreateShallowCopy() => (PanelParams)MemberwiseClone();
}
