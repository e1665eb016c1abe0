namespace Engine.Physics;

/// <summary>
/// Implemented by a component that wants trigger events of its object's colliders (and of the colliders attached
/// to its rigid body). Both objects of a pair are told, after the physics step.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
