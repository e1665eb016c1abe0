/*
 * Checks the text a scripted run prints and that its seed decides the result. One test formats a
 * hand-filled tally; the other plays a whole level twice through Play, which gives each run its
 * own empty data folder, and compares the summaries.
 */
using System.Text.RegularExpressions;
using Engine.Configuration;
using YardDash.Autoplay;
using YardDash.Composition;
using YardDash.Composition.Scene.StandIn;

namespace YardDash.Tests.Autoplay;

public sealed partial class AutoplayRunTests
{
    /// <summary>
    /// Anchored at both ends, so extra text fails, and the times need a point and exactly two
    /// decimals.
    /// </summary>
    [GeneratedRegex(@"^summary levels=\d+ won=\d+ lost=\d+ coins=\d+ playerLevel=\d+ gameSeconds=\d+\.\d\d wallSeconds=\d+\.\d\d$")]
    private static partial Regex SummaryLine();

    [GeneratedRegex(@"^level \d+ playerLevel=\d+ template=\w+ result=(won|lost) paid=\d+ coins=\d+ gameSeconds=\d+\.\d\d$")]
    private static partial Regex LevelLine();

    [Fact]
    public void TheSummaryLine_CountsTheLevelsAndFormatsWithoutTheCulture()
    {
        var tally = new AutoplayTally();
        tally.Level(1, "Pond", won: true, 120, 120, 20.5);
        tally.Level(2, "Orchard", won: false, 150, 270, 41.254);

        var culture = Thread.CurrentThread.CurrentCulture;
        // German writes 41,25 with a comma, so a number formatted by the thread's culture would
        // not match the expected line.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            // The level counts come from the tally, the other figures from the arguments: 41.254
            // is cut to 41.25 and 0.5 padded to 0.50.
            Assert.Equal("summary levels=2 won=1 lost=1 coins=270 playerLevel=2 gameSeconds=41.25 wallSeconds=0.50", tally.Summary(270, 2, 41.254, 0.5));
        }
        finally
        {
            // Restored even when the assertion fails, since other tests may run on this thread
            // later.
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    /// <summary>One shipped level played twice from empty data with one seed: a line per level, one summary, the same result.</summary>
    [Fact]
    public void ARun_PrintsALinePerLevelAndOneSummary_AndTheSameSeedGivesTheSameSummary()
    {
        var (first, code) = Play(seed: 4);
        var (second, _) = Play(seed: 4);

        Assert.Equal(0, code);
        // One line for the single level played and one for the summary.
        Assert.Equal(2, first.Length);
        Assert.Matches(LevelLine(), first[0]);
        Assert.Matches(SummaryLine(), first[1]);
        Assert.StartsWith("summary levels=1 ", first[1], StringComparison.Ordinal);
        // Drops the wall time at the end of the line, which is real time and differs from run to
        // run; all that stands before it must repeat.
        static string WithoutWall(string line) => line[..line.IndexOf(" wallSeconds=", StringComparison.Ordinal)];
        Assert.Equal(WithoutWall(first[1]), WithoutWall(second[1]));
    }

    /// <summary>
    /// Plays one level at skill 1 and returns the printed lines, trimmed and without empty ones,
    /// with the exit code.
    /// </summary>
    private static (string[] Lines, int Code) Play(int seed)
    {
        var folder = Directory.CreateTempSubdirectory("yarddash-autoplay-").FullName;
        try
        {
            // The settings files and the environment are shut out, so nothing set on the machine
            // can change the run; only the data folder is given.
            var settings = SettingsStore.Load(GameApp.Sources([$"--storage.dataFolder={folder}"]) with
            {
                ExecutableSettingsFile = null, UserSettingsFile = null, Environment = new Dictionary<string, string?>(),
            });
            using var output = new StringWriter();
            using var errors = new StringWriter();
            var code = AutoplayRun.Run(settings, new AutoplayOptions(1, seed, 1.0), StandInLevelContent.Content, output, errors);
            // Asserted here, while the error text is at hand to explain a failed run.
            Assert.True(code == 0, errors.ToString());
            return (output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), code);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
