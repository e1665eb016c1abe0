namespace Engine.Core;

/// <summary>
/// Base of everything that lives in a world: scene objects and their components. A destroyed object counts as
/// absent; test liveness with <see cref="ObjectExtensions.IsLive"/>, not with a null check alone.
/// </summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    /// <summary>Unique within the world, stable for the object's life; used to build per-owner keys.</summary>
    public int InstanceId { get; private protected set; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>False once the deferred destroy has happened (or the world was disposed).</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>True from the destroy request until the end of the frame, when the object really goes.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>Destroys a scene object (with its children) or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target.IsLive())
            target.OwnerWorld.Destroy(target);
    }

    internal abstract World OwnerWorld { get; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
