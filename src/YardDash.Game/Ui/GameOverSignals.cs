using Engine.Core;

namespace YardDash.Game.Ui;

/// <summary>The static events of the game-over panel, in a service of the running world so a new world has no subscribers.</summary>
internal sealed class GameOverSignals
{
    public static GameOverSignals Current => WorldSignals.Of<GameOverSignals>();

    public Action? NextLevelButtonClicked { get; set; }

    public Action? RetryButtonClicked { get; set; }

    public static void Remove(Action<GameOverSignals, Action?> remove, Action? handler)
    {
        if (World.Current?.GetService<GameOverSignals>() is { } signals)
            remove(signals, handler);
    }
}
