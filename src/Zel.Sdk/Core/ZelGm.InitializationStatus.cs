namespace Zel.Sdk.Core;

public static partial class ZelGm
{
    /// <summary>Where initialization stands; there is no value 4.</summary>
    public enum InitializationStatus
    {
        /// <summary>The last attempt failed; a new one is scheduled.</summary>
        Failed = -1,
        NotStarted = 0,

        /// <summary>An attempt is starting (the internet is available).</summary>
        Initializing = 1,

        /// <summary>A repeated attempt has sent its request.</summary>
        RetryingToSolveConnectionProblems = 2,
        WaitingToConnectInternet = 3,

        /// <summary>The tracker accepted the device; the player id is set. Final for the run.</summary>
        Initialized = 5,
    }
}
