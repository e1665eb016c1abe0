namespace YardDash.Game.Race.Level;

/// <summary>The race result for the player: whether the player won, and a reward multiplier.</summary>
public delegate void FinalResultDelegate(bool isSuccess, float multiplier);
