namespace Engine.Routines;

/// <summary>Resumes a routine at the end of the frame, after drawing and before deferred destroys.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
