/*
 * Checks the FPS sampler at two levels: its static statistics on fixed numbers, and whole
 * measurements run on frames of chosen length. In the measurement tests TakeSample only starts the
 * work. The result reaches the callback while the test steps the world's frames, so a variable
 * that is still null means the measurement has not finished.
 */
using Zel.Sdk.Performance;
using Zel.Sdk.Tests.Support;

namespace Zel.Sdk.Tests.Performance;

/// <summary>The sampler's statistics, and its measurement fed by the world's real frame times.</summary>
public class FpsSamplerTests
{
    /// <summary>
    /// For the first row the mean is 52.5 and the variance (3 × 7.5² + 22.5²) / 4 = 168.75, a
    /// deviation of about 13. The 60s lie 7.5 away and stay, while 30 lies 22.5 away and goes.
    /// </summary>
    public static TheoryData<double[], double, double[]> Samples => new()
    {
        // samples, population standard deviation, what stays within one deviation
        { [60, 60, 60, 30], Math.Sqrt(168.75), [60, 60, 60] },
        { [45, 45, 45], 0, [45, 45, 45] },
        // Exactly one deviation away stays.
        { [50, 70], 10, [50, 70] },
        { [2, 4, 4, 4, 5, 5, 7, 9], 2, [4, 4, 4, 5, 5, 7] },
        { [], 0, [] },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void StandardDeviationAndSkipOutliers(double[] samples, double deviation, double[] kept)
    {
        Assert.Equal(deviation, ZelGmFpsSampler.StandardDeviation(samples, v => v), 9);
        Assert.Equal(kept, ZelGmFpsSampler.SkipOutliers(samples, 1, v => v));
    }

    /// <summary>
    /// The list grows between two enumerations of the same query. The second one sees a mean of
    /// 257.5 and a deviation of about 429, so 1000 (742.5 away) is dropped and the 10s (247.5 away)
    /// stay.
    /// </summary>
    [Fact]
    public void SkipOutliers_ComputesAfreshOnEveryEnumeration()
    {
        var samples = new List<double> { 10, 10, 10 };
        var kept = ZelGmFpsSampler.SkipOutliers(samples, 1, v => v);
        Assert.Equal(3, kept.Count());

        samples.Add(1000);
        Assert.Equal([10, 10, 10], kept);
    }

    [Theory]
    // frame time, what the measurement gives
    [InlineData(0.02f, 50f)]
    [InlineData(0.05f, 20f)]
    [InlineData(0.1f, 10f)]
    public void TakeSample_MeasuresTheRealFrameRate(float frameTime, float expected)
    {
        using var world = new SdkWorld();
        float? result = null;

        new ZelGmFpsSampler().TakeSample(10, 10, fps => result = fps);
        world.Host.RunFor(3, frameTime);

        Assert.NotNull(result);
        Assert.Equal(expected, result.Value, 2);
    }

    /// <summary>
    /// With samples 60, 60, 60 and 30 a plain average would be 52.5. Only dropping the outlier
    /// gives 60.
    /// </summary>
    [Fact]
    public void TakeSample_DropsTheSlowFrameThatStandsOut()
    {
        using var world = new SdkWorld();
        float? result = null;
        new ZelGmFpsSampler().TakeSample(4, 10, fps => result = fps);

        // Each wait of 0.1 s ends on a frame: three at 60 FPS, then one 30 FPS frame lands on a sample.
        var frames = 0;
        while (result is null && frames++ < 1000)
        {
            var sampleDue = world.Host.World.Time.RealtimeSinceStartup >= 0.35f && world.Host.World.Time.RealtimeSinceStartup < 0.45f;
            world.Host.Step(sampleDue ? 1 / 30f : 1 / 60f);
        }

        Assert.Equal(60f, result!.Value, 2);
    }

    /// <summary>
    /// 30 samples at 15 per second take 2 s. The checks at 1.95 s and 2.15 s bracket that moment,
    /// and a time scale of 0 would stall any wait on scaled time.
    /// </summary>
    [Fact]
    public void QuickTuningsMeasurement_TakesTwoSecondsOfRealTime_AlsoWhileTheGameIsFrozen()
    {
        using var world = new SdkWorld();
        world.Host.World.Time.TimeScale = 0f;
        float? result = null;

        new ZelGmFpsSampler().TakeSample(30, 15, fps => result = fps);
        world.Host.RunFor(1.95, 1 / 60f);
        Assert.Null(result);
        world.Host.RunFor(0.2, 1 / 60f);

        Assert.Equal(60f, result!.Value, 2);
    }

    [Fact]
    public void SecondMeasurementWhileOneRuns_IsRefused_AndTheFirstGoesOn()
    {
        using var world = new SdkWorld();
        var sampler = new ZelGmFpsSampler();
        var results = new List<string>();
        sampler.TakeSample(10, 10, fps => results.Add("first " + fps));
        world.Host.RunFor(0.5, 0.02f);

        sampler.TakeSample(10, 10, fps => results.Add("second " + fps));
        world.Host.RunFor(3, 0.02f);

        Assert.Equal(["first 50"], results);
        Assert.Contains(world.Errors, e => e.Contains("Coroutine ALREADY exists!", StringComparison.Ordinal));
    }
}
