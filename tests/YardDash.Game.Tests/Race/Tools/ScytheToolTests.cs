/*
 * Tests the scythe, which works by touch instead of a channelled ray: a trigger contact cuts
 * grass, and a solid collision ends the tool. Blade builds a tool on a kinematic trigger volume
 * and Chunk a piece of grass. The tests move the blade into the grass and step, so the physics
 * reports the contact. Each hit effect made from the template adds itself to a shared list, which
 * the tests count.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Particles;
using Engine.Physics;
using YardDash.Game.Race.Obstacles;
using YardDash.Game.Race.Tools;
using Zel.Foundation.Routines;

namespace YardDash.Game.Tests.Race.Tools;

public sealed class ScytheToolTests : RaceWorld
{
    /// <summary>
    /// Filled by the HitEffect template as instances are made, so its count is the number of
    /// effects spawned in the current test.
    /// </summary>
    private readonly List<ParticleEffect> _spawned = [];

    /// <summary>A hit effect template that records every instance made of it.</summary>
    private Template HitEffect() => new("HitEffect", root =>
    {
        var effect = root.AddComponent<ParticleEffect>();
        _spawned.Add(effect);
    });

    /// <summary>A blade: a small trigger volume on a kinematic body, so the static grass it sweeps into is tested against it.</summary>
    private T Blade<T>(Vector3 position, string name = "Blade")
        where T : Tool, new()
    {
        // Generic so that the same volume can carry a channelled tool too, which lets a test
        // compare how each reacts to an identical contact.
        var obj = Object(name, position);
        var volume = obj.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(0.4f, 0.4f, 0.4f);
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        var tool = obj.AddComponent<T>();
        tool.HitParticlePrefab = HitEffect();
        return tool;
    }

    private static GrassChunk Chunk(string name, Vector3 position)
    {
        var box = Box(name, position, new Vector3(0.5f, 0.5f, 0.5f), tag: "Obstacle");
        return box.GameObject.AddComponent<GrassChunk>();
    }

    [Fact]
    public void ACast_WritesItsLine_AndStartsNoRoutine()
    {
        var scythe = Blade<ScytheTool>(Vector3.Zero);
        Step();
        var routines = CoroutineController.Coroutines.Count;

        scythe.Cast(null);
        Step(3);

        Assert.Contains("Scythe has been cast!", Lines(LogLevel.Info));
        Assert.Equal(routines, CoroutineController.Coroutines.Count);
        Assert.False(scythe.IsChanneling);
        Assert.Null(scythe.ChannelRoutine());
    }

    /// <summary>
    /// Both chunks carry the tag "Obstacle" and both are cut; only the name differs, so it is the
    /// name that decides whether the effect and its log line appear.
    /// </summary>
    [Theory]
    [InlineData("GrassObstacleChunk", true)]
    [InlineData("GrassChunk", false)]
    public void TheBladeEnteringAChunk_CutsIt_AndSpawnsTheHitEffectOnlyOnAnObstacleNamedPart(string chunkName, bool effect)
    {
        var chunk = Chunk(chunkName, new Vector3(0, 0.25f, 3));
        var scythe = Blade<ScytheTool>(new Vector3(0, 0.25f, 1));
        var cuts = 0;
        chunk.Cutted += () => cuts++;
        Step();

        // The blade reaches 0.2 each way and the chunk 0.25, so at z = 2.8 they overlap from 2.75
        // to 3.0. At the starting z = 1 they are well apart, which makes this a fresh entry.
        scythe.Transform.Position = new Vector3(0, 0.25f, 2.8f);
        Step(2);

        Assert.Equal(1, cuts);
        Assert.Equal(effect ? 1 : 0, _spawned.Count);
        Assert.Equal(effect, Lines(LogLevel.Info).Contains(Tool.HitMessage));
        if (effect)
        {
            Assert.True(_spawned[0].IsPlaying);
            // The effect has no parent and sits where the blade was at contact, so it does not
            // follow the tool.
            Assert.Null(_spawned[0].Transform.Parent);
            Assert.Equal(new Vector3(0, 0.25f, 2.8f), _spawned[0].Transform.Position);
        }
    }

    [Fact]
    public void AChannelledTool_IgnoresTriggerContacts()
    {
        Chunk("GrassObstacleChunk", new Vector3(0, 0.25f, 3));
        var blower = Blade<LeafBlowerTool>(new Vector3(0, 0.25f, 1));
        Step();

        // This is the same move that makes a scythe spawn its effect, so an empty list comes from
        // the kind of tool and not from a missed contact.
        blower.Transform.Position = new Vector3(0, 0.25f, 2.8f);
        Step(2);

        Assert.Empty(_spawned);
    }

    [Fact]
    public void ACollision_SpawnsTheHitEffect_AndDestroysTheTool()
    {
        var obj = Object("Scythe", new Vector3(0, 0.5f, 0));
        // This box is not a trigger, so the falling stone really collides with it. Its top is at y
        // = 0.6, and the stone starts well above at 1.5.
        obj.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        var scythe = obj.AddComponent<ScytheTool>();
        scythe.HitParticlePrefab = HitEffect();
        Body("Stone", new Vector3(0, 1.5f, 0), gravity: true);

        Assert.True(Host.StepUntil(() => !scythe.IsLive(), maxFrames: 200, frameTime: Frame));

        Assert.Single(_spawned);
        Assert.True(_spawned[0].IsPlaying);
        Assert.Contains(Tool.HitMessage, Lines(LogLevel.Info));
    }
}
