/*
 * Keeps the world's objects and components in two creation-ordered lists, searches them, and
 * builds object trees from templates. Each registered item stores its own slot number, so removal
 * blanks the slot instead of shifting the list, and loops must expect nulls until compaction
 * closes the gaps. Construction is counted by depth: components queued meanwhile are woken by the
 * outermost EndConstruction.
 */
using System.Numerics;

namespace Engine.Core;

public sealed partial class World
{
    private readonly List<GameObject?> _objects = [];
    private readonly List<Component?> _components = [];
    /// <summary>
    /// Blanked slots of both lists together, counted since the last compaction.
    /// </summary>
    private int _registryHoles;
    private int _constructionDepth;
    /// <summary>
    /// Not readonly, because EndConstruction swaps in a new list before it wakes the old one.
    /// </summary>
    private List<Component> _pendingWake = [];

    /// <summary>The room of the object and component registries and of the start queue, which a large removal gives back.</summary>
    internal (int Objects, int Components, int Starts) RegistryRoom => (_objects.Capacity, _components.Capacity, _startQueue.Capacity);

    /// <summary>True while templates or scenes are being built: components added now wake when the build ends.</summary>
    public bool IsConstructing => _constructionDepth > 0;

    internal void RegisterObject(GameObject obj)
    {
        obj.RegistryIndex = _objects.Count;
        _objects.Add(obj);
    }

    internal void RegisterComponent(Component component)
    {
        component.RegistryIndex = _components.Count;
        _components.Add(component);
    }

    internal void UnregisterComponent(Component component)
    {
        var index = component.RegistryIndex;
        // The slot must still hold this very component, so a repeated call, which finds -1, blanks
        // nothing and counts no second hole.
        if (index >= 0 && index < _components.Count && _components[index] == component)
        {
            _components[index] = null;
            _registryHoles++;
        }

        component.RegistryIndex = -1;
    }

    private void UnregisterObject(GameObject obj)
    {
        var index = obj.RegistryIndex;
        if (index >= 0 && index < _objects.Count && _objects[index] == obj)
        {
            _objects[index] = null;
            _registryHoles++;
        }

        obj.RegistryIndex = -1;
    }

    /// <summary>The first component of the type, in creation order, on an object active in a loaded scene.</summary>
    public T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            // The type test is false for null, which skips blanked slots; T may also be an
            // interface.
            if (c is T match && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
                return match;
        }

        return null;
    }

    /// <summary>
    /// Returns a new list in creation order, empty when nothing matches, so the caller may destroy
    /// what it finds while walking it.
    /// </summary>
    public List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T match && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
                list.Add(match);
        }

        return list;
    }

    /// <summary>The first active object with the name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var obj in _objects)
        {
            if (obj is { IsDestroyed: false, ActiveInHierarchy: true } && obj.Name == name)
                return obj;
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var obj in _objects)
        {
            if (obj is { IsDestroyed: false, ActiveInHierarchy: true } && obj.CompareTag(tag))
                return obj;
        }

        return null;
    }

    /// <summary>Builds a template's tree, places it, and wakes it once the whole tree exists.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        // Code run by the template may create objects through the ambient world, so this one is
        // made current until the finally block.
        var previous = Current;
        Current = this;
        BeginConstruction();
        GameObject? root = null;
        try
        {
            root = new GameObject(this, template.Name);
            template.Build(root);
            // The parent is set before position and rotation, which then apply to the transform
            // where it finally sits; an omitted one leaves what the template built.
            if (parent is not null)
                root.Transform.SetParent(parent, worldPositionStays: false);
            if (position is { } p)
                root.Transform.Position = p;
            if (rotation is { } r)
                root.Transform.Rotation = r;
        }
        catch
        {
            // Runs before the finally block ends construction, so that the destroyed check there
            // can pass over the half-built tree's components.
            if (root is not null)
                DestroyWithoutCallbacks(root);
            throw;
        }
        finally
        {
            EndConstruction();
            Current = previous ?? this;
        }

        return root;
    }

    /// <summary>Defers the wake of every component added until the matching <see cref="EndConstruction"/>.</summary>
    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
    {
        if (_constructionDepth == 0)
            throw new InvalidOperationException("EndConstruction without BeginConstruction.");
        // Only the outermost call wakes anything: an Instantiate inside a scene builder goes from
        // depth 1 to 2 and back to 1, and its components wait for the scene's own end.
        if (--_constructionDepth > 0)
            return;
        // Waking may construct more objects; their components go to the new list, since adding to
        // the one being enumerated would throw.
        var pending = _pendingWake;
        _pendingWake = [];
        foreach (var component in pending)
        {
            // Checked just before each wake, because an earlier wake can destroy or deactivate a
            // later component.
            if (!component.IsDestroyed && !component.GameObject.IsDestroyed && component.GameObject.ActiveInHierarchy)
                Wake(component);
        }
    }

    private void CompactRegistries()
    {
        // Needs at least 256 holes that also make up half the component slots: with 1000 slots,
        // 300 holes do nothing and 500 compact. Items change slots here, so no loop over either
        // list may be under way.
        if (_registryHoles < 256 || _registryHoles * 2 < _components.Count)
            return;
        Compact(_objects);
        Compact(_components);
        _registryHoles = 0;

        // Half the world just went (a level): what it grew to need not stay.
        SpareRoom.Shrink(_objects);
        SpareRoom.Shrink(_components);
        SpareRoom.Shrink(_startQueue);
    }

    /// <summary>
    /// Slides the items down in order and rewrites their slot numbers, which unregistering relies
    /// on: [A, null, B] becomes [A, B], B's index goes from 2 to 1, and the spare tail slot is cut.
    /// </summary>
    private static void Compact<T>(List<T?> list) where T : EngineObject
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var item = list[read];
            if (item is null)
                continue;
            item.RegistryIndex = write;
            list[write++] = item;
        }

        list.RemoveRange(write, list.Count - write);
    }
}
