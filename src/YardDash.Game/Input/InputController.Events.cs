using System.Numerics;
using Engine.UI;

namespace YardDash.Game.Input;

/// <summary>The static touch state and events; see <see cref="InputSignals"/> for where they live.</summary>
public sealed partial class InputController
{
    /// <summary>True from pointer down to pointer up (or <see cref="Reset"/>).</summary>
    public static bool IsPressed
    {
        get => InputSignals.Current.IsPressed;
        private set => InputSignals.Current.IsPressed = value;
    }

    /// <summary>Pointer down (true), pointer up or <see cref="Reset"/> (false); raised active or not.</summary>
    public static event Action<bool>? Pressed
    {
        add => InputSignals.Current.Pressed += value;
        remove => InputSignals.Remove(static (s, v) => s.Pressed -= v, value);
    }

    /// <summary>Pointer down while active, with the press position.</summary>
    public static event Action<Vector2>? PointerDown
    {
        add => InputSignals.Current.PointerDown += value;
        remove => InputSignals.Remove(static (s, v) => s.PointerDown -= v, value);
    }

    public static event Action? PointerUp
    {
        add => InputSignals.Current.PointerUp += value;
        remove => InputSignals.Remove(static (s, v) => s.PointerUp -= v, value);
    }

    /// <summary>A drag is confirmed while active, with the press position as (x, y, 0).</summary>
    public static event Action<Vector3>? DragBegin
    {
        add => InputSignals.Current.DragBegin += value;
        remove => InputSignals.Remove(static (s, v) => s.DragBegin -= v, value);
    }

    /// <summary>Each drag movement while active: the current position and the movement since the last drag event.</summary>
    public static event Action<Vector2, Vector2>? Dragging
    {
        add => InputSignals.Current.Dragging += value;
        remove => InputSignals.Remove(static (s, v) => s.Dragging -= v, value);
    }

    /// <summary>Each drag movement while active: the ground direction turned by the camera's heading, and the raw direction (x, y, 0).</summary>
    public static event Action<Vector3, Vector3>? DragInProgress
    {
        add => InputSignals.Current.DragInProgress += value;
        remove => InputSignals.Remove(static (s, v) => s.DragInProgress -= v, value);
    }

    /// <summary>Each drag movement in <c>ScaledScreenSpace</c> mode, active or not: the position as shares of the screen size.</summary>
    public static event Action<Vector3>? ScaledDragging
    {
        add => InputSignals.Current.ScaledDragging += value;
        remove => InputSignals.Remove(static (s, v) => s.ScaledDragging -= v, value);
    }

    public static event Action<PointerEventData>? DragEnd
    {
        add => InputSignals.Current.DragEnd += value;
        remove => InputSignals.Remove(static (s, v) => s.DragEnd -= v, value);
    }
}
