/*
 * Makes the race's clips once, shared by the tests here, and measures their raw samples: length,
 * loudness, how they end, and whether a second make gives the same ones. Clips are looked up by
 * name, and a missing or doubled name fails the lookup itself.
 */
using YardDash.Audio;

namespace YardDash.Tests.Audio;

public sealed class RaceClipsTests
{
    private static readonly RaceClips Clips = RaceClips.Make();

    [Theory]
    [InlineData(RaceClips.BlowerHumName, 1.0f)]
    [InlineData(RaceClips.WaterName, 1.0f)]
    [InlineData(RaceClips.SwishName, 0.28f)]
    [InlineData(RaceClips.StaggerName, 0.3f)]
    [InlineData(RaceClips.LeavesName, 0.35f)]
    [InlineData(RaceClips.ConfettiName, 0.4f)]
    [InlineData(RaceClips.FinishName, 0.9f)]
    [InlineData(RaceClips.WinName, 1.4f)]
    [InlineData(RaceClips.LoseName, 1.2f)]
    public void EveryClip_HasItsLength_IsHeard_AndNeverClips(string name, float seconds)
    {
        var clip = Assert.Single(Clips.All, c => c.Name == name);
        var samples = clip.Samples;
        var peak = 0f;
        // Sum of squared samples, kept in double so that adding many small float squares loses
        // little precision.
        var energy = 0.0;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s), $"{name} has a sample that is not a number");
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }

        var rms = Math.Sqrt(energy / samples.Length);
        // Seconds become frames by rounding, not truncating: 0.28 s at a rate of 44100 would be
        // 12348 frames, even if the float product fell just below that.
        Assert.Equal((int)MathF.Round(seconds * clip.SampleRate), clip.FrameCount);
        // 1 is full scale, beyond which a sample would be cut off; the lower bound of half the
        // intended peak catches a clip made too quiet.
        Assert.InRange(peak, RaceClips.Peak * 0.5f, 1f);
        Assert.True(rms > 0.03, $"{name} is nearly silent (RMS {rms:0.0000})");
    }

    /// <summary>
    /// The blower hum and the water are left out: they play as loops, so they need not fade to
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(RaceClips.SwishName)]
    [InlineData(RaceClips.StaggerName)]
    [InlineData(RaceClips.LeavesName)]
    [InlineData(RaceClips.ConfettiName)]
    [InlineData(RaceClips.FinishName)]
    [InlineData(RaceClips.WinName)]
    [InlineData(RaceClips.LoseName)]
    public void OneShotClips_EndInSilence_SoTheyStopWithoutAClick(string name)
    {
        var samples = Assert.Single(Clips.All, c => c.Name == name).Samples;
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, $"{name} ends at {samples[^1]}");
    }

    [Fact]
    public void Clips_AreTheSameOnEveryLaunch()
    {
        var again = RaceClips.Make();
        // Clips are paired by index, so their order has to repeat as well as their samples.
        for (var i = 0; i < Clips.All.Count; i++)
            Assert.True(Clips.All[i].Samples.SequenceEqual(again.All[i].Samples), $"{Clips.All[i].Name} differs between two makes");
    }
}
