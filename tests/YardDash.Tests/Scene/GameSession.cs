using System.Numerics;
using Engine.Configuration;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.UI;
using YardDash.Autoplay;
using YardDash.Composition;
using YardDash.Composition.Levels;
using YardDash.Composition.Scene;
using YardDash.Game.Flow;
using YardDash.Game.Levels;

namespace YardDash.Tests.Scene;

/// <summary>
/// Launches of the composed game against one temporary data folder, headless on a 1920×1080 screen with a fake
/// pointer and keyboard, the test levels (or the shipped ones) and the autoplay's scripted player. Frames are one
/// physics step.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float Frame = AutoplayRun.FrameSeconds;

    private readonly GameSceneContent _content;
    private readonly Func<string, LevelCatalog> _catalog;

    public GameSession(params string[] order)
        : this(TestLevels.Content, folder => TestLevels.Catalog(Path.Combine(folder, "levels"), order.Length == 0 ? [TestLevels.Win, TestLevels.Lose] : order))
    {
    }

    private GameSession(GameSceneContent content, Func<string, LevelCatalog> catalog)
    {
        _content = content;
        _catalog = catalog;
        Folder = Directory.CreateTempSubdirectory("yarddash-scene-").FullName;
        Launch();
    }

    /// <summary>A launch of the game as shipped: the real level templates from the level list beside the tests.</summary>
    public static GameSession WithShippedLevels() =>
        new(new GameSceneContent(LevelContent.Register, LevelContent.ToolData, static camera => RaceCameraRig.Attach(camera.GameObject)), static _ => LevelCatalog.Load());

    public string Folder { get; }

    public HeadlessHost Host { get; private set; } = null!;

    public MemoryLogSink Sink { get; private set; } = null!;

    public GameSceneParts Parts { get; private set; } = null!;

    public ScriptedPlayer Player { get; private set; } = null!;

    public List<string> LevelLines { get; } = [];

    public IEnumerable<string> Errors => Sink.At(LogLevel.Error).Select(e => e.Text);

    public string FacebookEvents => Path.Combine(Folder, Engine.Services.FacebookClient.EventLogFileName);

    /// <summary>Ends this launch as a closed window does and starts the next on the same folder.</summary>
    public void Relaunch()
    {
        Close();
        Launch();
    }

    public void Close()
    {
        Host.World.Close();
        Host.Dispose();
    }

    /// <summary>Steps until the scripted player has finished the given number of levels in this launch.</summary>
    public bool PlayLevels(int count, int maxFrames = 60_000)
    {
        var target = Player.Tally.Levels + count;
        return Host.StepUntil(() => Player.Tally.Levels >= target, maxFrames, Frame);
    }

    /// <summary>Steps until the next level is running (its in-game panel open and the cover gone).</summary>
    public bool WaitForLevel(int maxFrames = 2_000) =>
        Host.StepUntil(() => Parts.InGame.CurrentLevel is not null && !Parts.Crossfade.GameObject.ActiveSelf
            && Parts.Panels.CompareActiveContentType(Game.Model.GameContentTypes.InGamePanel), maxFrames, Frame);

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Folder, recursive: true);
    }

    private void Launch()
    {
        Sink = new MemoryLogSink();
        Host = new HeadlessHost(seed: 3, log: new EngineLog(Sink));
        var world = Host.World;
        DisplayService.UseHost(world, new HeadlessDisplay(AutoplayRun.Width, AutoplayRun.Height, 96f));
        UiScreen.For(world).SetSize(AutoplayRun.Width, AutoplayRun.Height);
        var input = new FakeInputSource();
        InputState.For(world).Source = input;
        var settings = SettingsStore.Load(GameApp.Sources([$"--storage.dataFolder={Folder}"]) with { ExecutableSettingsFile = null, UserSettingsFile = null, Environment = new Dictionary<string, string?>() });
        Parts = GameApp.ComposeGame(world, settings, _content, _catalog(Folder));
        Player = new Engine.Core.GameObject(world, "ScriptedPlayer").AddComponent<ScriptedPlayer>();
        Player.Input = input;
        Player.Skill = 1;
        Player.Seed = 3;
        Player.TapPoint = new Vector2(AutoplayRun.Width / 2f, AutoplayRun.Height / 2f);
        Player.LevelFinished += LevelLines.Add;
    }
}
