using Zel.Sdk.Performance;

namespace Zel.Sdk.Core;

public static partial class ZelGm
{
    /// <summary>Live quality tuning; created with the SDK, absent before.</summary>
    public static ZelGmLiveTune? LiveTune => State.LiveTune;
}
