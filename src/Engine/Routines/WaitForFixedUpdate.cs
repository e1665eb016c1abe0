namespace Engine.Routines;

/// <summary>Resumes a routine after the next physics step, with its contact callbacks done.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
