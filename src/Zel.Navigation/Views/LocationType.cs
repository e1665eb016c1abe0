namespace Zel.Navigation.Views;

/// <summary>A screen edge; carried for views that slide in, read by no operation of the framework.</summary>
public enum LocationType : byte
{
    Bottom = 0,
    Left = 1,
    Top = 2,
    Right = 3,
}
