namespace Engine.Core;

/// <summary>
/// A component that an engine system moves on by one frame of game time while it is enabled (animation controllers,
/// particle effects); it sits in the system's list at <see cref="Behaviour.SystemSlot"/>.
/// </summary>
internal interface ISteppedComponent : IWalkListItem
{
    void Step(float deltaTime);
}
