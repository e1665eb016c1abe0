/*
 * Checks how a camera maps world points to screen pixels and back, and how the window size and the
 * main camera are found when the caller names neither. Screen points have their origin at the
 * bottom left with y up, and Z holds the depth along the view. The constructor puts one camera at
 * the origin looking along +Z, and tests move it or add another. Both hosts and cameras are new
 * for each test case.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the camera object
    /// is made.
    /// </summary>
    public CameraTests()
    {
        var obj = new GameObject("Camera");
        _camera = obj.AddComponent<Camera>();
        _camera.FieldOfView = 60f;
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, Vector3, int, int> Points => new()
    {
        // name, world point (camera at origin looking +Z), expected sign of x and y from the screen centre
        { "straight ahead", new Vector3(0f, 0f, 10f), 0, 0 },
        { "right", new Vector3(3f, 0f, 10f), 1, 0 },
        { "left", new Vector3(-3f, 0f, 10f), -1, 0 },
        { "above", new Vector3(0f, 3f, 10f), 0, 1 },
        { "below left", new Vector3(-2f, -2f, 10f), -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenPoint_PlacesPointsAroundTheCentre_WithYUp(string name, Vector3 world, int sx, int sy)
    {
        var p = _camera.WorldToScreenPoint(world, 1280f, 720f);
        // Rounding to whole pixels before taking the sign turns float noise around the centre into
        // a clean 0. The real offsets are far larger: a point 3 up at depth 10 lands about 187
        // pixels above 360.
        Assert.True(Math.Sign(MathF.Round(p.X - 640f)) == sx, $"{name}: x {p.X}");
        Assert.True(Math.Sign(MathF.Round(p.Y - 360f)) == sy, $"{name}: y {p.Y}");
        Assert.Equal(10f, p.Z, 3);
    }

    [Fact]
    public void WorldToScreenPoint_PutsTheTopEdgeOfTheViewAtTheTopOfTheScreen()
    {
        // At distance d a 60° vertical view spans d·tan(30°) above the centre.
        var top = new Vector3(0f, 10f * MathF.Tan(MathF.PI / 6f), 10f);
        var p = _camera.WorldToScreenPoint(top, 1280f, 720f);
        Assert.Equal(720f, p.Y, 1);
        Assert.Equal(640f, p.X, 1);
    }

    [Fact]
    public void WorldToScreenPoint_BehindTheCamera_HasNegativeDepth()
    {
        Assert.True(_camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f), 800f, 600f).Z < 0f);
    }

    [Fact]
    public void WorldToScreenPoint_FollowsTheCameraPose()
    {
        // From x 10 and facing +X, the point at x 20 lies 10 straight ahead, so it must land in
        // the centre with depth 10.
        _camera.Transform.Position = new Vector3(10f, 0f, 0f);
        _camera.Transform.Forward = Vector3.UnitX;
        var ahead = _camera.WorldToScreenPoint(new Vector3(20f, 0f, 0f), 1280f, 720f);
        Assert.Equal(640f, ahead.X, 1);
        Assert.Equal(10f, ahead.Z, 3);

        // Looking along +X, +Z is on the left in a left-handed space.
        var side = _camera.WorldToScreenPoint(new Vector3(20f, 0f, 3f), 1280f, 720f);
        Assert.True(side.X < 640f);
    }

    [Fact]
    public void ScreenPointToDirection_IsTheInverseOfWorldToScreenPoint()
    {
        _camera.Transform.Position = new Vector3(1f, 2f, 3f);
        _camera.Transform.EulerAngles = new Vector3(20f, 35f, 0f);
        var world = new Vector3(4f, 1f, 12f);
        var screen = _camera.WorldToScreenPoint(world, 1280f, 720f);
        // Only X and Y go back in, so the depth is lost and just a direction can be compared. The
        // pitch and yaw above make both ways go through the rotation; a dot product over 0.9999
        // allows less than one degree of error.
        var direction = _camera.ScreenPointToDirection(new Vector2(screen.X, screen.Y), 1280f, 720f);
        var expected = Vector3.Normalize(world - _camera.Transform.Position);
        Assert.True(Vector3.Dot(direction, expected) > 0.9999f, $"{direction} vs {expected}");
    }

    [Fact]
    public void WorldToScreenPoint_WithoutSize_UsesTheWorldsWindow()
    {
        AppWindow.For(_host.World).SetSize(1920, 1080, 96f);
        var p = _camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.Equal(960f, p.X, 1);
        Assert.Equal(540f, p.Y, 1);
    }

    [Fact]
    public void ScreenWorldToScreenPoint_GoesThroughTheCurrentMainCamera()
    {
        var screen = Engine.UI.UiScreen.For(_host.World);
        var ahead = new Vector3(0f, 0f, 10f);
        // No size is set in this test, so 640 is the middle of the screen's default width of 1280.
        // The first camera gets no tag here, yet it is used while it is the only one.
        Assert.Equal(640f, screen.WorldToScreenPoint(ahead).X, 1);

        // The tag is set before the camera is added and takes precedence over the older camera.
        // From x -5 the point lies 5 to the right at depth 10, which puts it well past 700.
        var other = new GameObject("Other") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        other.Transform.Position = new Vector3(-5f, 0f, 0f);
        Assert.True(screen.WorldToScreenPoint(ahead).X > 700f, "the tagged camera, off to the left, sees the point right of centre");
        Assert.Same(other, Camera.Main);
    }
}
