/*
 * Collects pointer events in order of arrival so that tests can compare them with an expected
 * list. The handler methods pass a short event name to Record, which stores it with the position
 * and delta.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Records every pointer event it receives, with the position and delta at that moment.</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<(string Event, Vector2 Position, Vector2 Delta)> Events { get; } = [];

    /// <summary>
    /// Builds a new list on each read, so a result taken earlier does not grow with later events.
    /// </summary>
    public List<string> Names => Events.Select(e => e.Event).ToList();

    public void OnPointerDown(PointerEventData e) => Record("down", e);

    public void OnPointerUp(PointerEventData e) => Record("up", e);

    public void OnPointerClick(PointerEventData e) => Record("click", e);

    public void OnPointerEnter(PointerEventData e) => Record("enter", e);

    public void OnPointerExit(PointerEventData e) => Record("exit", e);

    public void OnBeginDrag(PointerEventData e) => Record("begin", e);

    public void OnDrag(PointerEventData e) => Record("drag", e);

    public void OnEndDrag(PointerEventData e) => Record("end", e);

    /// <summary>
    /// Position and delta are structs and are copied here, so later changes to the event data do
    /// not alter stored entries.
    /// </summary>
    private void Record(string name, PointerEventData e) => Events.Add((name, e.Position, e.Delta));
}
