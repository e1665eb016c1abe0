namespace Zel.Sdk.Tests.Support;

/// <summary>Running a world while its requests complete in the background on real time.</summary>
internal static class SdkWorldRuns
{
    /// <summary>
    /// Steps frames of <paramref name="frameTime"/> seconds (the fake clocks move by that much each time) until the
    /// condition holds, sleeping a moment between frames so HTTP can finish. False after <paramref name="wallSeconds"/>.
    /// </summary>
    /// <param name="holdClockForAnswers">
    /// Stops the clock while a request is on its way, so a slow machine cannot stretch the measured gaps between
    /// requests by the wall time their answers take.
    /// </param>
    public static bool RunUntil(this SdkWorld world, Func<bool> condition, float frameTime = 0.02f, double wallSeconds = 20, bool holdClockForAnswers = false)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            if (!holdClockForAnswers || !world.Transport.Posts.Exists(static p => p.IsSent && !p.Poll()))
                world.Host.Step(frameTime);
            Thread.Sleep(1);
        }

        return true;
    }
}
