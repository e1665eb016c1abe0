/*
 * Drives the fake cursor with simulated keys and pointer moves, and checks which picture is active
 * and whether the system pointer shows.
 */
using Engine.Core;
using Engine.Input;
using YardDash.Game.Input;
using YardDash.Game.Tests.Support;

namespace YardDash.Game.Tests.Input;

public sealed class FakeCursorTests
{
    [Fact]
    public void KAndLWrapAroundThePictures_AndSpaceSwapsThePictureForTheSystemPointer()
    {
        using var scene = new UiScene();
        var cursor = new GameObject(scene.World, "FakeCursor").AddComponent<FakeCursor>();
        // Disabled while the list is filled, so that enabling it finds all three pictures.
        cursor.Enabled = false;
        for (var i = 0; i < 3; i++)
            cursor.Cursors.Add(new GameObject(scene.World, $"Cursor{i}"));
        cursor.Enabled = true;
        var input = InputState.For(scene.World);
        Assert.False(input.CursorVisible);

        scene.TapKey(Key.K);
        // K steps back from the first picture to the last, index 2; L then steps forward past the
        // end to 0.
        Assert.Equal(2, cursor.CurrentCursor);
        scene.TapKey(Key.L);
        Assert.Equal(0, cursor.CurrentCursor);
        Assert.Equal([true, false, false], cursor.Cursors.Select(c => c.ActiveSelf));

        scene.TapKey(Key.Space);
        Assert.True(input.CursorVisible);
        Assert.All(cursor.Cursors, c => Assert.False(c.ActiveSelf));
        scene.TapKey(Key.Space);
        Assert.False(input.CursorVisible);
        Assert.True(cursor.Cursors[0].ActiveSelf);

        scene.MoveTo(100f, 200f);
        Assert.Equal(new System.Numerics.Vector3(100f, 200f, 0f), cursor.Transform.Position);
    }
}
