/*
 * Plays levels to their end and checks what the game keeps: the player's level, the coins, the
 * first-level flag and the reported event. The order of names given to GameSession decides whether
 * the first level is won or lost. Relaunch closes the world and composes a new one on the same
 * folder, so values read from PlayerData after it show what was stored, not what was left in
 * memory.
 */
using YardDash.Game.Model;
using Zel.Sdk.Facebook;

namespace YardDash.Tests.Scene;

/// <summary>Whole levels played headless through the composed game by the autoplay's player; stored data read back by a new launch.</summary>
public sealed class LevelLoopTests
{
    /// <summary>
    /// Needs a running level, so call it after WaitForLevel; callers compare only the start of the
    /// name.
    /// </summary>
    private static string CurrentTemplate(GameSession session) => session.Parts.InGame.CurrentLevel!.Name;

    [Fact]
    public void AFirstLaunchPlaysTheFirstLevel_AWinStoresLevelTwoAndPaysCoins_AndTheNextLevelIsTheSecond()
    {
        using var session = new GameSession(TestLevels.Win, TestLevels.Lose);
        Assert.True(session.WaitForLevel());
        Assert.StartsWith("Level_" + TestLevels.Win, CurrentTemplate(session), StringComparison.Ordinal);

        Assert.True(session.PlayLevels(1), "the first level did not end");
        Assert.True(session.WaitForLevel());

        Assert.Contains("result=won", session.LevelLines[0], StringComparison.Ordinal);
        Assert.StartsWith("Level_" + TestLevels.Lose, CurrentTemplate(session), StringComparison.Ordinal);
        // Taken before the relaunch, so the stored amount can be compared with the amount held in
        // memory.
        var paid = PlayerData.Instance.CurrencyAmount;
        session.Relaunch();
        // One frame lets the new launch start up before its data is read.
        session.Host.Step(GameSession.Frame);
        Assert.Equal(2, PlayerData.Instance.PlayerLevel);
        Assert.InRange(paid, 100, 199);
        Assert.Equal(paid, PlayerData.Instance.CurrencyAmount);
        Assert.True(PlayerData.Instance.FirstLevelCompleted);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void ALossReplaysTheSameLevel_KeepsThePlayerLevel_AndStillPaysCoins()
    {
        using var session = new GameSession(TestLevels.Lose, TestLevels.Win);
        Assert.True(session.PlayLevels(1), "the level did not end");
        // PlayLevels returns when the level has finished; this wait goes on to the next one, which
        // after a loss must be the same level.
        Assert.True(session.WaitForLevel());

        Assert.Contains("result=lost", session.LevelLines[0], StringComparison.Ordinal);
        Assert.StartsWith("Level_" + TestLevels.Lose, CurrentTemplate(session), StringComparison.Ordinal);
        Assert.Equal("LEVEL 1", ((YardDash.Game.Ui.InGamePanel)session.Parts.Panels.ActiveView!).LevelText!.Text);
        session.Relaunch();
        session.Host.Step(GameSession.Frame);
        Assert.Equal(1, PlayerData.Instance.PlayerLevel);
        Assert.InRange(PlayerData.Instance.CurrencyAmount, 100, 199);
    }

    [Fact]
    public void PastTheLastLevel_TheListWrapsToTheFirst()
    {
        using var session = new GameSession(TestLevels.Lose, TestLevels.Win);
        session.Host.Step(GameSession.Frame);
        // One past the end of a two-level list: (3 - 1) mod 2 = 0 leads back to the first level,
        // while the label still shows 3.
        PlayerData.Instance.PlayerLevel = 3;
        session.Relaunch();

        Assert.True(session.WaitForLevel());

        Assert.StartsWith("Level_" + TestLevels.Lose, CurrentTemplate(session), StringComparison.Ordinal);
        Assert.Equal("LEVEL 3", ((YardDash.Game.Ui.InGamePanel)session.Parts.Panels.ActiveView!).LevelText!.Text);
    }

    [Fact]
    public void TheFirstFinishedLevel_IsReportedOnce_AcrossLevelsAndLaunches()
    {
        using var session = new GameSession(TestLevels.Lose, TestLevels.Win);
        // The list starts with the losing level, so the event is expected once for a finished
        // level even when it was lost.
        Assert.True(session.PlayLevels(2), "two levels did not end");
        session.Relaunch();
        Assert.True(session.PlayLevels(1), "the level after the relaunch did not end");
        // Ends the launch before its event log is read.
        session.Close();

        var lines = File.ReadAllLines(session.FacebookEvents);
        Assert.Single(lines, l => l.Contains(ZelFacebookController.FirstLevelCompletedEvent, StringComparison.Ordinal));
        // Leaves a running launch for the session's Dispose to end.
        session.Relaunch();
    }

    [Theory]
    [InlineData(true, 7)]    // a pause saves the changed stats
    [InlineData(false, 1)]   // a resume (no pause before it) does not
    public void APauseSaves_AResumeDoesNot(bool paused, int storedLevel)
    {
        using var session = new GameSession();
        session.Host.Step(GameSession.Frame);
        PlayerData.Instance.PlayerLevel = 7;

        session.Host.World.SetApplicationPaused(paused);

        // Reads the store directly, since PlayerData already holds 7 in memory. The default of 1
        // is returned when nothing was stored, which is what the resume row expects.
        Assert.Equal(storedLevel, Engine.Storage.SecurePreferences.Store.GetInt(StatKeys.PlayerLevel, 1));
    }
}
