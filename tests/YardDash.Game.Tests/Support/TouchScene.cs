/*
 * Turns the input controller's static touch events into a list of strings, so a test can move the
 * pointer and compare what was raised and in which order. The constructor wires the catcher and
 * the controller, subscribes the recorder and runs one frame. Events that come in during that
 * frame are in the list too, and ClearEvents gives a test a fresh start.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;
using YardDash.Game.Input;
using YardDash.Game.Model;

namespace YardDash.Game.Tests.Support;

/// <summary>
/// A <see cref="UiScene"/> with the input controller on a full-screen element and its touch catcher as a child,
/// and a recorder of every static touch event in the order raised.
/// </summary>
public sealed class TouchScene : UiScene
{
    private readonly List<string> _events = [];

    public TouchScene(float dpi = 96f, InputType mode = InputType.LocalJoystick)
        : base(dpi)
    {
        var root = UiFactory.CreateStretched(Root, "Input");
        var catcher = UiFactory.CreateImage(root, "Catcher", Color.White.WithAlpha(0f));
        catcher.RectTransform.Stretch();
        Controller = root.GameObject.AddComponent<InputController>();
        Controller.InputType = mode;
        Controller.RaycastCatcher = catcher;
        Catcher = catcher;
        InputController.Pressed += p => _events.Add($"Pressed({p})");
        InputController.PointerDown += p => _events.Add($"PointerDown({p.X:0.##},{p.Y:0.##})");
        InputController.PointerUp += () => _events.Add("PointerUp");
        InputController.DragBegin += p => _events.Add($"DragBegin({p.X:0.##},{p.Y:0.##},{p.Z:0.##})");
        InputController.Dragging += (p, d) => _events.Add($"Dragging({p.X:0.##},{p.Y:0.##};{d.X:0.##},{d.Y:0.##})");
        // The text holds the raw vector; the turned one is kept apart in LastTurned, where a later
        // event overwrites it.
        InputController.DragInProgress += (turned, raw) =>
        {
            LastTurned = turned;
            _events.Add($"DragInProgress({raw.X:0.##},{raw.Y:0.##},{raw.Z:0.##})");
        };
        InputController.ScaledDragging += p => _events.Add($"ScaledDragging({p.X:0.###},{p.Y:0.###},{p.Z:0.##})");
        InputController.DragEnd += _ => _events.Add("DragEnd");
        Step();
    }

    public InputController Controller { get; }

    public Image Catcher { get; }

    /// <summary>
    /// A live view of the list: it grows with later events and empties on ClearEvents.
    /// </summary>
    public IReadOnlyList<string> Events => _events;

    /// <summary>The ground direction of the last <c>DragInProgress</c>.</summary>
    public Vector3 LastTurned { get; private set; }

    /// <summary>
    /// Matches the whole name: "Dragging" finds "Dragging(1,2;3,4)" but not "ScaledDragging(…)",
    /// and "DragEnd", logged without arguments, matches by equality. The query is lazy, so it sees
    /// the list as it is when enumerated.
    /// </summary>
    public IEnumerable<string> EventsNamed(string name) => _events.Where(e => e.StartsWith(name + "(", StringComparison.Ordinal) || e == name);

    public void ClearEvents() => _events.Clear();
}
