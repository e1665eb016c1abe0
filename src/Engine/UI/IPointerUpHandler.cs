namespace Engine.UI;

public interface IPointerUpHandler : IEventSystemHandler
{
    /// <summary>The pointer that went down on this element was released, wherever it is now.</summary>
    void OnPointerUp(PointerEventData eventData);
}
