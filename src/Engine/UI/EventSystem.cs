using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns the pointer of the input model into UI events, once per frame in the input phase. It hits the topmost
/// raycast target under the pointer (highest canvas sort order first, then the last in sibling order) and sends,
/// through the handler interfaces, in this order within a frame: exit / enter as the hovered element changes;
/// down on a press; begin drag and drag while the pressed pointer moves; then up, click, drop and end drag on the
/// release. Each event goes to the nearest element, from the hit one upwards, that has an enabled handler for it.
/// </summary>
public sealed class EventSystem : IWorldSystem
{
    /// <summary>Runs after the input model has sampled the frame.</summary>
    public const int SystemOrder = 0;

    private static readonly Action<IPointerDownHandler, PointerEventData> DownCall = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> UpCall = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> ClickCall = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> EnterCall = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> ExitCall = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDragCall = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> DragCall = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDragCall = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IDropHandler, PointerEventData> DropCall = static (h, e) => h.OnDrop(e);

    private readonly World _world;
    private readonly PointerEventData _data = new();
    private readonly List<GameObject> _hovered = [];
    private readonly List<GameObject> _newHovered = [];
    private GameObject? _lastClicked;
    private float _dragThreshold = 10f;

    private EventSystem(World world) => _world = world;

    /// <summary>The event system of a world, created (and hooked into its input phase) on first use.</summary>
    public static EventSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var existing = world.GetService<EventSystem>();
        if (existing is not null)
            return existing;
        var system = new EventSystem(world);
        world.SetService(system);
        world.AddSystem(FramePhase.Input, system, SystemOrder);
        return system;
    }

    /// <summary>While false no pointer events are sent (and nothing stays hovered or pressed).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pixels the pressed pointer must move from the press before a drag begins.</summary>
    public float DragThreshold
    {
        get => _dragThreshold;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _dragThreshold = value;
        }
    }

    /// <summary>Seconds (real time) within which a second press on the same element counts as a double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The pointer as handlers last saw it.</summary>
    public PointerEventData Pointer => _data;

    /// <summary>The topmost raycast target under the pointer at the last dispatch, or null.</summary>
    public GameObject? Hovered => _data.Hovered;

    /// <summary>Whether the pointer was over a raycast target at the last dispatch (game input can ignore such touches).</summary>
    public bool IsPointerOverUi => _data.Hovered.IsLive();

    /// <summary>The topmost raycast target at a screen point, or null.</summary>
    public GameObject? RaycastTopmost(Vector2 screenPoint)
    {
        var order = _world.GetService<UiRoot>()?.DrawOrder;
        for (var i = (order?.Count ?? 0) - 1; i >= 0; i--)
        {
            if (IsHit(order![i], screenPoint))
                return order[i].GameObject;
        }

        return null;
    }

    /// <summary>Every raycast target at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<GameObject> results)
    {
        var order = _world.GetService<UiRoot>()?.DrawOrder;
        for (var i = (order?.Count ?? 0) - 1; i >= 0; i--)
        {
            if (IsHit(order![i], screenPoint))
                results.Add(order[i].GameObject);
        }
    }

    /// <summary>Cheap tests first: the canvas groups above are only walked for graphics under the point.</summary>
    private static bool IsHit(Graphic graphic, Vector2 screenPoint) =>
        graphic.RaycastTarget && graphic.IsActiveAndEnabled && graphic.RectTransform.ContainsWorldPoint(screenPoint)
        && CanvasGroup.Evaluate(graphic.Transform).BlocksRaycasts;

    void IWorldSystem.Run(World world, FramePhase phase) => Dispatch();

    /// <summary>Sends the events of the current input state; the input phase calls it once per frame.</summary>
    public void Dispatch()
    {
        var input = InputState.For(_world);
        if (!Enabled)
        {
            CancelPointer();
            return;
        }

        var data = _data;
        data.Reset();
        data.Position = input.PointerPosition;
        data.Delta = input.PointerDelta;
        var hit = RaycastTopmost(data.Position);
        data.Hovered = hit;
        UpdateHover(hit);
        if (input.IsPointerDown)
            Press(hit);
        if (input.IsPointerHeld)
            ProcessDrag();
        if (input.IsPointerUp)
            Release(hit);
    }

    private void Press(GameObject? hit)
    {
        var data = _data;
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.RawPointerPress = hit;
        var handler = ExecuteHierarchy(hit, DownCall) ?? FindHandler<IPointerClickHandler>(hit);
        var now = _world.Time.RealtimeSinceStartup;
        if (handler is not null && handler == _lastClicked && now - data.ClickTime < MultiClickTime)
            data.ClickCount++;
        else
            data.ClickCount = 1;
        data.PointerPress = handler;
        data.PointerDrag = FindHandler<IDragHandler>(hit);
        data.IsDragging = false;
    }

    private void ProcessDrag()
    {
        var data = _data;
        if (data.PointerDrag is null || !data.IsPointerMoving)
            return;
        if (!data.IsDragging && Vector2.DistanceSquared(data.PressPosition, data.Position) >= _dragThreshold * _dragThreshold)
        {
            Execute(data.PointerDrag, BeginDragCall);
            data.IsDragging = true;
        }

        if (!data.IsDragging)
            return;
        if (data.PointerPress != data.PointerDrag)
        {
            // Another element took the gesture as a drag: the pressed one is released and will not click.
            Execute(data.PointerPress, UpCall);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        Execute(data.PointerDrag, DragCall);
    }

    private void Release(GameObject? hit)
    {
        var data = _data;
        var press = data.PointerPress;
        Execute(press, UpCall);
        if (press is not null && data.EligibleForClick && FindHandler<IPointerClickHandler>(hit) == press)
        {
            data.ClickTime = _world.Time.RealtimeSinceStartup;
            _lastClicked = press;
            Execute(press, ClickCall);
        }

        if (data.PointerDrag is not null && data.IsDragging)
        {
            ExecuteHierarchy(hit, DropCall);
            Execute(data.PointerDrag, EndDragCall);
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.IsDragging = false;
    }

    /// <summary>Ends a press and the hover without events, e.g. while the system is switched off.</summary>
    private void CancelPointer()
    {
        _data.PointerPress = null;
        _data.RawPointerPress = null;
        _data.PointerDrag = null;
        _data.IsDragging = false;
        _data.EligibleForClick = false;
        _data.Hovered = null;
        _hovered.Clear();
    }

    /// <summary>Exits the elements the pointer left (innermost first), then enters the ones it reached (innermost first).</summary>
    private void UpdateHover(GameObject? hit)
    {
        _newHovered.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            _newHovered.Add(t.GameObject);
        for (var i = 0; i < _hovered.Count; i++)
        {
            var old = _hovered[i];
            if (!_newHovered.Contains(old))
                Execute(old, ExitCall);
        }

        for (var i = 0; i < _newHovered.Count; i++)
        {
            var now = _newHovered[i];
            if (!_hovered.Contains(now))
                Execute(now, EnterCall);
        }

        _hovered.Clear();
        _hovered.AddRange(_newHovered);
    }

    /// <summary>The nearest object, from <paramref name="start"/> upwards, with an enabled handler of the kind.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
                return t.GameObject;
        }

        return null;
    }

    private GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = FindHandler<T>(start);
        Execute(target, call);
        return target;
    }

    /// <summary>Calls every enabled handler of the kind on the object; an exception is logged and the others still run.</summary>
    private void Execute<T>(GameObject? target, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (!target.IsLive() || !target.ActiveInHierarchy)
            return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not T handler || !IsEligible(component))
                continue;
            try
            {
                call(handler, _data);
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, $"{component.GetType().Name}.{typeof(T).Name} on '{target.Name}'");
            }
        }
    }

    private static bool HasHandler<T>(GameObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy)
            return false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsEligible(components[i]))
                return true;
        }

        return false;
    }

    private static bool IsEligible(Component component) =>
        !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled);
}
