namespace Zel.Navigation.Views;

/// <summary>How a popup joins the waiting line of the popup manager.</summary>
public enum NavigationType : byte
{
    /// <summary>Waits behind every popup already waiting.</summary>
    Queue = 0,

    /// <summary>Goes to the front of the waiting line.</summary>
    Stack = 1,
}
