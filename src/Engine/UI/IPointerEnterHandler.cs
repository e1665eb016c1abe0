namespace Engine.UI;

public interface IPointerEnterHandler : IEventSystemHandler
{
    /// <summary>The pointer moved onto this element or one of its children.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
