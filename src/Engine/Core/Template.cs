using System.Numerics;

namespace Engine.Core;

/// <summary>
/// An object template: a named builder that fills a fresh root object with components and children.
/// Instantiating builds the whole tree first and wakes it afterwards, so components find each other in their wake.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>Builds a new tree in the current world, optionally under a parent and at a world pose.</summary>
    public GameObject Instantiate(Transform? parent = null, Vector3? position = null, Quaternion? rotation = null) =>
        (World.Current ?? throw new InvalidOperationException("No world exists to instantiate into.")).Instantiate(this, parent, position, rotation);

    /// <summary>Builds a new tree and returns its root's component of the type.</summary>
    public T Instantiate<T>(Transform? parent = null, Vector3? position = null, Quaternion? rotation = null) where T : class
    {
        var root = Instantiate(parent, position, rotation);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");
    }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => Name;
}
