/*
 * Checks which level file a player level selects and what a pause writes to the store. The
 * controllers come from templates that are instantiated for each test. The pause test steps the
 * host once, changes a stat and then raises the pause, and it reads the outcome from Prefs, since
 * the live stat holds 7 in both cases.
 */
using Engine.Core;
using YardDash.Game.Flow;
using YardDash.Game.Model;
using YardDash.Game.Tests.Support;

namespace YardDash.Game.Tests.Flow;

public sealed class FlowControllerTests : GameLaunch
{
    private static InGameController InGame(params string[] levels) =>
        new Template("InGame", root => root.AddComponent<InGameController>().SetLevels(levels)).Instantiate<InGameController>();

    private static GameController Game() =>
        new Template("Game", root => root.AddComponent<GameController>()).Instantiate<GameController>();

    [Theory]
    [InlineData(1, "Levels/Level_A")]
    [InlineData(2, "Levels/Level_B")]
    [InlineData(3, "Levels/Level_C")]
    [InlineData(4, "Levels/Level_A")]   // past the end the list wraps
    [InlineData(3 * 7 + 2, "Levels/Level_B")]
    [InlineData(int.MaxValue, "Levels/Level_A")]   // (2^31 - 2) % 3 = 0: the remainder is taken without overflow
    public void TheLevelToLoad_IsThePlayerLevelsPlaceInTheWrappingList(int playerLevel, string path) =>
        Assert.Equal(path, InGame("A", "B", "C").GetLevelToLoad(playerLevel));

    [Theory]
    [InlineData(true, 7)]    // a pause saves the changed stats
    [InlineData(false, 1)]   // a resume does not
    public void APause_SavesTheChangedStats_AResumeDoesNot(bool paused, int storedLevel)
    {
        Game();
        Host.Step();
        PlayerData.Instance.PlayerLevel = 7;

        Host.World.SetApplicationPaused(paused);

        // After a resume the store still holds 1, the default written when the stats were
        // initialised; 7 has reached memory alone.
        Assert.Equal(storedLevel, Prefs.GetInt(StatKeys.PlayerLevel));
    }
}
