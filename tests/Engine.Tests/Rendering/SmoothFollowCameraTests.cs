/*
 * Checks that SmoothFollowCamera places, eases, snaps and pushes in as its target moves. The
 * constructor builds a target and a configured camera, and a test then moves the target and steps
 * the headless host to let the camera react. The first step puts the camera straight at its
 * offset, so tests of later motion take one step before they change anything. Lag is measured as
 * the distance to WantedPosition.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class SmoothFollowCameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before this object is created.
    /// </summary>
    private readonly Transform _target = new GameObject("Target").Transform;
    private readonly SmoothFollowCamera _follow;

    public SmoothFollowCameraTests()
    {
        _follow = new GameObject("Camera").AddComponent<SmoothFollowCamera>();
        _follow.Target = _target;
        _follow.Offset = new Vector3(0f, 4f, -6f);
        _follow.LookOffset = new Vector3(0f, 1f, 3f);
        _follow.SmoothTime = 0.25f;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FirstFrame_PlacesTheCameraAtItsOffset_LookingAtTheLookPoint()
    {
        _target.Position = new Vector3(2f, 0f, 5f);
        _host.Step();
        // Target (2, 0, 5) plus offset (0, 4, -6) gives (2, 4, -1), and plus the look offset (0,
        // 1, 3) gives the look point (2, 1, 8).
        Assert.True(Vector3.Distance(new Vector3(2f, 4f, -1f), _follow.Transform.Position) < 1e-4f);
        var toLook = Vector3.Normalize(new Vector3(2f, 1f, 8f) - _follow.Transform.Position);
        Assert.True(Vector3.Dot(_follow.Transform.Forward, toLook) > 0.9999f);
    }

    [Fact]
    public void WhenTheTargetJumps_TheCameraEasesTowardIt_WithoutOvershooting()
    {
        _host.Step();
        _target.Position = new Vector3(0f, 0f, 10f);
        var distances = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            _host.Step();
            // The jump opens a gap of 10 that has to close; an overshoot would show as a distance
            // that grows again.
            distances.Add(Vector3.Distance(_follow.Transform.Position, _follow.WantedPosition()));
        }

        Assert.True(distances[0] > 5f, "the first frame after the jump still lags behind");
        // The slack of 1e-5 absorbs float rounding once the camera has almost arrived.
        Assert.True(distances.Zip(distances.Skip(1)).All(p => p.Second <= p.First + 1e-5f), "the lag only shrinks");
        Assert.True(distances[^1] < 0.01f, $"after 2.5 s (ten smoothing times) the camera has arrived, lag {distances[^1]}");
    }

    [Fact]
    public void WhenTheTargetJumpsFarther_ThanTheSnapDistance_TheCameraSnaps()
    {
        _follow.SnapDistance = 8f;
        _host.Step();
        // A jump of 50 is well past the snap distance of 8, so one frame must close the whole gap.
        _target.Position = new Vector3(0f, 0f, -50f);
        _host.Step();
        Assert.True(Vector3.Distance(_follow.Transform.Position, _follow.WantedPosition()) < 1e-4f);
    }

    [Fact]
    public void PushIn_MovesTheCameraCloserOverItsDuration_ThenHolds()
    {
        _host.Step();
        var far = Vector3.Distance(_follow.Transform.Position, _target.Position);
        _follow.PushIn(0.3f, 0.5f);
        // At 60 frames per second, 15 steps are 0.25 s, half of the push's 0.5 s, so the amount
        // must lie strictly between its ends.
        _host.Step(15);
        Assert.InRange(_follow.PushAmount, 0.05f, 0.29f);
        _host.Step(150);
        Assert.Equal(0.3f, _follow.PushAmount, 4);
        var near = Vector3.Distance(_follow.Transform.Position, _target.Position);
        // A push of 0.3 leaves 70 % of the distance to the target: about 7.21 becomes 5.05.
        Assert.Equal(far * 0.7f, near, 2);
    }

    [Fact]
    public void DestroyedTarget_LeavesTheCameraWhereItIs()
    {
        _host.Step();
        var before = _follow.Transform.Position;
        EngineObject.Destroy(_target.GameObject);
        _host.Step(5);
        Assert.Equal(before, _follow.Transform.Position);
    }
}
