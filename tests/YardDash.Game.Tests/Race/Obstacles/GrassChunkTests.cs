/*
 * Checks what cutting a grass chunk does to its collider and its blades, at once and over the
 * following second. Chunk builds a fresh chunk with three blades; each test cuts it and reads the
 * state either directly or after a counted number of steps.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Game.Tests.Race.Obstacles;

public sealed class GrassChunkTests : RaceWorld
{
    private (GrassChunk Chunk, BoxCollider Box, List<Rigidbody> Blades) Chunk()
    {
        var box = Box("GrassChunk", new Vector3(0, 0.25f, 10), new Vector3(0.5f, 0.5f, 0.5f), tag: "Obstacle");
        var chunk = box.GameObject.AddComponent<GrassChunk>();
        var blades = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var blade = Body("Blade", new Vector3(-0.15f + 0.15f * i, 0.3f, 10), box.Transform);
            // Kinematic blades ignore gravity and forces, so they stay in place until the cut
            // releases them.
            blade.IsKinematic = true;
            blades.Add(blade);
        }

        chunk.Rigids.AddRange(blades);
        Step();
        return (chunk, box, blades);
    }

    [Fact]
    public void ACut_RaisesCutted_StopsTheChunkColliding_AndBurstsItsBlades()
    {
        var (chunk, box, blades) = Chunk();
        var cuts = 0;
        chunk.Cutted += () => cuts++;

        chunk.Cut();

        // Everything here is read without a step in between, so the cut must take effect, blade
        // velocities included, before Cut returns.
        Assert.Equal(1, cuts);
        Assert.False(box.Enabled);
        Assert.False(box.IsInWorld);
        Assert.True(chunk.IsActive);
        Assert.All(blades, blade =>
        {
            Assert.False(blade.IsKinematic);
            Assert.True(blade.UseGravity);
            // An explosion of 400–600 over one physics step gives a unit-mass blade 8–12 units per second (less with falloff).
            Assert.InRange(blade.Velocity.Length(), 7f, 12.01f);
        });
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void TheBlades_AreDestroyedOneSecondOfRealTimeAfterTheCut_WhateverTheTimeScale(float timeScale)
    {
        var (chunk, box, blades) = Chunk();
        World.Time.TimeScale = timeScale;

        chunk.Cut();
        // At 0.02 seconds a step, 49 steps make 0.98 seconds and the blades must still exist; the
        // 50th completes the second, also with the time scale at 0.
        Step(49);
        Assert.All(blades, blade => Assert.True(blade.IsLive()));
        Assert.True(chunk.IsActive);

        Step();

        Assert.All(blades, blade => Assert.False(blade.IsLive()));
        Assert.False(chunk.IsActive);
        // Only the blades are destroyed. The chunk turns inactive with them but lives on, as does
        // its collider, so references to either stay usable.
        Assert.True(chunk.IsLive());
        Assert.True(box.IsLive());
    }

    [Fact]
    public void FlyingBlades_TurnToLookAtTheChunk()
    {
        var (chunk, _, blades) = Chunk();
        chunk.Cut();

        // A tenth of a second lets the blades fly off, so their direction to the chunk has changed
        // from where they began.
        Step(5);

        foreach (var blade in blades)
        {
            var toChunk = Vector3.Normalize(chunk.Transform.Position - blade.Transform.Position);
            // A dot product above 0.999 of two unit vectors allows about 2.5 degrees between them.
            Assert.True(Vector3.Dot(toChunk, blade.Transform.Forward) > 0.999f, $"blade faces {blade.Transform.Forward}, the chunk is along {toChunk}");
        }
    }
}
