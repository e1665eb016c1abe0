/*
 * Checks the timed visual effects: emotes that rise and vanish, confetti fired in delayed batches,
 * and a spotlight that swings after the level ends. Time is advanced in frames of a fiftieth of a
 * second, so a delay of 0.1 equals five steps. Confetti is launched through static members that
 * reach the enabled ConfettiBehaviour in the scene, and LaunchEnd reports the end of a sequence.
 * The spotlight waits for a level's completion before it moves.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Level;

namespace YardDash.Game.Tests.Race.Characters;

public sealed class EffectsTests : RaceWorld
{
    [Fact]
    public void AnEmote_RisesOneUnitOverItsLife_AndOneRecordShowsOneAtATime()
    {
        var made = new List<GameObject>();
        // The template passes each object it creates to the list, so the list's length counts how
        // many emotes were really made.
        var emoji = new Emoji { Prefab = new Template("Emote", made.Add) };
        var at = new Vector3(1, 2, 3);

        emoji.Show(at, 1f);
        emoji.Show(at, 1f);
        Step(25);
        // Halfway through the emote's life the record is still busy, so this call is ignored like
        // the one before it.
        emoji.Show(at, 1f);

        Assert.Single(made);
        Assert.Null(made[0].Transform.Parent);
        // With the 25 frames above this makes 51, just past the one-second life; the object is
        // gone and the record is free again.
        Step(26);
        Assert.False(made[0].IsLive());
        Assert.True(emoji.CanCreate);

        emoji.Show(at, 1f);
        Assert.Equal(2, made.Count);
        Assert.Equal(at, made[1].Transform.Position);
        // Exactly the length of its life: the emote has completed its rise and still exists to be
        // measured.
        Step(50);
        Assert.True(Vector3.Distance(at + Vector3.UnitY, made[1].Transform.Position) < 1e-4f);
    }

    private static ParticleEffect Confetto(string name) => Object(name, Vector3.Zero).AddComponent<ParticleEffect>();

    [Fact]
    public void ConfettiBatches_FireAfterTheirGameTimeDelays_ADelayOfAHundredthFiresAtOnce()
    {
        var first = Confetto("First");
        var second = Confetto("Second");
        var confetti = Object("Confetti", Vector3.Zero).AddComponent<ConfettiBehaviour>();
        // The first delay is short enough to fire within the launch call; the second, 0.04, takes
        // two frames.
        confetti.Batches = [new ConfettiBatch([first], 0.01f), new ConfettiBatch([second], 0.04f)];
        confetti.DelayAfterSequence = 0.1f;
        var ends = 0;
        ConfettiBehaviour.LaunchEnd += () => ends++;
        Step();
        Assert.True(ConfettiBehaviour.SceneHasConfetti);

        ConfettiBehaviour.Launch();
        Assert.True(first.IsPlaying);
        Assert.False(second.IsPlaying);
        Step();
        Assert.False(second.IsPlaying);
        Step();
        Assert.True(second.IsPlaying);
        // The closing delay of 0.1 counts from the last batch, so the end is due on the fifth
        // frame after it, not the fourth.
        Step(4);
        Assert.Equal(0, ends);
        Step();
        Assert.Equal(1, ends);
    }

    [Fact]
    public void ALaunchDuringASequence_RestartsItFromItsFirstBatch_AndTheInterruptedOneNeverEnds()
    {
        var first = Confetto("First");
        var second = Confetto("Second");
        var confetti = Object("Confetti", Vector3.Zero).AddComponent<ConfettiBehaviour>();
        confetti.Batches = [new ConfettiBatch([first], 0f), new ConfettiBatch([second], 0.1f)];
        var ends = 0;
        ConfettiBehaviour.LaunchEnd += () => ends++;
        Step();

        ConfettiBehaviour.Launch();
        Step(3);
        // The effect is stopped by hand so that finding it playing again can be put down to the
        // second launch.
        first.Stop(withChildren: true, clear: true);
        ConfettiBehaviour.Launch();

        Assert.True(first.IsPlaying);
        // Seven frames have passed since the first launch, whose second batch was due after five;
        // its silence shows that the old sequence was dropped.
        Step(4);
        Assert.False(second.IsPlaying);
        Assert.Equal(0, ends);
        Step(2);
        Assert.True(second.IsPlaying);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void WithoutAnEnabledConfetti_ALaunchDoesNothing()
    {
        var confetti = Object("Confetti", Vector3.Zero).AddComponent<ConfettiBehaviour>();
        confetti.Enabled = false;

        ConfettiBehaviour.Launch();

        Assert.False(ConfettiBehaviour.SceneHasConfetti);
    }

    [Fact]
    public void TheSpotlight_SwingsOnceTheLevelHasEnded_WithinItsRanges()
    {
        var pivot = Object("Pivot", Vector3.Zero).Transform;
        var spot = Object("Spot", Vector3.Zero).AddComponent<SpotBehaviour>();
        spot.Pivot = pivot;
        // Before the level ends the pivot must keep its initial rotation, however many frames
        // pass.
        Step(10);
        Assert.Equal(Quaternion.Identity, pivot.LocalRotation);

        Object("Level", Vector3.Zero).AddComponent<LevelBehaviour>().Complete(isSuccess: false, 0f);
        Step(2);
        var angles = new HashSet<Vector3>();
        for (var i = 0; i < 600; i++)
        {
            Step();
            var euler = pivot.LocalEulerAngles;
            // Angles read back may lie between 0 and 360, so those above 180 are shifted to signed
            // values: 320 becomes -40, which fits the range below.
            var x = euler.X > 180f ? euler.X - 360f : euler.X;
            var y = euler.Y > 180f ? euler.Y - 360f : euler.Y;
            Assert.InRange(x, -60.01f, -19.99f);
            Assert.InRange(y, -30.01f, 30.01f);
            Assert.True(MathF.Abs(euler.Z) < 0.01f || MathF.Abs(euler.Z - 360f) < 0.01f, $"z is {euler.Z}");
            angles.Add(euler);
        }

        // The ranges alone would accept a motionless light, so more than 500 of the 600 sampled
        // rotations must differ.
        Assert.True(angles.Count > 500, "the spotlight stood still");
    }
}
