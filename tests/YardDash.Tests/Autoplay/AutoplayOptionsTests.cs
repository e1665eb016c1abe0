/*
 * Checks how the command line becomes the options of a scripted run. Parse has three outcomes:
 * options with no error, null with a message for a bad value, and null when autoplay is not asked
 * for.
 */
using YardDash.Autoplay;

namespace YardDash.Tests.Autoplay;

public sealed class AutoplayOptionsTests
{
    /// <summary>
    /// Flags may come in any order, an absent seed or skill takes its default, and a setting such
    /// as --storage.dataFolder is passed over. The value -7 is read as a seed, not as another flag,
    /// and both ends of the skill range, 0 and 1, are allowed.
    /// </summary>
    [Theory]
    [InlineData("--headless --autoplay --levels 3", 3, AutoplayOptions.DefaultSeed, AutoplayOptions.DefaultSkill)]
    [InlineData("--autoplay --headless --levels 12 --seed 42 --skill 0.5", 12, 42, 0.5)]
    [InlineData("--headless --autoplay --levels 1 --seed -7 --skill 1", 1, -7, 1.0)]
    [InlineData("--headless --autoplay --skill 0 --levels 2 --storage.dataFolder=/tmp/x", 2, AutoplayOptions.DefaultSeed, 0.0)]
    public void TheFlagsGiveTheRun(string arguments, int levels, int seed, double skill)
    {
        var options = AutoplayOptions.Parse(arguments.Split(' '), out var error);

        Assert.Null(error);
        Assert.Equal(new AutoplayOptions(levels, seed, skill), options);
    }

    /// <summary>
    /// A skill just outside either end of 0 to 1 is refused, and so is a run of no levels. A flag
    /// at the end of the line has no value to read, which gets a different message from a value
    /// that cannot be used.
    /// </summary>
    [Theory]
    [InlineData("--autoplay --levels 3", "--autoplay runs without a window: add --headless.")]
    [InlineData("--headless --autoplay", "--autoplay needs --levels N, the number of levels to play.")]
    [InlineData("--headless --autoplay --levels 0", "--levels needs a whole number of levels above 0, not '0'.")]
    [InlineData("--headless --autoplay --levels", "--levels needs a value.")]
    [InlineData("--headless --autoplay --levels 2 --seed x", "--seed needs a whole number, not 'x'.")]
    [InlineData("--headless --autoplay --levels 2 --skill 1.5", "--skill needs a probability from 0 to 1, not '1.5'.")]
    [InlineData("--headless --autoplay --levels 2 --skill -0.1", "--skill needs a probability from 0 to 1, not '-0.1'.")]
    public void AFlagWithoutAUsableValue_IsRefusedWithAMessage(string arguments, string message)
    {
        Assert.Null(AutoplayOptions.Parse(arguments.Split(' '), out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void WithoutAutoplay_ThereIsNoRun() =>
        Assert.Null(AutoplayOptions.Parse(["--headless", "--levels", "3"], out _));
}
