namespace Engine.UI;

public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>A press and a release on this element, without a drag taken by another element in between.</summary>
    void OnPointerClick(PointerEventData eventData);
}
