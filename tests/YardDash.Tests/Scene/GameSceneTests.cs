/*
 * Checks how the composed game starts up headless and how it answers the back action on the
 * loading and in-game screens. Each test drives its own GameSession: one frame is enough to see
 * the loading panel, while WaitForLevel steps on until a level runs. Controllers and navigation
 * managers are also reached through static members, so the first test compares those with the
 * parts this session composed.
 */
using YardDash.Composition.Scene;
using YardDash.Game.Flow;
using YardDash.Game.Model;
using YardDash.Game.Ui;

namespace YardDash.Tests.Scene;

public sealed class GameSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so no launch or data folder
    /// is shared between them.
    /// </summary>
    private readonly GameSession _session = new();

    public void Dispose() => _session.Dispose();

    [Fact]
    public void TheSceneComposesHeadless_WithEveryControllerAndManager_AndOpensTheLoadingPanel()
    {
        _session.Host.Step(GameSession.Frame);
        var parts = _session.Parts;

        Assert.Same(parts.Game, GameController.Instance);
        Assert.Same(parts.InGame, InGameController.Instance);
        Assert.Equal([TestLevels.Win, TestLevels.Lose], parts.InGame.Levels);
        // The order matters as well as the content: the tool bar's key hints 1, 2 and 3 follow it.
        Assert.Equal([ToolTypes.LeafBlower, ToolTypes.Scythe, ToolTypes.WaterTank], parts.Assets.Tools.Select(t => t.Tool!.ToolType));
        Assert.Equal(2, parts.Tutorials.TutorialDictionary.Count);
        Assert.NotNull(parts.Input.RaycastCatcher);
        Assert.Same(parts.Panels, Zel.Navigation.Managers.Nav.Panel);
        Assert.Same(parts.Popups, Zel.Navigation.Managers.Nav.Popup);
        Assert.Same(parts.Overlays, Zel.Navigation.Managers.Nav.Overlay);
        Assert.IsType<LoadingPanel>(parts.Panels.ActiveView);
        Assert.Equal((GameScene.CrossfadeIn, GameScene.CrossfadeOut), (parts.Crossfade.CrossfadeIn, parts.Crossfade.CrossfadeOut));
        Assert.Same(parts.Camera, Engine.Rendering.Camera.Main);
        Assert.Empty(_session.Errors);
    }

    [Fact]
    public void OnceTheSdkIsReady_TheFirstLevelRunsBehindTheInGamePanel_WithLevelOneAndTheFirstToolSelected()
    {
        // False means the frame budget ran out, so the checks below never run against a level that
        // is still loading.
        Assert.True(_session.WaitForLevel());

        var panel = Assert.IsType<InGamePanel>(_session.Parts.Panels.ActiveView);
        Assert.Equal("LEVEL 1", panel.LevelText!.Text);
        Assert.Equal((int)ToolTypes.LeafBlower, panel.ActionBar!.CurrentToolId);
        Assert.Equal(["1", "2", "3"], panel.ActionBar.ToolButtons.Select(b => b.KeyHint!.Text));
        Assert.StartsWith("Level_" + TestLevels.Win, _session.Parts.InGame.CurrentLevel!.Name, StringComparison.Ordinal);
        Assert.Empty(_session.Errors);
    }

    [Theory]
    [InlineData(0.5, true)]    // two back actions within a second on the in-game screen close the game
    [InlineData(1.2, false)]   // further apart, the second only arms the next one
    public void OnTheInGameScreen_TwoBackActionsWithinASecond_CloseTheGame(double secondsApart, bool closes)
    {
        Assert.True(_session.WaitForLevel());
        var world = _session.Host.World;

        Engine.Rendering.AppWindow.For(world).RaiseBackRequested();
        // Turns the gap into whole frames, rounded down; 0.5 and 1.2 seconds lie far enough from
        // the one-second limit for that not to matter.
        _session.Host.Step((int)(secondsApart / GameSession.Frame), GameSession.Frame);
        Engine.Rendering.AppWindow.For(world).RaiseBackRequested();

        // Closing both requests the quit and pauses the world; after two presses too far apart,
        // neither has happened.
        Assert.Equal(closes, world.QuitRequested);
        Assert.Equal(closes, world.IsPaused);
    }

    [Fact]
    public void OnTheLoadingPanel_TheBackActionDoesNothing()
    {
        _session.Host.Step(GameSession.Frame);
        var window = Engine.Rendering.AppWindow.For(_session.Host.World);

        // Both presses come with no frame between them, a spacing that would close the game on the
        // in-game screen.
        window.RaiseBackRequested();
        window.RaiseBackRequested();

        Assert.False(_session.Host.World.QuitRequested);
    }
}
