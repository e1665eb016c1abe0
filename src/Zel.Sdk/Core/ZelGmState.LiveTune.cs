/*
 * Keeps the live tuning object with the per-world state; null until assigned.
 */
using Zel.Sdk.Performance;

namespace Zel.Sdk.Core;

internal sealed partial class ZelGmState
{
    public ZelGmLiveTune? LiveTune { get; set; }
}
