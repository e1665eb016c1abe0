using YardDash.Game.Model;

namespace YardDash.Game.Ui;

/// <summary>
/// The level being played, as the in-game panel needs it: the tool its first obstacle needs and the player's
/// first tap. The level implements it (its static first-tap event behind <see cref="FirstTap"/>).
/// </summary>
public interface IInGameLevel
{
    /// <summary>The counter tool of the first obstacle of the player's lane; the tool bar preselects it.</summary>
    ToolTypes FirstToolToUse { get; }

    /// <summary>The player's first tap was received.</summary>
    event Action? FirstTap;
}
