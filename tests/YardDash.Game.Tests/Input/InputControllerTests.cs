/*
 * Plays finger presses and moves against InputController and compares the events it raises, which
 * TouchScene records as text. A test presses at a fixed point, moves, steps frames and then reads
 * the record; several clear it midway so that the press itself drops out. The expected texts carry
 * coordinates, so they depend on the press point and on the scene's screen size.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Zel.Foundation.Routines;
using YardDash.Game.Input;
using YardDash.Game.Model;
using YardDash.Game.Tests.Support;

namespace YardDash.Game.Tests.Input;

public sealed class InputControllerTests
{
    private const float X = 600f;
    private const float Y = 300f;

    [Theory]
    [InlineData(400f, 2f, false)]   // 400 × 0.005 = 2 px: exactly 2 is not beyond it
    [InlineData(400f, 2.25f, true)]
    [InlineData(400f, 1f, false)]   // enough on a 96 dpi screen, not on this one
    [InlineData(96f, 0.45f, false)] // 96 × 0.005 = 0.48 px
    [InlineData(96f, 0.5f, true)]
    public void LocalJoystickDrags_StartOnlyBeyondFiveThousandthsOfAnInch_AtTheScreensDpi(float dpi, float travel, bool drags)
    {
        using var scene = new TouchScene(dpi);
        scene.Press(X, Y);
        scene.MoveTo(X + travel, Y);
        // The threshold is watched by a coroutine. The extra frames give it time to end, and in
        // the false cases they show that no drag starts late.
        scene.Step(3);

        Assert.Equal(drags, scene.EventsNamed("Dragging").Any());
        Assert.Equal(drags, scene.EventsNamed("DragInProgress").Any());
        Assert.Equal(drags ? ["DragBegin(600,300,0)"] : [], scene.EventsNamed("DragBegin"));
    }

    [Fact]
    public void APressWithoutMovement_ReportsDownAndUp_AndNoDragEvents()
    {
        using var scene = new TouchScene();
        scene.Press(X, Y);
        Assert.True(InputController.IsPressed);
        scene.Step(3);
        scene.Release();
        scene.Step(2);

        Assert.False(InputController.IsPressed);
        Assert.Equal(["PointerDown(600,300)", "Pressed(True)", "PointerUp", "Pressed(False)"], scene.Events);
    }

    [Fact]
    public void WhileInactive_OnlyThePressStateAndTheScaledDragAreReported()
    {
        using var scene = new TouchScene(mode: InputType.ScaledScreenSpace);
        scene.Press(X, Y);
        scene.Controller.Toggle(false);
        scene.ClearEvents();

        scene.MoveTo(640f, 360f);
        scene.Step(2);
        scene.Release();

        Assert.False(scene.Catcher.GameObject.ActiveSelf);
        Assert.False(InputController.IsPressed);
        // 640 / 1280 and 360 / 720 give 0.5 each. The scaled drag goes on while the input is
        // inactive, but PointerUp is held back.
        Assert.Equal(["ScaledDragging(0.5,0.5,0)", "Pressed(False)"], scene.Events);
    }

    [Fact]
    public void WhileInactive_ALocalJoystickDragRaisesNothing_AndTheReleaseOnlyThePressState()
    {
        using var scene = new TouchScene();
        scene.Press(X, Y);
        scene.Controller.Toggle(false);
        scene.ClearEvents();

        scene.MoveTo(X + 30f, Y);
        scene.MoveTo(X + 60f, Y);
        scene.Release();

        Assert.Equal(["Pressed(False)"], scene.Events);
        Assert.True(scene.Controller.Idle);
    }

    [Theory]
    [InlineData(false)] // the wait ended while inactive and left the marker
    [InlineData(true)]  // switched on while the wait was still running
    public void ADragBegunWhileInactive_RaisesDragBeginOnce_AtItsFirstActiveMovement(bool toggleBeforeTheWaitEnds)
    {
        using var scene = new TouchScene();
        scene.Press(X, Y);
        scene.Controller.Toggle(false);
        scene.MoveTo(X + 10f, Y);
        if (!toggleBeforeTheWaitEnds)
            scene.Step(2);
        scene.ClearEvents();

        scene.Controller.Toggle(true);
        scene.Step(2);
        // Switching on raises nothing by itself; the drag already begun waits for the next
        // movement.
        Assert.Empty(scene.Events);
        scene.MoveTo(X + 20f, Y + 5f);
        scene.MoveTo(X + 30f, Y + 5f);
        scene.Step(3);

        // Dragging carries the position and the change since the last move: from 610,300 to
        // 620,305 is 10,5. DragInProgress carries the offset from the press point: 620 - 600 = 20
        // and 305 - 300 = 5. The second move gives 10,0 and 30,5, with no second DragBegin.
        Assert.Equal(
            ["DragBegin(600,300,0)", "Dragging(620,305;10,5)", "DragInProgress(20,5,0)", "Dragging(630,305;10,0)", "DragInProgress(30,5,0)"],
            scene.Events);
    }

    [Fact]
    public void LiftingTheFingerBeforeTheThreshold_StopsTheWait_AndNoDragBeginFollows()
    {
        using var scene = new TouchScene(dpi: 400f);
        scene.Press(X, Y);
        // At 400 dpi the threshold is 2 px, so a move of 1 px leaves the wait running for the
        // release to stop.
        scene.MoveTo(X + 1f, Y);
        scene.Step();
        Assert.True(CoroutineController.IsCoroutineRunning(scene.Controller.WaitJoystickCoroutineKey));

        scene.Release();
        scene.Step(3);

        Assert.False(CoroutineController.IsCoroutineRunning(scene.Controller.WaitJoystickCoroutineKey));
        Assert.Empty(scene.EventsNamed("DragBegin"));
        Assert.Empty(scene.EventsNamed("Dragging"));
    }

    [Fact]
    public void WithTheCameraTurnedAboutTheVertical_ARightwardDragPointsAlongTheCamerasRight()
    {
        using var scene = new TouchScene();
        var camera = new GameObject(scene.World, "Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        scene.Press(X, Y);
        scene.MoveTo(X + 50f, Y);

        // A turn of 90° puts the camera's right on the z axis. The 50 px keep their length, and
        // the tolerance absorbs the rounding of the rotation.
        var expected = camera.Transform.Right * 50f;
        Assert.True(Vector3.Distance(expected, scene.LastTurned) < 1e-3f, $"expected {expected}, got {scene.LastTurned}");
        Assert.True(MathF.Abs(scene.LastTurned.X) < 1e-3f, "a turn of 90° leaves nothing of the drag on the screen's x axis");
    }

    /// <summary>
    /// The finger ends at 650,280. LocalJoystick subtracts the press point: 50,-20. ScreenSpace
    /// subtracts the screen's centre, 640,360: 10,-80. The value 7, cast from a number, gives the
    /// position unchanged, and ScaledScreenSpace divides by 1280 and 720: 0.508 and 0.389.
    /// </summary>
    [Theory]
    [InlineData(InputType.LocalJoystick, "DragInProgress(50,-20,0)")]
    [InlineData(InputType.ScreenSpace, "DragInProgress(10,-80,0)")]
    [InlineData((InputType)7, "DragInProgress(650,280,0)")]
    [InlineData(InputType.ScaledScreenSpace, "ScaledDragging(0.508,0.389,0)")]
    public void TheDirectionOfADrag_FollowsTheInputType(InputType mode, string expected)
    {
        using var scene = new TouchScene(mode: mode);
        scene.Press(X, Y);
        scene.MoveTo(X + 50f, Y - 20f);

        var directions = scene.Events.Where(e => e.StartsWith("DragInProgress", StringComparison.Ordinal) || e.StartsWith("ScaledDragging", StringComparison.Ordinal));
        Assert.Equal([expected], directions);
    }

    [Fact]
    public void Reset_ClearsThePress_AndSwitchesTheInputOff()
    {
        using var scene = new TouchScene();
        scene.Press(X, Y);
        scene.ClearEvents();

        scene.Controller.Reset();
        scene.Release();

        Assert.False(InputController.IsPressed);
        Assert.False(scene.Catcher.GameObject.ActiveSelf);
        // One comes from Reset and one from the later release; with the catcher switched off, no
        // PointerUp is raised.
        Assert.Equal(["Pressed(False)", "Pressed(False)"], scene.Events);
    }
}
