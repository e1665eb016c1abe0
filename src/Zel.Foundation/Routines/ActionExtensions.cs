namespace Zel.Foundation.Routines;

/// <summary>One-call delays written on the action.</summary>
public static class ActionExtensions
{
    /// <summary>Runs the action after the given seconds of real time, without override.</summary>
    public static void DoAfterGivenTime(this Action action, float time, string? key = null) =>
        CoroutineController.DoAfterGivenTime(time, action, key, false, true);
}
