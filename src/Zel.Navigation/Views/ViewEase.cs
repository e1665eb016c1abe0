namespace Zel.Navigation.Views;

/// <summary>The easing curves the view animations use.</summary>
internal enum ViewEase
{
    OutBack,
    InBack,
}
