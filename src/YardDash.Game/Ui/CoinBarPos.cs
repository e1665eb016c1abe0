namespace YardDash.Game.Ui;

/// <summary>Where the coin counter is docked.</summary>
public enum CoinBarPos
{
    None = 0,
    CoinBarLeft = 1,
    CoinBarRight = 2,
}
