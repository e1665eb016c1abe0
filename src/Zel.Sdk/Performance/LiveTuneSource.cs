namespace Zel.Sdk.Performance;

/// <summary>Where the final quality setting came from.</summary>
public enum LiveTuneSource
{
    None = 0,

    /// <summary>The tracker sent it.</summary>
    Remote = 1,

    /// <summary>Tuning changed it while the game ran.</summary>
    Runtime = 2,
}
