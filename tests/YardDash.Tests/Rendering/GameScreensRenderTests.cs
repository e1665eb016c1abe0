/*
 * Plays a winning level and then a losing one in a rendered window, takes screenshots at chosen
 * moments and checks single pixels or dark-pixel counts in them. The test method owns the display,
 * the folder and the time limit, while Shoot does the playing on the window thread. Each frame
 * first advances the session's clock by hand and then runs the window host, so waits are measured
 * in game time, not wall time. UI rectangles count y upwards and image rows count downwards, hence
 * the flip 720 - 1 - y wherever a rectangle picks a pixel.
 */
using Engine.Input;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.UI;
using YardDash.Art;
using YardDash.Game.Ui;
using YardDash.Tests.Scene;
using RL = Raylib_cs.Raylib;

namespace YardDash.Tests.Rendering;

/// <summary>
/// The composed game in a real window (on Xvfb when no display is set), played by the autoplay's player: the
/// loading panel, the HUD mid-race and the game-over card mid-flight of the coins, each saved and read back.
/// With YARDDASH_SCREENS_DIR set, the pictures stay there to be looked at.
/// </summary>
public sealed class GameScreensRenderTests
{
    /// <summary>
    /// Wall-clock bound for the whole window run; the waits inside Shoot are bounded separately, by
    /// frame count.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [Fact]
    public void TheLoadingPanelTheHudAndTheGameOverCard_AreDrawnAsLaidOut()
    {
        var keep = Environment.GetEnvironmentVariable("YARDDASH_SCREENS_DIR");
        var folder = keep ?? Directory.CreateTempSubdirectory("yarddash-game-screens-").FullName;
        // Needed for a folder named by the variable, which may not exist yet; for the temporary
        // one it changes nothing.
        Directory.CreateDirectory(folder);
        using var display = VirtualDisplay.EnsureDisplay();
        var finished = WindowThread.Run(() => Shoot(folder), Limit, out var failure);
        try
        {
            // Checked before the failure, so a time-out is reported as one.
            Assert.True(finished, "the window did not finish in time");
            Assert.Null(failure);
        }
        finally
        {
            // Only the temporary folder is deleted, and also when an assertion above throws.
            if (keep is null)
                Directory.Delete(folder, recursive: true);
        }
    }

    private static void Shoot(string folder)
    {
        using var session = new GameSession(TestLevels.Win, TestLevels.Lose);
        var world = session.Host.World;
        using var host = new WindowHost(world, new WindowOptions { Width = 1280, Height = 720, TargetFrameRate = 0, VSyncCount = 0, DataFolder = folder });
        // GameSession already set this source; setting it again after the window host is built
        // makes sure the game reads the scripted player's input.
        InputState.For(world).Source = session.Player.Input;
        void Frame()
        {
            session.Host.Clock.Advance(TimeSpan.FromSeconds(GameSession.Frame));
            host.RunFrame();
        }

        // Tests the condition before each frame, so one that already holds costs no frame, and
        // once more after the 20,000th.
        bool Until(Func<bool> condition)
        {
            for (var i = 0; i < 20_000 && !condition(); i++)
                Frame();
            return condition();
        }

        // The request is served by the frame that follows it, so the file can be read on return;
        // each picture therefore moves the game on by one frame.
        string Save(string name)
        {
            var path = Path.Combine(folder, name);
            AppWindow.For(world).RequestScreenshot(path);
            Frame();
            return path;
        }

        Frame();
        var loading = Pixels(Save("loading.png"));
        Assert.True(Near(loading[640, 300], ArtPalette.UiPanelFill), "the loading card is not cream at the centre: " + loading[640, 300]);

        Assert.True(Until(() => session.Parts.Panels.ActiveView is InGamePanel { ActionBar.GameObject.ActiveSelf: true }), "the tool bar never showed");
        var raceStart = world.Time.Time;
        // Two seconds of game time carry the picture from the start into the race.
        Assert.True(Until(() => world.Time.Time > raceStart + 2f));
        var panel = (InGamePanel)session.Parts.Panels.ActiveView!;
        var selected = panel.ActionBar!.ToolButtons.Single(b => b.Id == panel.ActionBar.CurrentToolId).GetComponent<RectTransform>()!.WorldRect;
        var hud = Pixels(Save("hud.png"));
        // Samples the middle of the button's lower edge, 3 units inside it: a rectangle with Y =
        // 20 gives y = 23 and image row 696.
        var ring = hud[(int)selected.Center.X, 720 - 1 - (int)(selected.Y + 3)];
        Assert.True(Near(ring, ArtPalette.UiButtonActiveRing, 60), "the selected tool's ring is not drawn: " + ring);

        // The player waits on the card a moment, so it is seen with its score before the press.
        Assert.True(Until(() => session.Parts.Panels.ActiveView is GameOverPanel), "the game-over card never opened");
        session.Player.Enabled = false;
        var opened = world.Time.Time;
        Assert.True(Until(() => world.Time.Time > opened + 0.5f));
        var card = (GameOverPanel)session.Parts.Panels.ActiveView!;
        var score = card.ScoreText!.RectTransform.WorldRect;
        var gameOver = Pixels(Save("gameover.png"));
        Assert.True(Ink(gameOver, score) > 200, $"no score text on the card ({card.ScoreText.Text})");
        // Without the player nobody presses the card's button, and the next wait would use up its
        // frames.
        session.Player.Enabled = true;

        Assert.True(Until(() => card.RegularClaimButton is { Interactable: false }), "the game-over button was never pressed");
        var pressed = world.Time.Time;
        Assert.True(Until(() => world.Time.Time > pressed + 1.5f));
        // The rectangle is read one frame before the picture is drawn, so the coin has moved on
        // slightly; its centre is sampled and matched to a broad range of yellow.
        var coin = card.MovingCoin!.Coins.First(c => c.ActiveSelf).GetComponent<RectTransform>()!.WorldRect;
        var flying = Pixels(Save("coins.png"));
        var middle = flying[(int)coin.Center.X, 720 - 1 - (int)coin.Center.Y];
        Assert.True(middle.R > 200 && middle.G > 140 && middle.B < 120, "no coin in flight: " + middle);

        // The next level is lost: its card shows the defeat layout, and its coins fly the same way.
        Assert.True(Until(() => session.Parts.Panels.ActiveView is GameOverPanel { CurrentParams.IsSuccess: false }), "the defeat card never opened");
        var defeat = (GameOverPanel)session.Parts.Panels.ActiveView!;
        Assert.True(Until(() => defeat.RegularRetryButton is { Interactable: false }), "the defeat card's button was never pressed");
        var retried = world.Time.Time;
        Assert.True(Until(() => world.Time.Time > retried + 1.5f));
        var lostCoin = defeat.MovingCoin!.Coins.First(c => c.ActiveSelf).GetComponent<RectTransform>()!.WorldRect;
        var lostFlying = Pixels(Save("defeat-coins.png"));
        var lostMiddle = lostFlying[(int)lostCoin.Center.X, 720 - 1 - (int)lostCoin.Center.Y];
        Assert.True(lostMiddle.R > 200 && lostMiddle.G > 140 && lostMiddle.B < 120, "no coin in flight after the loss: " + lostMiddle);
    }

    /// <summary>
    /// Counts dark pixels, those whose channels sum to less than 300: (90, 90, 90) counts, (110,
    /// 110, 110) does not. The rectangle must lie inside the picture, as nothing clips it.
    /// </summary>
    private static int Ink(Raylib_cs.Color[,] pixels, Rect rect)
    {
        var count = 0;
        for (var y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (var x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                var c = pixels[x, 720 - 1 - y];
                if (c.R + c.G + c.B < 300)
                    count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Compares channel by channel and ignores alpha. The engine's colour runs from 0 to 1, so 0.5
    /// becomes 127.5 and the default tolerance accepts 104 to 151.
    /// </summary>
    private static bool Near(Raylib_cs.Color c, Engine.Mathematics.Color color, int tolerance = 24) =>
        Math.Abs(c.R - color.R * 255f) <= tolerance && Math.Abs(c.G - color.G * 255f) <= tolerance && Math.Abs(c.B - color.B * 255f) <= tolerance;

    /// <summary>
    /// Copies the picture into an array indexed [x, y] with row 0 at the top, so the native image
    /// can be released before returning.
    /// </summary>
    private static Raylib_cs.Color[,] Pixels(string path)
    {
        var image = RL.LoadImage(path);
        try
        {
            var pixels = new Raylib_cs.Color[image.Width, image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                    pixels[x, y] = RL.GetImageColor(image, x, y);
            }

            return pixels;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
