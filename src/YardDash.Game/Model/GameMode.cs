namespace YardDash.Game.Model;

/// <summary>A mode field the game controller carries; no behaviour depends on it.</summary>
public enum GameMode
{
    Default = 0,
    AutoSnap = 1,
}
