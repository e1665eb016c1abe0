/*
 * Checks the order and content of the pointer events that a press, a drag and a release produce.
 * The constructor puts a PointerRecorder on a centred 800 x 800 pad, which covers x 560 to 1360
 * and y 140 to 940 on screen. The tests drive the pointer through the fixture and then compare
 * what the recorder collected.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DragTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly PointerRecorder _recorder;

    public DragTests()
    {
        var pad = UiFactory.CreateImage(_ui.Root, "Pad", Color.White, new Vector2(800f, 800f));
        _recorder = pad.GameObject.AddComponent<PointerRecorder>();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void DragEvents_ArriveInOrder_EachWithTheMovementSinceTheLastEvent()
    {
        EventSystem.For(_ui.World).DragThreshold = 10f;
        _ui.Press(900f, 500f);
        _ui.MoveTo(904f, 500f);   // under the threshold: no drag yet
        _ui.MoveTo(915f, 500f);   // 15 px from the press: the drag begins
        _ui.Step();               // no movement, no event
        _ui.MoveTo(925f, 510f);
        _ui.Release();

        // Hover events are filtered out, so indexes 1 to 3 below are begin, first drag and second
        // drag.
        var drags = _recorder.Events.Where(e => e.Event is not ("enter" or "exit")).ToList();
        Assert.Equal(["down", "begin", "drag", "drag", "up", "click", "end"], drags.Select(e => e.Event));
        // The delta runs from the last move, not from the press: 915 - 904 = 11. Begin and the
        // first drag share it.
        Assert.Equal(new Vector2(11f, 0f), drags[1].Delta);
        Assert.Equal(new Vector2(11f, 0f), drags[2].Delta);
        Assert.Equal(new Vector2(10f, 10f), drags[3].Delta);
        Assert.Equal(new Vector2(925f, 510f), drags[3].Position);
    }

    [Fact]
    public void APressWithoutMovement_GivesDownUpAndClick_AndNoDragEvents()
    {
        _ui.Press(900f, 500f);
        _ui.Step(3);
        _ui.Release();

        Assert.Equal(["enter", "down", "up", "click"], _recorder.Names);
    }

    [Fact]
    public void ADragTakenByAParent_ReleasesThePressedButton_WhichThenDoesNotClick()
    {
        var clicks = 0;
        var button = UiFactory.CreateButton(_recorder.Transform, "Button", new Vector2(100f, 100f));
        button.OnClick.AddListener(() => clicks++);

        _ui.Press(960f, 540f);
        Assert.Equal(ButtonState.Pressed, button.State);
        // A move of 30 px starts the drag but stays on the button (x 910 to 1010), so it is the
        // drag, not leaving the button, that ends the pressed state.
        _ui.MoveTo(990f, 540f);
        Assert.NotEqual(ButtonState.Pressed, button.State);
        _ui.MoveTo(960f, 540f);
        _ui.Release();

        Assert.Equal(0, clicks);
        // Down and up are missing because the button, being nearer, handles the press itself.
        Assert.Equal(["enter", "begin", "drag", "drag", "end"], _recorder.Names);
    }

    [Fact]
    public void TheDraggedElement_KeepsGettingEvents_WhenThePointerLeavesIt()
    {
        _ui.Press(900f, 500f);
        _ui.MoveTo(1800f, 100f);
        _ui.MoveTo(1850f, 90f);
        _ui.Release();

        // Hover is updated before the drag in a frame, so the exit comes first; no click off the element.
        Assert.Equal(["enter", "down", "exit", "begin", "drag", "drag", "up", "end"], _recorder.Names);
    }
}
