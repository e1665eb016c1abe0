namespace Zel.Sdk.Platform;

/// <summary>The platforms the tracker tells apart; every other platform sends the simulated id.</summary>
public enum DevicePlatform
{
    Other = 0,
    IPhone = 1,
    Android = 2,
}
