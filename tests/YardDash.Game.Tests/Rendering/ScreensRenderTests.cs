/*
 * Checks the look of the HUD and of the game-over panel by reading pixels from screenshots rather
 * than by asking the UI objects. The class fixture opens the window and takes the three shots
 * once, and the tests share them read-only, so their order does not matter. Points and rects come
 * from the layout itself with y up, and the image helper flips them to rows.
 */
using YardDash.Game.Tests.Support;

namespace YardDash.Game.Tests.Rendering;

public sealed class ScreensRenderTests(ScreensWindowFixture window) : IClassFixture<ScreensWindowFixture>
{
    [Fact]
    public void TheHud_ShowsTheSelectedToolsButtonHighlighted_AndTheOthersNot()
    {
        var shot = window.Hud;
        var centres = window.ToolButtonCentres;
        Assert.Equal(3, centres.Count);
        // Beside the tool's icon, on the button's background.
        var (blowerX, blowerY) = (centres[0].X + 50f, centres[0].Y);
        // The button is 120 px wide and its icon 80 px, so 50 px right of the centre lies between
        // the icon's edge at 40 and the button's edge at 60.
        var (scytheX, scytheY) = (centres[1].X + 50f, centres[1].Y);
        var (tankX, tankY) = (centres[2].X + 50f, centres[2].Y);

        Assert.True(shot.IsNear(scytheX, scytheY, HudScene.ActiveColor), "the scythe is selected: " + shot.Describe(scytheX, scytheY));
        Assert.True(shot.IsNear(blowerX, blowerY, HudScene.InactiveColor), "the leaf blower is not: " + shot.Describe(blowerX, blowerY));
        Assert.True(shot.IsNear(tankX, tankY, HudScene.InactiveColor), "the water tank is not: " + shot.Describe(tankX, tankY));
    }

    [Fact]
    public void TheHud_DrawsTheLevelText()
    {
        var ink = window.Hud.CountInk(window.LevelText);
        Assert.True(ink > 300, $"only {ink} pixels of text in the level label at {window.LevelText}");
    }

    [Fact]
    public void TheGameOverPanel_ShowsTheScore_AndTheButtonOfEachLayout()
    {
        Assert.Equal("187", window.VictoryScore);
        var victoryInk = window.Victory.CountInk(window.Score);
        var defeatInk = window.Defeat.CountInk(window.Score);
        Assert.True(victoryInk > 300, $"only {victoryInk} pixels of text in the score at {window.Score}");
        Assert.True(defeatInk > 300, $"only {defeatInk} pixels of text in the score at {window.Score}");

        // Left of the button's label, on its face.
        var x = window.Button.X + 20f;
        // Both layouts build their button with the same size and position, so the rect measured in
        // the victory layout also fits the defeat screenshot.
        var y = window.Button.Center.Y;
        Assert.True(window.Victory.IsNear(x, y, GameOverScene.ClaimColor), "the victory layout's claim button: " + window.Victory.Describe(x, y));
        Assert.True(window.Defeat.IsNear(x, y, GameOverScene.RetryColor), "the defeat layout's retry button: " + window.Defeat.Describe(x, y));
    }
}
