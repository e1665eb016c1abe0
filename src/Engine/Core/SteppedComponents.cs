using Engine.Logging;

namespace Engine.Core;

/// <summary>The frame walk shared by the systems that step their enabled components on game time.</summary>
internal static class SteppedComponents
{
    /// <summary>
    /// Steps every component in the list as it stood when the walk began; a step may enable or disable components
    /// of the same list. A failing step is logged with <paramref name="kind"/> and the object's name.
    /// </summary>
    public static void StepAll<T>(this WalkList<T, Behaviour.SystemSlot<T>> components, float deltaTime, EngineLog log, string kind)
        where T : Behaviour, ISteppedComponent
    {
        foreach (var component in components.Walk())
        {
            try
            {
                component.Step(deltaTime);
            }
            catch (Exception e)
            {
                log.Exception(e, $"{kind} on '{component.Name}'");
            }
        }
    }
}
