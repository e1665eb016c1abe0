/*
 * Steps particle presets in a headless world and reads back live particles, colours and running
 * state. Each test builds its effects under a new ArtWorld, so time moves only through Host.Step
 * and nothing emits until Play is called.
 */
using Engine.Particles;
using YardDash.Art.Effects;
using YardDash.Art.Tests.Support;

namespace YardDash.Art.Tests.Effects;

public sealed class EffectPresetTests
{
    [Fact]
    public void Confetti_FiresEveryPaletteColourOnce_FromOnePlay()
    {
        using var art = new ArtWorld();
        var confetti = EffectPresets.Confetti(art.Root);
        var pieces = confetti.GameObject.GetComponentsInChildren<ParticleEffect>().Where(e => e != confetti).ToList();

        confetti.Play();
        art.Host.Step(5);

        Assert.Equal(ArtPalette.Confetti.ToHashSet(), pieces.Select(p => p.StartColor).ToHashSet());
        Assert.All(pieces, p => Assert.True(p.AliveCount > 0, "every colour flies"));
        // The count is taken after five steps and compared again 30 steps later: an equal sum
        // means the burst has stopped emitting and no piece has died yet.
        var alive = pieces.Sum(p => p.AliveCount);
        art.Host.Step(30);
        Assert.Equal(alive, pieces.Sum(p => p.AliveCount));
        art.Host.Step(200);
        Assert.False(confetti.IsRunning(), "a burst ends by itself");
    }

    [Fact]
    public void Streams_RunUntilStopped_AndBurstsOnlyWhenPlayed()
    {
        using var art = new ArtWorld();
        var air = EffectPresets.AirStream(art.Root);
        var water = EffectPresets.WaterJet(art.Root);
        var puff = EffectPresets.BodySwitchPuff(art.Root);
        // These ten steps run before Play, so an effect that starts by itself would fail here.
        art.Host.Step(10);
        Assert.Equal(0, air.AliveCount + water.AliveCount + puff.AliveCount);

        air.Play();
        water.Play();
        puff.Play();
        art.Host.Step(120);
        Assert.True(air.IsEmitting && water.IsEmitting, "streams keep going while the tool channels");
        Assert.False(puff.IsRunning(), "the switch puff is over within two seconds");

        // Stop ends emission only; particles already in the air get 60 steps to die out.
        air.Stop();
        art.Host.Step(60);
        Assert.Equal(0, air.AliveCount);
    }
}
