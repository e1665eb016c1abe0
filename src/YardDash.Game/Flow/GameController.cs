using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Zel.Foundation.Routines;
using Zel.Foundation.Utils;
using Zel.Navigation.Managers;
using Zel.Sdk.Controller;
using Zel.Sdk.Core;
using Zel.Sdk.Facebook;
using Zel.Stats;
using YardDash.Game.Model;
using YardDash.Game.Ui;

namespace YardDash.Game.Flow;

/// <summary>
/// The spine of the game: loads the stats, opens the loading panel and, once the SDK is ready, plays level
/// after level behind the cross-fade. Reacts to the end of every level (first-level report, progress, level up)
/// and saves the changed stats when the app pauses or quits.
/// </summary>
public sealed class GameController : SingletonBehaviour<GameController>, IInsufficientFundsSignal
{
    private readonly Action _onGameStarted;
    private readonly Action<bool> _onGameEnded;
    private bool _isInitialized;

    public GameController()
    {
        _onGameStarted = OnGameStarted;
        _onGameEnded = OnGameEnded;
    }

    /// <summary>Raised with the new value when <see cref="IsInitialized"/> changes.</summary>
    public static event Action<bool>? Initialized
    {
        add => Signals.Current.Initialized += value;
        remove => Signals.Current.Initialized -= value;
    }

    /// <summary>The player could not afford something; the coin counter shakes.</summary>
    public static event Action? InsufficientFundOccured
    {
        add => Signals.Current.InsufficientFundOccured += value;
        remove => Signals.Current.InsufficientFundOccured -= value;
    }

    // The coin counter hears the game-wide event through this face.
    event Action? IInsufficientFundsSignal.InsufficientFundOccured
    {
        add => InsufficientFundOccured += value;
        remove => InsufficientFundOccured -= value;
    }

    /// <summary>True once the game has started its first level.</summary>
    public bool IsInitialized
    {
        get => _isInitialized;
        private set
        {
            if (_isInitialized == value)
                return;
            _isInitialized = value;
            Signals.Current.Initialized?.Invoke(value);
        }
    }

    /// <summary>Runs the action now when the game is initialized, otherwise once when it becomes so.</summary>
    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }

        void OnInitialized(bool value)
        {
            if (!IsInitialized)
                return;
            Initialized -= OnInitialized;
            action();
        }

        Initialized += OnInitialized;
    }

    /// <summary>Raises <see cref="InsufficientFundOccured"/>; offered to purchase code.</summary>
    public static void InsufficientFunds() => Signals.Current.InsufficientFundOccured?.Invoke();

    protected override void OnAwake()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        GameInput.MultiTouchEnabled = false;
        Nav.Panel?.Open(GameContentTypes.LoadingPanel);
        ZelGmControllerBase.DoAfterInitialized(InitializeGame);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            PlayerStats.SaveDirtyStats();
    }

    protected override void OnApplicationQuit() => PlayerStats.SaveDirtyStats();

    private void InitializeGame()
    {
        IsInitialized = true;
        LoadMiniGame();
    }

    private void LoadMiniGame()
    {
        CrossfadeBehaviour.Instance?.BeginTransition(CreateLevel);
        InGameController.GameStarted += _onGameStarted;
        InGameController.GameEnded += _onGameEnded;
    }

    private static void CreateLevel() =>
        InGameController.Instance?.Initialize(static () => CrossfadeBehaviour.Instance?.EndTransition(null));

    private void OnGameStarted()
    {
        InGameController.GameStarted -= _onGameStarted;
        ZelGm.PlayerProgress.StartProgress();
    }

    private void OnGameEnded(bool success)
    {
        InGameController.GameEnded -= _onGameEnded;
        var player = PlayerData.Instance;
        if (!player.FirstLevelCompleted)
        {
            ZelFacebookController.ReportFirstLevelCompleted();
            player.FirstLevelCompleted = true;
        }

        ZelGm.PlayerProgress.StopProgress(success ? 1 : 0);
        if (success)
            player.PlayerLevel += 1;
        InGameController.Instance?.Dispose();
        Nav.Panel?.Close();
        LoadMiniGame();
    }

    private sealed class Signals
    {
        public Action<bool>? Initialized;
        public Action? InsufficientFundOccured;

        public static Signals Current => WorldSignals.Of<Signals>();
    }
}
