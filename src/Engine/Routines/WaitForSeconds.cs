namespace Engine.Routines;

/// <summary>Resumes a routine after the given seconds of game time (which follows the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
