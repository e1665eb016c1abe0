namespace YardDash.Game.Model;

/// <summary>How a tool works once cast: at once through contact, or every physics step until it is told to stop.</summary>
public enum CastType
{
    Instant = 0,
    Channel = 1,
}
