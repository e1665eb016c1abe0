namespace Engine.Physics;

/// <summary>Implemented by a component that wants to hear when its object's body starts touching another solid collider.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}
