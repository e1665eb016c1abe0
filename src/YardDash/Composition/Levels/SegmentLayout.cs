namespace YardDash.Composition.Levels;

/// <summary>
/// Where the parts of a segment go along its lane. A segment's trigger volume leaves <see cref="Gap"/> uncovered,
/// half at each end, so a racer's capsule (0.6 across) leaves one volume before it enters the next. An obstacle
/// stands from <see cref="ObstacleLead"/> after the segment's start, where the racer is inside the volume and
/// casting, to <see cref="ObstacleTail"/> before its end, so it is cleared before the racer walks out.
/// </summary>
public static class SegmentLayout
{
    public const float Gap = 0.8f;
    public const float VolumeHeight = 2.5f;
    // An obstacle stands well into its segment, so a racer that picks its tool a moment after entering can still
    // cast before it arrives.
    public const float ObstacleLead = 1.35f;
    public const float ObstacleTail = 0.45f;

    /// <summary>Where the racers stand at the start: on the run-up sand, before the first volume.</summary>
    public const float SpawnZ = -1.2f;

    /// <summary>The final segment runs from the lanes' end past the finish line onto the podium's side.</summary>
    public const float FinalLength = 9f;

    /// <summary>The finish line's distance after the lanes' end.</summary>
    public const float FinishAfter = 1.5f;

    /// <summary>The centre of an obstacle in a segment from <paramref name="start"/> of <paramref name="length"/>.</summary>
    public static float ObstacleCentre(float start, float length) => start + (ObstacleLead + length - ObstacleTail) * 0.5f;

    public static float VolumeLength(float length) => MathF.Max(0.05f, length - Gap);
}
