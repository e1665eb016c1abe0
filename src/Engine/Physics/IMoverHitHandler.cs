namespace Engine.Physics;

/// <summary>Implemented by a component on a character mover's object; told about every collider a move touched.</summary>
public interface IMoverHitHandler
{
    void OnControllerColliderHit(ControllerColliderHit hit);
}
