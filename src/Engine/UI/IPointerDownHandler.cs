namespace Engine.UI;

public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>The pointer went down over this element (or a child without its own handler).</summary>
    void OnPointerDown(PointerEventData eventData);
}
