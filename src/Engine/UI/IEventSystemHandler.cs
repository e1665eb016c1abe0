namespace Engine.UI;

/// <summary>
/// Marks a component that receives pointer events. The event system finds handlers through these interfaces on
/// the hit element or, bubbling up, on its nearest ancestor that has one.
/// </summary>
public interface IEventSystemHandler;
