using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.Routines;
using Zel.Foundation.Routines;
using Zel.Foundation.Utils;
using Zel.Navigation.Managers;
using YardDash.Game.Levels;
using YardDash.Game.Model;
using YardDash.Game.Race.Level;
using YardDash.Game.Ui;
using YardDash.Game.Ui.Tutorials;

namespace YardDash.Game.Flow;

/// <summary>
/// Chooses, creates and starts the level for the stored player level, and turns the level's completion into the
/// game-over panel and <see cref="GameEnded"/>. The level list wraps: past its end the first name plays again.
/// </summary>
public sealed class InGameController : SingletonBehaviour<InGameController>
{
    public const string LevelPathPrefix = "Levels/Level_";
    public const string GameOverLogLine = "GameoverPanel";
    public const float GameOverDelay = 1f;
    public const int MinScore = 100;
    public const int MaxScore = 199;

    private readonly List<string> _levelList = [];
    private readonly Action<bool> _onLevelCompleted;

    public InGameController() => _onLevelCompleted = OnLevelCompleted;

    /// <summary>A level starts: the in-game panel is open and the cover fades out.</summary>
    public static event Action? GameStarted
    {
        add => Signals.Current.GameStarted += value;
        remove => Signals.Current.GameStarted -= value;
    }

    /// <summary>The game-over panel is done; true after a win.</summary>
    public static event Action<bool>? GameEnded
    {
        add => Signals.Current.GameEnded += value;
        remove => Signals.Current.GameEnded -= value;
    }

    /// <summary>The names of the level templates in play order.</summary>
    public IReadOnlyList<string> Levels => _levelList;

    /// <summary>The level being played.</summary>
    public LevelBehaviour? CurrentLevel { get; private set; }

    /// <summary>Sets the level list, as the scene data does before the controller wakes.</summary>
    public InGameController SetLevels(IEnumerable<string> names)
    {
        _levelList.Clear();
        _levelList.AddRange(names);
        return this;
    }

    /// <summary>The path of the template for a player level: the list wraps, the player level keeps counting.</summary>
    public string GetLevelToLoad(int playerLevel)
    {
        if (_levelList.Count == 0)
            throw new InvalidOperationException("The in-game controller has no levels to play.");
        var index = (int)((Math.Max(playerLevel, 1) - 1L) % _levelList.Count);
        return LevelPathPrefix + _levelList[index];
    }

    /// <summary>Creates and starts the level for the stored player level; <paramref name="callback"/> runs once it has started.</summary>
    public void Initialize(Action? callback)
    {
        var level = CreateLevel();
        if (level is null)
            return;
        CurrentLevel = level;
        level.Initialize(() =>
        {
            Nav.Panel?.ChangePanel(GameContentTypes.InGamePanel);
            StartGame();
            callback?.Invoke();
        });
    }

    /// <summary>Tears the current level down: its characters, then its scene object.</summary>
    public void Dispose()
    {
        if (CurrentLevel is not { } level)
            return;
        level.Dispose();
        Destroy(level.GameObject);
        CurrentLevel = null;
    }

    protected override void OnAwake()
    {
    }

    protected override void OnDestroy() => LevelBehaviour.Completed -= _onLevelCompleted;

    // A level that is missing or does not validate leaves no level to create: one error names it.
    private LevelBehaviour? CreateLevel()
    {
        string path;
        Template? template;
        try
        {
            path = GetLevelToLoad(PlayerData.Instance.PlayerLevel);
            template = World.Resources.Load(path);
        }
        catch (Exception error) when (error is LevelFileException or InvalidOperationException)
        {
            EngineLog.Current.Error(error.Message);
            return null;
        }

        if (template is null)
        {
            EngineLog.Current.Error("No level template is registered under '" + path + "'.");
            return null;
        }

        var root = World.Instantiate(template);
        var level = root.GetComponent<LevelBehaviour>();
        if (level is null)
            EngineLog.Current.Error("The level template '" + path + "' has no LevelBehaviour on its root.");
        return level;
    }

    private void StartGame()
    {
        LevelBehaviour.Completed += _onLevelCompleted;
        Signals.Current.GameStarted?.Invoke();
    }

    private void OnLevelCompleted(bool isSuccess)
    {
        EndGame(isSuccess);
        TutorialController.Instance?.StopActiveTutorial();
    }

    private void EndGame(bool success)
    {
        LevelBehaviour.Completed -= _onLevelCompleted;
        EndGameRoutine(success).StartCoroutine();
    }

    private IEnumerator EndGameRoutine(bool success)
    {
        yield return new WaitForSeconds(GameOverDelay);
        EngineLog.Current.Info(GameOverLogLine);
        var score = World.Random.Range(MinScore, MaxScore + 1);
        Nav.Panel?.ChangePanel(new GameOverPanelParams(success, score, () => Signals.Current.GameEnded?.Invoke(success)));
    }

    private sealed class Signals
    {
        public Action? GameStarted;
        public Action<bool>? GameEnded;

        public static Signals Current => WorldSignals.Of<Signals>();
    }
}
