/*
 * Runs ParticleEffect through whole simulation steps and checks emission, ageing, playback
 * control, child effects, motion and looks. NewEffect gives an effect that emits nothing by itself
 * and whose particles outlive most tests, so counts come only from the bursts and rates a test
 * adds. Steps last 0.125 s, and new particles appear at the end of a step with age 0, which the
 * step counts below depend on. The host has a fixed seed, so random directions and speeds repeat
 * from run to run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Particles;

namespace Engine.Tests.Particles;

public sealed class ParticleEffectTests : IDisposable
{
    // 0.125 s is exact in binary, so ages add up without drift.
    private const float Frame = 0.125f;
    private readonly HeadlessHost _host = new(seed: 11);

    public void Dispose() => _host.Dispose();

    private ParticleEffect NewEffect(string name = "Effect", Transform? parent = null)
    {
        var obj = new GameObject(_host.World, name);
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        var effect = obj.AddComponent<ParticleEffect>();
        // With the steady rate off, a test that adds only bursts can count exact numbers.
        effect.RateOverTime = 0f;
        effect.Lifetime = 10f;
        return effect;
    }

    [Fact]
    public void Bursts_EmitTheirCountAtTheirTimeInTheCycle()
    {
        var effect = NewEffect();
        effect.Bursts.Add(new ParticleBurst(0f, 30));
        effect.Bursts.Add(new ParticleBurst(0.5f, 10));
        effect.Play();

        _host.Step(Frame);
        Assert.Equal(30, effect.AliveCount);
        // Three steps reach 0.375 s, just short of the second burst; the fourth reaches 0.5 s and
        // fires it.
        _host.Step(2, Frame);
        Assert.Equal(30, effect.AliveCount);
        _host.Step(Frame);
        Assert.Equal(40, effect.AliveCount);
        Assert.Equal(40, effect.Particles.Length);
    }

    [Fact]
    public void Emission_PastCapacity_IsDropped()
    {
        var effect = NewEffect();
        effect.Capacity = 16;
        effect.Bursts.Add(new ParticleBurst(0f, 30));
        effect.Play();
        _host.Step(Frame);
        // Of the 30 particles asked for, 16 fit and the other 14 are lost, not held back for
        // later.
        Assert.Equal(16, effect.AliveCount);
    }

    [Fact]
    public void Particles_DieWhenTheirLifetimeIsUp()
    {
        var effect = NewEffect();
        effect.Duration = 0.25f;
        effect.Lifetime = 0.5f;
        effect.Bursts.Add(new ParticleBurst(0f, 12));
        effect.Play();

        // Emitted at the end of the first step, at age 0.
        _host.Step(4, Frame);
        Assert.Equal(12, effect.AliveCount);
        // After four steps the particles have aged for three, 0.375 s, so one more frame brings
        // them to their lifetime of 0.5 s. Reaching it exactly is enough to die.
        Assert.All(effect.Particles.ToArray(), p => Assert.Equal(0.5f, p.Age + Frame, 5));
        _host.Step(Frame);
        Assert.Equal(0, effect.AliveCount);
        // Playing ends only when the cycle of 0.25 s is over and no particle is left.
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void RateOverTime_EmitsSteadilyForOneCycle_ThenStops()
    {
        var effect = NewEffect();
        effect.RateOverTime = 16f;
        effect.Play();

        _host.Step(4, Frame);
        // Half a second at 16 per second gives 8. After a full second the single cycle is over,
        // which leaves the total at 16.
        Assert.Equal(8, effect.AliveCount);
        _host.Step(4, Frame);
        Assert.Equal(16, effect.AliveCount);
        Assert.False(effect.IsEmitting);
        // Emission is over but live particles remain, so the effect still counts as playing.
        Assert.True(effect.IsPlaying);
        _host.Step(8, Frame);
        Assert.Equal(16, effect.AliveCount);
    }

    [Fact]
    public void LoopingEffect_FiresItsBurstsEveryCycle()
    {
        var effect = NewEffect();
        effect.Duration = 0.5f;
        effect.Looping = true;
        effect.Bursts.Add(new ParticleBurst(0f, 5));
        effect.Play();

        _host.Step(4, Frame);
        // The fourth step ends exactly at the cycle's end of 0.5 s. The burst at time 0 of the
        // next cycle belongs to the fifth step, so it has not fired yet.
        Assert.Equal(5, effect.AliveCount);
        _host.Step(Frame);
        Assert.Equal(10, effect.AliveCount);
        // Steps six to nine cross the next cycle's end at 1 s, which adds one more burst of 5.
        _host.Step(4, Frame);
        Assert.Equal(15, effect.AliveCount);
        Assert.True(effect.IsEmitting);
    }

    [Fact]
    public void Play_OnAnEmittingEffect_DoesNotRestartItsCycle()
    {
        var effect = NewEffect();
        effect.Bursts.Add(new ParticleBurst(0f, 5));
        effect.Play();
        _host.Step(Frame);
        effect.Play();
        _host.Step(Frame);
        // A restarted cycle would fire the burst at time 0 again and give 10.
        Assert.Equal(5, effect.AliveCount);
    }

    [Theory]
    [InlineData(false, 20, 20)]
    [InlineData(true, 0, 0)]
    public void Stop_EndsEmission_AndClearAlsoRemovesTheLiveParticles(bool clear, int aliveAtStop, int aliveLater)
    {
        var effect = NewEffect();
        effect.Looping = true;
        effect.RateOverTime = 40f;
        effect.Play();
        // Half a second at 40 per second gives 20 particles, which live long enough to be counted
        // again after the stop.
        _host.Step(4, Frame);

        effect.Stop(clear: clear);

        // An explicit stop ends playing at once, even with live particles left, unlike a cycle
        // that simply runs out.
        Assert.False(effect.IsPlaying);
        Assert.False(effect.IsEmitting);
        Assert.Equal(aliveAtStop, effect.AliveCount);
        _host.Step(4, Frame);
        Assert.Equal(aliveLater, effect.AliveCount);
    }

    [Fact]
    public void Clear_RemovesParticlesButKeepsEmitting()
    {
        var effect = NewEffect();
        effect.Looping = true;
        effect.RateOverTime = 40f;
        effect.Play();
        _host.Step(2, Frame);

        effect.Clear();
        Assert.Equal(0, effect.AliveCount);
        _host.Step(Frame);
        // One step at 40 per second gives 5 new particles, so clearing neither stopped emission
        // nor brought the old ones back.
        Assert.Equal(5, effect.AliveCount);
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void ChildEffects_FollowWhenAsked_AndOnlyThen()
    {
        var parent = NewEffect("Stream");
        var child = NewEffect("Mist", parent.Transform);
        var grandchild = NewEffect("Drops", child.Transform);
        foreach (var effect in new[] { parent, child, grandchild })
        {
            effect.Looping = true;
            effect.RateOverTime = 8f;
        }

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        // The parent is already emitting, so this call does not restart it, yet it still has to
        // pass on to the children.
        parent.Play();
        Assert.True(child.IsPlaying && grandchild.IsPlaying);
        _host.Step(4, Frame);

        parent.Stop(withChildren: false);
        Assert.True(child.IsEmitting);
        // The parent has already stopped here, and the call must still reach the child and,
        // through it, the grandchild.
        parent.Stop();
        Assert.False(grandchild.IsEmitting);
        // Half a second at 8 per second gives 4, and stopping leaves them alive until Clear.
        Assert.Equal(4, grandchild.AliveCount);
        parent.Clear();
        Assert.Equal(0, grandchild.AliveCount + child.AliveCount + parent.AliveCount);
    }

    [Fact]
    public void DestroyWhenDone_RemovesTheObjectOnceEverythingHasDied_ChildrenIncluded()
    {
        var hit = NewEffect("Hit");
        hit.DestroyWhenDone = true;
        hit.Duration = 0.25f;
        hit.Lifetime = 0.25f;
        hit.Bursts.Add(new ParticleBurst(0f, 6));
        var sparks = NewEffect("Sparks", hit.Transform);
        sparks.Duration = 0.25f;
        sparks.Lifetime = 0.75f;
        sparks.Bursts.Add(new ParticleBurst(0f, 3));
        // Play includes the children by default, so the sparks start in the same step as the hit.
        hit.Play();

        _host.Step(4, Frame);
        // Born in the first step with a lifetime of two frames, the hit's own particles died in
        // the third step.
        Assert.Equal(0, hit.AliveCount);
        Assert.True(hit.GameObject.IsLive(), "a child effect still has live particles");

        // The sparks die in the seventh step; the parent sees that on its next step and goes at that frame's end.
        _host.Step(3, Frame);
        Assert.True(hit.GameObject.IsLive());
        _host.Step(Frame);
        Assert.False(hit.GameObject.IsLive());
        Assert.False(sparks.IsLive());
    }

    [Fact]
    public void DestroyWhenDone_LeavesAnEffectThatNeverPlayed()
    {
        var effect = NewEffect();
        effect.DestroyWhenDone = true;
        _host.Step(10, Frame);
        // An effect with no particles that has never played is not done; otherwise it would be
        // destroyed before anyone could play it.
        Assert.True(effect.IsLive());
    }

    [Fact]
    public void SpreadCone_AndGravity_ShapeTheFlight()
    {
        var effect = NewEffect();
        // World space makes the particle velocities comparable with the world-space Forward below.
        // The turned emitter shows that the cone follows the transform and not a fixed axis.
        effect.SimulationSpace = ParticleSpace.World;
        effect.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        effect.SpreadAngle = 30f;
        effect.StartSpeed = new FloatRange(1f, 3f);
        effect.Gravity = new Vector3(0f, -10f, 0f);
        effect.Bursts.Add(new ParticleBurst(0f, 200));
        effect.Play();
        _host.Step(Frame);

        var forward = effect.Transform.Forward;
        var cosSpread = MathF.Cos(30f * MathF.PI / 180f);
        // The spread is measured from the axis to the edge of the cone, so the dot product may not
        // fall below cos 30°, about 0.866. The small allowance is for rounding.
        Assert.All(effect.Particles.ToArray(), p => Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), forward) >= cosSpread - 1e-4f));
        Assert.All(effect.Particles.ToArray(), p => Assert.InRange(p.Velocity.Length(), 1f, 3f));
        // At least one particle must be more than about 11 degrees off the axis; a cone that was
        // ignored would pass the check above.
        Assert.Contains(effect.Particles.ToArray(), p => Vector3.Dot(Vector3.Normalize(p.Velocity), forward) < 0.98f);

        var speedsBefore = effect.Particles.ToArray().Select(p => p.Velocity.Y).ToArray();
        _host.Step(4, Frame);
        var speedsAfter = effect.Particles.ToArray().Select(p => p.Velocity.Y).ToArray();
        // Four steps are 0.5 s, so gravity of -10 takes 5 off each vertical speed. No particle
        // dies or is added in between, so both arrays can be compared index by index.
        Assert.Equal(speedsBefore.Select(v => v - 5f), speedsAfter, new ToleranceComparer(1e-3f));
    }

    [Theory]
    [InlineData(ParticleSpace.Local, 5f)]
    [InlineData(ParticleSpace.World, 0f)]
    public void MovingTheEmitter_CarriesLocalParticles_AndLeavesWorldOnes(ParticleSpace space, float shift)
    {
        var effect = NewEffect();
        effect.SimulationSpace = space;
        // Without a speed of their own, the particles can only move because the emitter does.
        effect.StartSpeed = 0f;
        effect.Bursts.Add(new ParticleBurst(0f, 3));
        effect.Play();
        _host.Step(Frame);

        effect.Transform.Position = new Vector3(5f, 0f, 0f);
        _host.Step(Frame);

        Assert.All(effect.Particles.ToArray(), p => Assert.Equal(shift, p.Position.X, 4));
    }

    [Fact]
    public void SizeAndColour_FollowTheirCurvesOverLife()
    {
        var effect = NewEffect();
        effect.Lifetime = 1f;
        effect.StartSize = 2f;
        effect.SizeOverLife = ParticleCurve.Linear(1f, 0f);
        effect.StartColor = new Color(1f, 0.5f, 0.2f);
        effect.ColorOverLife = ColorGradient.FadeOut(Color.White);
        effect.Bursts.Add(new ParticleBurst(0f, 1));
        effect.Play();

        _host.Step(Frame);
        // At age 0 the size curve gives 1, so the start size of 2 is unchanged.
        Assert.Equal(2f, effect.Particles[0].Size);
        _host.Step(4, Frame);
        var p = effect.Particles[0];
        // Four more frames bring the age to 0.5 of a lifetime of 1 s. The size curve then gives
        // 0.5, which halves the size to 1.
        Assert.Equal(0.5f, p.NormalizedAge, 5);
        Assert.Equal(1f, p.Size, 5);
        // The gradient multiplies the start colour: white leaves red, green and blue alone, and
        // only alpha fades to 0.5.
        Assert.Equal(new Color(1f, 0.5f, 0.2f, 0.5f), p.Color);
    }

    [Fact]
    public void SameSeed_GivesTheSameParticles()
    {
        static Vector3[] Run(int seed)
        {
            // The seed belongs to the host, so each run needs a new one; a shared host would
            // continue its random sequence.
            using var host = new HeadlessHost(seed);
            var effect = new GameObject(host.World, "E").AddComponent<ParticleEffect>();
            effect.SpreadAngle = 90f;
            effect.StartSpeed = new FloatRange(1f, 4f);
            effect.Bursts.Add(new ParticleBurst(0f, 8));
            effect.Play();
            host.Step(3, Frame);
            return effect.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(3), Run(3));
        // Without this check, an effect that used no randomness at all would pass the one above.
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void GameTimeDrivesTheSimulation_SoTimeScaleZeroFreezesIt()
    {
        var effect = NewEffect();
        effect.Lifetime = 0.25f;
        effect.Bursts.Add(new ParticleBurst(0f, 4));
        effect.Play();
        _host.Step(Frame);
        _host.World.Time.TimeScale = 0f;
        // Twenty frames would be 2.5 s, ten times the lifetime, if the steps were counted in
        // unscaled time.
        _host.Step(20, Frame);
        Assert.Equal(4, effect.AliveCount);
    }

    [Fact]
    public void PlayOnStart_PlaysOnTheFirstFrame_AndTheSimulationListsWhatIsVisible()
    {
        var effect = NewEffect();
        effect.PlayOnStart = true;
        effect.Bursts.Add(new ParticleBurst(0f, 2));
        // A second effect that never plays shows that the list leaves out those with nothing to
        // draw.
        NewEffect("Idle");
        var visible = new List<ParticleEffect>();

        _host.Step(Frame);
        ParticleSimulation.Of(_host.World).CollectVisible(visible);

        Assert.True(effect.IsPlaying);
        Assert.Equal([effect], visible);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so
        /// one constant serves for all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
