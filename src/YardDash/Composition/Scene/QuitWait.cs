using Engine.Core;
using Zel.Sdk.Core;

namespace YardDash.Composition.Scene;

/// <summary>
/// After the world closed (paused, then quit), keeps stepping it until the SDK has no request in flight, so the
/// last session reaches the tracker; never longer than <see cref="Limit"/> of the world's own clock.
/// </summary>
public static class QuitWait
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(2);

    /// <summary>Steps with <paramref name="step"/> while requests are pending; returns whether none is left.</summary>
    public static bool Run(World world, Action step)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(step);
        var until = world.Time.UtcNow + Limit;
        while (ZelGm.HasPendingRequests)
        {
            if (world.Time.UtcNow >= until)
                return false;
            step();
        }

        return true;
    }
}
