using YardDash.Game.Model;

namespace YardDash.Game.Ui;

/// <summary>
/// The level being played, as the in-game panel needs it: the tool its first obstacle needs, the player's first
/// tap and the player crossing the finish line. The level implements it (its game-wide events behind these).
/// </summary>
public interface IInGameLevel
{
    /// <summary>The counter tool of the first obstacle of the player's lane; the tool bar preselects it.</summary>
    ToolTypes FirstToolToUse { get; }

    /// <summary>The player's first tap was received.</summary>
    event Action? FirstTap;

    /// <summary>The player crossed the finish line, first or second.</summary>
    event Action? PlayerPassedFinishLine;
}
