using System.Diagnostics;
using System.Numerics;
using Engine.Configuration;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.UI;
using YardDash.Composition;
using YardDash.Composition.Scene;
using YardDash.Game.Model;

namespace YardDash.Autoplay;

/// <summary>
/// Plays levels of the real game without a window as fast as the machine allows: every frame is one physics
/// step of both game and real time, so real-time waits pass at simulation speed and nothing sleeps. It ends the
/// way a closed window does, then prints the summary.
/// </summary>
public static class AutoplayRun
{
    public const float FrameSeconds = 0.02f;
    public const int Width = 1920;
    public const int Height = 1080;

    /// <summary>Game seconds a level may take before the run gives up on it.</summary>
    public const float LevelTimeLimit = 600f;

    public static int Run(SettingsStore settings, AutoplayOptions options, GameSceneContent content, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var sink = new ErrorCountingSink(errors);
        var wall = Stopwatch.StartNew();
        using var host = new HeadlessHost(options.Seed, log: new EngineLog(sink));
        var world = host.World;
        try
        {
            var player = Compose(world, settings, content, options.Seed, options.Skill);
            var tally = player.Tally;
            player.LevelFinished += output.WriteLine;
            var deadline = LevelTimeLimit;
            var finished = 0;
            while (tally.Levels < options.Levels && sink.Errors == 0 && !world.QuitRequested)
            {
                host.Step(FrameSeconds);
                if (tally.Levels != finished)
                {
                    finished = tally.Levels;
                    deadline = world.Time.Time + LevelTimeLimit;
                }

                if (world.Time.Time > deadline)
                {
                    world.Log.Error($"Level {tally.Levels + 1} did not finish within {LevelTimeLimit:0} s of game time.");
                    break;
                }
            }

            // The last level's end reaches the SDK a frame or two after the summary's level is counted.
            host.Step(FrameSeconds);
            host.Step(FrameSeconds);
            world.Close();
            // The answers come on real time: while waiting for them each frame takes its own length, so the 2 s of
            // the world clock the wait allows are 2 s of the tracker's time too.
            QuitWait.Run(world, () =>
            {
                host.Step(FrameSeconds);
                Thread.Sleep(TimeSpan.FromSeconds(FrameSeconds));
            });
            var data = PlayerData.Instance;
            output.WriteLine(tally.Summary(data.CurrencyAmount, data.PlayerLevel, world.Time.Time, wall.Elapsed.TotalSeconds));
        }
#pragma warning disable CA1031 // Any failure of the run is reported and ends it with a failing code.
        catch (Exception e)
#pragma warning restore CA1031
        {
            errors.WriteLine($"The autoplay failed: {e}");
            return 1;
        }

        if (sink.Errors == 0)
            return 0;
        errors.WriteLine($"The autoplay logged {sink.Errors} error(s); the first: {sink.FirstError}");
        return 1;
    }

    /// <summary>
    /// Composes the game on a headless world, on a full-HD screen with a fake pointer and keyboard, and adds the
    /// scripted player that plays it through them.
    /// </summary>
    public static ScriptedPlayer Compose(Engine.Core.World world, SettingsStore settings, GameSceneContent content, int seed, double skill)
    {
        DisplayService.UseHost(world, new HeadlessDisplay(Width, Height, 96f));
        UiScreen.For(world).SetSize(Width, Height);
        var input = new FakeInputSource();
        InputState.For(world).Source = input;
        GameApp.ComposeGame(world, settings, content);
        var player = new Engine.Core.GameObject(world, "ScriptedPlayer").AddComponent<ScriptedPlayer>();
        player.Input = input;
        player.Skill = skill;
        player.Seed = seed;
        player.TapPoint = new Vector2(Width / 2f, Height / 2f);
        return player;
    }
}
