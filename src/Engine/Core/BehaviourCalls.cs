namespace Engine.Core;

/// <summary>One kind of update call; a struct per kind lets the list walk inline the call.</summary>
internal interface IBehaviourCall
{
    string Name { get; }

    void Call(Behaviour behaviour);
}

internal readonly struct FixedUpdateCall : IBehaviourCall
{
    public string Name => "FixedUpdate";

    public void Call(Behaviour behaviour) => behaviour.CallFixedUpdate();
}

internal readonly struct UpdateCall : IBehaviourCall
{
    public string Name => "Update";

    public void Call(Behaviour behaviour) => behaviour.CallUpdate();
}

internal readonly struct LateUpdateCall : IBehaviourCall
{
    public string Name => "LateUpdate";

    public void Call(Behaviour behaviour) => behaviour.CallLateUpdate();
}
