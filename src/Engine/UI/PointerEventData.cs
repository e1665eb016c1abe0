using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The state of the pointer as the event system hands it to handlers. Positions are screen pixels (origin
/// bottom-left, y up). One instance lives for the whole run; handlers that keep it should copy what they need.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The movement since the previous frame; for drag events, the movement since the last drag event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current (or last) press went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost raycast target under the pointer, or null.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The element that was hit at the press.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The element that handles the press (it gets the release and, maybe, the click).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The element that receives the drag events of this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Whether releasing over the pressed element still counts as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Clicks in a row, each within <see cref="EventSystem.MultiClickTime"/> of the one before.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Real time of the last click, in seconds since start.</summary>
    public double ClickTime { get; internal set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>Set by a handler that consumed the event (informational; dispatch goes on).</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public override string ToString() => $"pos {Position}, delta {Delta}, press {PressPosition}, dragging {IsDragging}";
}
