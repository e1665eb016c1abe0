using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace YardDash.Game.Input;

/// <summary>
/// The process-wide touch state and events of <see cref="InputController"/>. They live in a service of the running
/// world, like the other facades' state, so every new world starts without a press and without subscribers.
/// </summary>
internal sealed class InputSignals
{
    public static InputSignals Current => WorldSignals.Of<InputSignals>();

    /// <summary>Removes a handler; without a world (one being torn down) there is nothing to remove it from.</summary>
    public static void Remove<T>(Action<InputSignals, T> remove, T handler)
    {
        if (World.Current?.GetService<InputSignals>() is { } signals)
            remove(signals, handler);
    }

    public bool IsPressed { get; set; }

    public Action<bool>? Pressed { get; set; }

    public Action<Vector2>? PointerDown { get; set; }

    public Action? PointerUp { get; set; }

    public Action<Vector3>? DragBegin { get; set; }

    public Action<Vector2, Vector2>? Dragging { get; set; }

    public Action<Vector3, Vector3>? DragInProgress { get; set; }

    public Action<Vector3>? ScaledDragging { get; set; }

    public Action<PointerEventData>? DragEnd { get; set; }
}
