using Engine.Core;

namespace Zel.Navigation.Dimming;

/// <summary>A user-interface element that is lifted above the dimming background while one of its content types is active.</summary>
public sealed class NonBlockedObjectInfo
{
    public NonBlockedObjectInfo(Transform element, params string[] contentTypes)
    {
        Object = element;
        ContentTypes = [.. contentTypes];
    }

    public Transform Object { get; }

    /// <summary>The element's parent when the dimming manager woke; it returns there when it is no longer lifted.</summary>
    public Transform? OriginalParent { get; internal set; }

    /// <summary>The popup and overlay content types for which the element is lifted.</summary>
    public List<string> ContentTypes { get; }
}
