namespace Engine.Routines;

/// <summary>A custom wait: the routine that yields it resumes on the first frame on which <see cref="KeepWaiting"/> is false.</summary>
public abstract class WaitInstruction
{
    /// <summary>Checked once per frame, after updates.</summary>
    public abstract bool KeepWaiting { get; }
}
