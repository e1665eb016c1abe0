using System.Collections;

namespace Engine.Routines;

/// <summary>
/// A routine waiting on the frame list, with the few facts the walk reads every frame kept beside it, so a
/// routine that merely waits a frame costs one sequential read and its own step.
/// </summary>
internal struct FrameEntry
{
    public Routine Routine;
    public IEnumerator Steps;
    public int YieldFrame;
    public WaitKind Kind;
    public bool Done;
    public bool StopAfterWait;
}
