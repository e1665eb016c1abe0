namespace Zel.Navigation.Dimming;

/// <summary>The content types being activated when elements are lifted: a popup, an overlay, or neither.</summary>
public readonly record struct ViewState(string? Popup, string? Overlay);
