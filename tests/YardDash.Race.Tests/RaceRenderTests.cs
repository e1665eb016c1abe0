/*
 * Plays a whole race in a window and checks the saved pictures by counting pixels of the expected
 * colours. The test hands Race to WindowThread.Run with a time limit; Race builds the game, lets a
 * scripted player drive it through a fake input source, and fills the dictionary of shots that the
 * test reads once the run is over. Inside Race the local functions build on each other: Frame
 * advances the clock and draws, Until repeats Frame up to a condition, After waits for game time,
 * and Shoot takes a picture. The waits follow the order of events in the race.
 */
using System.Numerics;
using Engine.Configuration;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.UI;
using YardDash.Autoplay;
using YardDash.Composition;
using YardDash.Composition.Levels;
using YardDash.Composition.Scene;
using YardDash.Game.Flow;
using YardDash.Game.Race.Level;
using YardDash.Game.Race.Tools;
using YardDash.Game.Ui.Tutorials;

namespace YardDash.Race.Tests;

/// <summary>
/// The first shipped level raced in a real 1280×720 window (on Xvfb when no display is set) by the autoplay's
/// player: the start with the tap tutorial, the blower in the leaves, the water on the mud, the scythe in the grass,
/// the end of the race and the game-over card after it, each saved and read back. With YARDDASH_RACE_DIR set, the
/// pictures stay there.
/// </summary>
public sealed class RaceRenderTests
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Bounds the whole run from outside; inside it, each wait is bounded by a number of frames.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(240);

    [Fact]
    public void ARealRace_ShowsBothRacersInTheirColours_TheObstaclesAndTheirTools()
    {
        // Without the variable a temporary folder is used and deleted at the end, even when an
        // assertion fails; a folder named by the variable is kept.
        var keep = Environment.GetEnvironmentVariable("YARDDASH_RACE_DIR");
        var folder = keep ?? Directory.CreateTempSubdirectory("yarddash-race-").FullName;
        Directory.CreateDirectory(folder);
        using var display = VirtualDisplay.EnsureDisplay();
        var shots = new Dictionary<string, PixelImage>();
        var finished = WindowThread.Run(() => Race(folder, shots), Limit, out var failure);
        try
        {
            // These two checks come before any shot is looked up, so a run that stopped early
            // reports its cause and not a missing dictionary key.
            Assert.True(finished, "the race did not finish in time");
            Assert.Null(failure);
            var start = shots["start"];
            Assert.True(Count(start, 0, Width / 2, IsBlue) > 400, "no player blue in the left half of the start");
            Assert.True(Count(start, Width / 2, Width, IsRed) > 400, "no bot red in the right half of the start");
            Assert.True(Count(start, 0, Width, IsLeafOrange) > 200, "no leaves ahead at the start");
            Assert.True(Count(shots["water"], 0, Width, IsWater) > 100, "no water in the spraying frame");
            Assert.True(Count(shots["grass"], 0, Width, IsTallGrass) > 200, "no grass in the mowing frame");
        }
        finally
        {
            if (keep is null)
                Directory.Delete(folder, recursive: true);
        }
    }

    private static void Race(string folder, Dictionary<string, PixelImage> shots)
    {
        // The game's data goes into a folder under this run's own, so it is kept or deleted
        // together with the pictures.
        var data = Path.Combine(folder, "data");
        using var headless = new HeadlessHost(seed: 5, log: new EngineLog(new MemoryLogSink()));
        var world = headless.World;
        // The settings files and the environment are taken out of the sources, so what is set on
        // the machine cannot change the race; the data folder still arrives as a command-line
        // option.
        var settings = SettingsStore.Load(GameApp.Sources([$"--storage.dataFolder={data}"]) with
        {
            ExecutableSettingsFile = null, UserSettingsFile = null, Environment = new Dictionary<string, string?>(),
        });
        GameApp.ComposeGame(world, settings, new GameSceneContent(LevelContent.Register, LevelContent.ToolData, static camera => RaceCameraRig.Attach(camera.GameObject)));
        // No target frame rate and no vertical sync, so frames are not held back to real time;
        // game time comes from the clock that Frame advances.
        using var window = new WindowHost(world, new WindowOptions { Width = Width, Height = Height, TargetFrameRate = 0, VSyncCount = 0, DataFolder = data });
        var input = new FakeInputSource();
        // The world reads this source and the scripted player is given the same one, so the
        // player's touches reach the game as input.
        InputState.For(world).Source = input;
        var player = new Engine.Core.GameObject(world, "ScriptedPlayer").AddComponent<ScriptedPlayer>();
        player.Input = input;
        player.Skill = 1;
        player.Seed = 5;
        player.TapPoint = new Vector2(Width / 2f, Height / 2f);
        var won = false;
        // The |= keeps a win once it has been seen. A lost race leaves the flag false, and the
        // wait for it then runs out of frames and fails.
        LevelBehaviour.Completed += success => won |= success;

        void Frame()
        {
            // The clock moves first, by a fixed step, so the frame runs at the new time and the
            // race does not depend on how fast the machine draws.
            headless.Clock.Advance(TimeSpan.FromSeconds(AutoplayRun.FrameSeconds));
            window.RunFrame();
        }

        // The condition is tested before each frame, so one that already holds costs no frame.
        // When the frames run out it is tested a last time, and false tells the caller that the
        // wait failed.
        bool Until(Func<bool> condition, int frames = 30_000)
        {
            for (var i = 0; i < frames && !condition(); i++)
                Frame();
            return condition();
        }

        void After(float seconds)
        {
            var until = world.Time.Time + seconds;
            Until(() => world.Time.Time >= until);
        }

        void Shoot(string name)
        {
            var path = Path.Combine(folder, name + ".png");
            AppWindow.For(world).RequestScreenshot(path);
            // The request is only noted; the picture is taken by this frame, so it has to run
            // before the file is loaded.
            Frame();
            shots[name] = PixelImage.Load(path);
        }

        // Any missing link on the way to the tool makes this false. Carrying a T is not enough:
        // the tool must also be channelling at that moment.
        bool Channelling<T>() where T : Tool =>
            InGameController.Instance?.CurrentLevel?.Player is { CurrentBody.Tool: T tool } && tool is IChannel { IsChanneling: true };

        // The player holds its tap until the start is on record, so the shot shows the tap tutorial.
        player.Enabled = false;
        // Waits for the crossfade to be gone as well, since it could still cover the start; having
        // no crossfade at all counts as gone.
        Assert.True(Until(() => TutorialController.Instance?.ActiveTutorial is TapTutorial { GameObject.ActiveSelf: true }
            && CrossfadeBehaviour.Instance is not { GameObject.ActiveSelf: true }), "the tap tutorial never showed");
        After(0.5f);
        Shoot("start");
        player.Enabled = true;
        Assert.True(Until(Channelling<LeafBlowerTool>), "the player never blew the leaves");
        After(0.5f);
        Shoot("blower");
        Assert.True(Until(Channelling<WaterTankTool>), "the player never sprayed the mud");
        After(0.8f);
        Shoot("water");
        // The scythe is recognised by the player's IsCasting, where the blower and the water tank
        // are recognised by their own channelling state.
        Assert.True(Until(() => InGameController.Instance?.CurrentLevel?.Player is { CurrentBody.Tool: ScytheTool, IsCasting: true }), "the player never mowed");
        After(0.3f);
        Shoot("grass");
        Assert.True(Until(() => won), "the player did not win the first level");
        Shoot("win");
        Assert.True(Until(() => Zel.Navigation.Managers.Nav.Panel?.ActiveView is Game.Ui.GameOverPanel), "the game-over card did not open");
        After(1f);
        Shoot("gameover");
    }

    /// <summary>
    /// Samples every second pixel in both directions, so 400 hits stand for an area of about 1600
    /// pixels. The column toX is not included, which lets the two halves of a picture meet at Width
    /// / 2 without overlapping.
    /// </summary>
    private static int Count(PixelImage shot, int fromX, int toX, Func<Raylib_cs.Color, bool> test)
    {
        var count = 0;
        for (var y = 0; y < shot.Height; y += 2)
        {
            for (var x = fromX; x < toX; x += 2)
            {
                if (test(shot[x, y]))
                    count++;
            }
        }

        return count;
    }

    /// <summary>
    /// These colour tests compare channels with each other instead of with one exact colour, so
    /// shaded surfaces still count. The byte channels are added as ints, so c.R + 70 cannot wrap
    /// around.
    /// </summary>
    private static bool IsBlue(Raylib_cs.Color c) => c.B > 140 && c.B > c.R + 70 && c.B > c.G + 30;

    private static bool IsRed(Raylib_cs.Color c) => c.R > 150 && c.R > c.G + 80 && c.R > c.B + 80;

    /// <summary>
    /// Green is bounded on both sides: a pure red with too little of it and a yellow with too much
    /// both fail.
    /// </summary>
    private static bool IsLeafOrange(Raylib_cs.Color c) => c.R > 180 && c.G is > 60 and < 180 && c.B < 90;

    /// <summary>
    /// The limit on red keeps white and light grey out, which would pass on blue and green alone.
    /// </summary>
    private static bool IsWater(Raylib_cs.Color c) => c.B > 180 && c.G > 120 && c.R < 140;

    private static bool IsTallGrass(Raylib_cs.Color c) => c.G > 120 && c.G > c.R + 50 && c.G > c.B + 50;
}
