using Zel.Navigation.Views;
using YardDash.Game.Model;

namespace YardDash.Game.Ui;

/// <summary>The opening of the game-over panel: the level's result, its score (−1: drawn at opening) and what to call when done.</summary>
public sealed class GameOverPanelParams(bool isSuccess, int score, Action? onCompleted) : PanelParams(GameContentTypes.GameOverPanel)
{
    /// <summary>The score that makes the panel draw one when it opens.</summary>
    public const int DrawnScore = -1;

    public bool IsSuccess { get; set; } = isSuccess;

    /// <summary>The score, which is also the number of coins paid.</summary>
    public int Score { get; set; } = score;

    public Action? OnCompleted { get; set; } = onCompleted;
}
