namespace Engine.Core;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    /// <summary>The name of the scene object the component is on.</summary>
    public override string Name
    {
        get => _gameObject?.Name ?? string.Empty;
        set => GameObject.Name = value;
    }

    public string Tag => GameObject.Tag;

    /// <summary>Called after the object's layer changed, for what keeps decisions made on the old layer.</summary>
    internal virtual void LayerChanged()
    {
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal override World OwnerWorld => GameObject.World;

    internal bool IsAwake { get; set; }

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        InstanceId = owner.World.NextInstanceId();
    }

    /// <summary>Runs the wake call; plain components have none.</summary>
    internal virtual void RunAwake() => IsAwake = true;

    /// <summary>Called when the object becomes active in the hierarchy (after wake) or the component is enabled.</summary>
    internal virtual void RunEnable()
    {
    }

    /// <summary>Called when the object leaves the active hierarchy or the component is disabled.</summary>
    internal virtual void RunDisable()
    {
    }

    /// <summary>Called once when the component is really destroyed, after its disable.</summary>
    internal virtual void RunDestroy()
    {
    }
}
