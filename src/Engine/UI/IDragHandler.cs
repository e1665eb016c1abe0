namespace Engine.UI;

public interface IDragHandler : IEventSystemHandler
{
    /// <summary>The dragged pointer moved; the event's delta is the movement since the last event.</summary>
    void OnDrag(PointerEventData eventData);
}
