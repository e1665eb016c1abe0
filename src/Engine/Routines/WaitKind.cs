/*
 * Tags what a routine is waiting for; the values are exclusive, not combinable flags.
 */
namespace Engine.Routines;

internal enum WaitKind
{
    None,
    NextFrame,
    GameTime,
    RealTime,
    Until,
    While,
    Custom,
    FixedStep,
    EndOfFrame,
    Routine,
}
