using Engine.Core;
using Engine.Logging;
using Engine.Time;

namespace Engine.Hosting;

/// <summary>
/// Runs a world without a window on a <see cref="ManualClock"/>: every step advances the clock by exactly the
/// frame time it is given, so real time and game time are deterministic. Tests and the --headless game mode use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(int seed = 0, DateTimeOffset? start = null, EngineLog? log = null)
    {
        Clock = new ManualClock(start);
        World = new World(Clock, seed, log ?? new EngineLog(new ConsoleLogSink()));
    }

    public ManualClock Clock { get; }

    public World World { get; }

    /// <summary>Advances the clock by one frame time and runs one frame.</summary>
    public void Step(float frameTime = DefaultFrameTime)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frameTime);
        Clock.Advance(TimeSpan.FromTicks(GameTime.ToTicks(frameTime)));
        World.Step();
    }

    /// <summary>Runs the given number of frames of equal length.</summary>
    public void Step(int frames, float frameTime = DefaultFrameTime)
    {
        for (var i = 0; i < frames && !World.QuitRequested; i++)
            Step(frameTime);
    }

    /// <summary>Runs frames until the given real seconds have passed (or quit was requested); returns the frames run.</summary>
    public int RunFor(double seconds, float frameTime = DefaultFrameTime)
    {
        var frames = (int)Math.Ceiling(seconds / frameTime - 1e-9);
        var run = 0;
        for (; run < frames && !World.QuitRequested; run++)
            Step(frameTime);
        return run;
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxFrames"/>; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float frameTime = DefaultFrameTime)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step(frameTime);
        }

        return condition();
    }

    public void Dispose() => World.Dispose();
}
