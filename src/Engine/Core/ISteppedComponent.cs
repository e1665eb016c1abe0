namespace Engine.Core;

/// <summary>
/// A component that an engine system moves on by one frame of game time while it is enabled (animation controllers,
/// particle effects); it sits in the system's list at its <see cref="Behaviour.SystemSlot{T}"/> index.
/// </summary>
internal interface ISteppedComponent
{
    void Step(float deltaTime);
}
