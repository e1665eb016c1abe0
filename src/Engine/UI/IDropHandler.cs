namespace Engine.UI;

public interface IDropHandler : IEventSystemHandler
{
    /// <summary>A drag ended over this element.</summary>
    void OnDrop(PointerEventData eventData);
}
