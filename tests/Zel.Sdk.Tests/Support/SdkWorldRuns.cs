namespace Zel.Sdk.Tests.Support;

/// <summary>Running a world while its requests complete in the background on real time.</summary>
internal static class SdkWorldRuns
{
    /// <summary>
    /// Steps frames of <paramref name="frameTime"/> seconds (the fake clocks move by that much each time) until the
    /// condition holds, sleeping a moment between frames so HTTP can finish. False after <paramref name="wallSeconds"/>.
    /// </summary>
    public static bool RunUntil(this SdkWorld world, Func<bool> condition, float frameTime = 0.02f, double wallSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            world.Host.Step(frameTime);
            Thread.Sleep(1);
        }

        return true;
    }
}
