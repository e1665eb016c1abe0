/*
 * Keeps the pending-request transport with the per-world state; null until assigned.
 */
using Zel.Sdk.Platform;

namespace Zel.Sdk.Core;

internal sealed partial class ZelGmState
{
    public PendingTrackerTransport? Requests { get; set; }
}
