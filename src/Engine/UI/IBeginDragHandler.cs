namespace Engine.UI;

public interface IBeginDragHandler : IEventSystemHandler
{
    /// <summary>The pointer, pressed on this element, moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
