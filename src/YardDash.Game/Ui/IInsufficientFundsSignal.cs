namespace YardDash.Game.Ui;

/// <summary>
/// Where the coin counter hears that the player could not afford something: the game controller's
/// insufficient-funds event, offered through this face so the counter does not depend on the game's flow.
/// </summary>
public interface IInsufficientFundsSignal
{
    event Action? InsufficientFundOccured;
}
