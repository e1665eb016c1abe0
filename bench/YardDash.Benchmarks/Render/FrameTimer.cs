namespace YardDash.Benchmarks.Render;

/// <summary>Wall-clock cost of frames, one sample per frame in milliseconds.</summary>
internal static class FrameTimer
{
    public static void Measure(List<double> into, int frames, Action frame)
    {
        var clock = TimeProvider.System;
        for (var i = 0; i < frames; i++)
        {
            var start = clock.GetTimestamp();
            frame();
            into.Add(clock.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}
