/*
 * Plays one race from the shipped levels frame by frame and checks the tool bar at three moments:
 * while the player runs, from the finish line on, and under the game-over panel. The bar is taken
 * from the in-game panel before the race, since the active view is a different panel by the end.
 */
using Engine.Core;
using YardDash.Game.Ui;

namespace YardDash.Tests.Scene;

/// <summary>The tool bar over a real race of the shipped first level: there for the race, gone for the ending.</summary>
public sealed class ToolBarAtTheFinishTests
{
    [Fact]
    public void TheToolBar_ShowsWhileThePlayerRuns_AndIsGoneFromTheFinishLine_ThroughTheGameOver()
    {
        using var session = GameSession.WithShippedLevels();
        Assert.True(session.WaitForLevel());
        var panels = session.Parts.Panels;
        var bar = Assert.IsType<InGamePanel>(panels.ActiveView).ActionBar!;
        var player = session.Parts.InGame.CurrentLevel!.Player!;
        var host = session.Host;

        Assert.True(host.StepUntil(() => player.State.MovementEnabled, 2_000, GameSession.Frame), "the race did not start");
        host.Step(GameSession.Frame);
        Assert.True(bar.GameObject.ActiveInHierarchy, "no tool bar during the race");

        Assert.True(host.StepUntil(() => player.HasReachedFinishLine, 20_000, GameSession.Frame), "the player did not reach the finish");
        Assert.False(ActionBar.CanSwitch);
        var frames = 0;
        Assert.True(host.StepUntil(() =>
        {
            // The message is built on each poll, even when the check passes, so frames counts the
            // polls since the finish line.
            Assert.False(bar.GameObject.ActiveInHierarchy, $"the tool bar is shown {frames++} frames after the finish line");
            return panels.ActiveView is GameOverPanel;
        }, 2_000, GameSession.Frame), "the game-over panel did not open");
        host.Step(10, GameSession.Frame);
        Assert.False(bar.IsLive() && bar.GameObject.ActiveInHierarchy, "the tool bar shows over the game-over card");
    }
}
