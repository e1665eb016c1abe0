using System.Globalization;

namespace YardDash.AutoplayBench;

/// <summary>Where a speed run stood at one moment: frames stepped, wall time, game time and time in the physics phase.</summary>
public readonly record struct SpeedMark(int Frames, TimeSpan Wall, double GameSeconds, TimeSpan Physics)
{
    public static SpeedMark Zero => default;

    /// <summary>The speed between an earlier mark and this one, as the bench prints it.</summary>
    public string Since(SpeedMark start)
    {
        var frames = Frames - start.Frames;
        var wall = (Wall - start.Wall).TotalSeconds;
        var game = GameSeconds - start.GameSeconds;
        var physics = (Physics - start.Physics).TotalSeconds / wall;
        return string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames, {game:0.0} game s in {wall:0.00} wall s = {game / wall:0.0}x; {wall * 1e6 / frames:0.0} us/frame, physics phase {physics:P1} of the frame, the rest {1 - physics:P1}");
    }
}
