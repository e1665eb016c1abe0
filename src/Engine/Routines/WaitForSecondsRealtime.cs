namespace Engine.Routines;

/// <summary>Resumes a routine after the given seconds of real time (unaffected by the time scale).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
