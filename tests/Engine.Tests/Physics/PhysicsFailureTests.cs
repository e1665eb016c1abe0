/*
 * Gives the physics world input it cannot simulate, a NaN position or a box 1e12 units wide, and
 * checks that the trouble stays with that one object. Each test puts a healthy falling ball beside
 * the bad object as proof that the steps still run. What the engine reports is read from an
 * in-memory sink handed to the host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class PhysicsFailureTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// The host is built here because it needs the sink, and a field initializer cannot refer to
    /// another instance field.
    /// </summary>
    public PhysicsFailureTests() => _host = new HeadlessHost(log: new EngineLog(_log));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ABodyGivenANaNPosition_KeepsItsLastPose_WarnsOnce_AndTheRestSimulatesOn()
    {
        var broken = PhysicsScene.Ball(new Vector3(0, 5, 0), gravity: false, name: "Broken");
        var falling = PhysicsScene.Ball(new Vector3(3, 5, 0), name: "Falling");
        _host.Step(0.02f);

        broken.Transform.Position = new Vector3(float.NaN, 0, 0);
        _host.Step(10, 0.02f);

        // Eleven steps of free fall drop the ball by roughly 0.25, so a height of 4.9 or more
        // would mean the simulation stalled.
        Assert.True(falling.Transform.Position.Y < 4.9f, "the other body stopped falling");
        // Exactly one entry may match although ten steps ran after the bad value was set, so a
        // warning per step would fail here.
        Assert.Single(_log.Entries, e => e.Text.Contains("'Broken'", StringComparison.Ordinal) && e.Text.Contains("not a number", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AColliderThePhysicsLibraryRefuses_StaysOutOfTheWorld_WithAClearLogLine()
    {
        var huge = PhysicsScene.Box(Vector3.Zero, new Vector3(1e12f, 1, 1e12f), name: "Huge");
        var falling = PhysicsScene.Ball(new Vector3(3, 5, 0), name: "Falling");

        _host.Step(10, 0.02f);

        Assert.True(falling.Transform.Position.Y < 4.9f);
        Assert.False(huge.IsInWorld);
        Assert.Contains(_log.Entries, e => e.Text.Contains("'Huge' could not join the physics world", StringComparison.Ordinal));
    }

    [Fact]
    public void AColliderScaledBeyondWhatTheLibraryTakes_LeavesTheWorldDuringTheStep_AndTheStepGoesOn()
    {
        var plate = PhysicsScene.Box(new Vector3(-5, 0, 0), Vector3.One, name: "Plate");
        var falling = PhysicsScene.Ball(new Vector3(3, 5, 0), name: "Falling");
        // The plate is stepped at a normal size first, so the later scale has to remove a collider
        // the world had already accepted.
        _host.Step(0.02f);

        plate.Transform.LocalScale = new Vector3(1e12f, 1, 1e12f);
        _host.Step(10, 0.02f);

        Assert.False(plate.IsInWorld);
        Assert.True(falling.Transform.Position.Y < 4.9f);
        Assert.DoesNotContain(_log.Entries, e => e.Text.Contains("PhysicsWorld (Physics)", StringComparison.Ordinal));
    }
}
