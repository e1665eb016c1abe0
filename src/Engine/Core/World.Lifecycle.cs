namespace Engine.Core;

public sealed partial class World
{
    private readonly List<EngineObject> _destroyQueue = [];
    private bool _paused;
    private bool _focused = true;

    /// <summary>Raised after the behaviours' pause calls; stores save here.</summary>
    public event Action<bool>? ApplicationPaused;

    public event Action<bool>? ApplicationFocusChanged;

    /// <summary>Raised once when the app quits, after the behaviours' quit calls; stores save here.</summary>
    public event Action? Quitting;

    public bool IsPaused => _paused;

    public bool IsFocused => _focused;

    /// <summary>Set once quit was requested; hosts leave their loop when they see it.</summary>
    public bool QuitRequested { get; private set; }

    internal void OnComponentAdded(Component component)
    {
        if (IsConstructing)
        {
            _pendingWake.Add(component);
            return;
        }

        if (component.GameObject.ActiveInHierarchy)
            Wake(component);
    }

    private void Wake(Component component)
    {
        if (!component.IsAwake)
        {
            component.RunAwake();
            if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
                return;
        }

        if (component is Behaviour behaviour)
            EnableIfNeeded(behaviour);
    }

    private void EnableIfNeeded(Behaviour behaviour)
    {
        if (!behaviour.Enabled || behaviour.IsEnabledState || behaviour.IsDestroyed || !behaviour.GameObject.ActiveInHierarchy)
            return;
        behaviour.IsEnabledState = true;
        behaviour.RunEnable();
        if (!behaviour.IsEnabledState)
            return;
        if (behaviour.Started)
            AddToUpdateLists(behaviour);
        else
            QueueStart(behaviour);
    }

    private void Disable(Behaviour behaviour)
    {
        if (!behaviour.IsEnabledState)
            return;
        behaviour.IsEnabledState = false;
        RemoveFromUpdateLists(behaviour);
        behaviour.RunDisable();
    }

    internal void SetBehaviourEnabled(Behaviour behaviour, bool enabled)
    {
        if (enabled)
            EnableIfNeeded(behaviour);
        else
            Disable(behaviour);
    }

    internal void OnActiveInHierarchyChanged(GameObject obj, bool active)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
                continue;
            if (active)
            {
                if (!IsConstructing || component.IsAwake)
                    Wake(component);
            }
            else if (component is Behaviour behaviour)
            {
                Disable(behaviour);
            }
        }
    }

    /// <summary>Queues an object or component for destruction at the end of the frame.</summary>
    public void Destroy(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed || target.IsPendingDestroy)
            return;
        if (target is Transform)
        {
            Log.Error($"A transform cannot be destroyed on its own; destroy the object '{target.Name}' instead.");
            return;
        }

        target.IsPendingDestroy = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys now, with disable and destroy calls; used for scene unloads and by hosts.</summary>
    public void DestroyImmediate(EngineObject target)
    {
        switch (target)
        {
            case GameObject obj:
                DestroyObjectNow(obj);
                break;
            case Transform:
                Log.Error($"A transform cannot be destroyed on its own; destroy the object '{target.Name}' instead.");
                break;
            case Component component:
                DestroyComponentNow(component);
                break;
        }
    }

    private void ProcessDestroys()
    {
        // Destroy calls may queue more destroys; the loop takes those too.
        for (var i = 0; i < _destroyQueue.Count; i++)
            DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyObjectNow(GameObject root)
    {
        if (root.IsDestroyed)
            return;
        var tree = new List<GameObject>();
        CollectTree(root, tree);
        foreach (var obj in tree)
        {
            if (!obj.ActiveInHierarchy)
                continue;
            foreach (var component in obj.Components.ToArray())
            {
                if (component is Behaviour behaviour)
                    Disable(behaviour);
            }
        }

        foreach (var obj in tree)
        {
            foreach (var component in obj.Components.ToArray())
            {
                if (component.IsAwake && !component.IsDestroyed)
                    component.RunDestroy();
            }
        }

        root.Transform.DetachFromParentForDestroy();
        root.Scene.RemoveRoot(root);
        foreach (var obj in tree)
            MarkDestroyed(obj);
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (component is Behaviour behaviour)
            Disable(behaviour);
        if (component.IsAwake)
            component.RunDestroy();
        component.IsDestroyed = true;
        component.IsPendingDestroy = false;
        if (component is Behaviour b)
            RemoveFromUpdateLists(b);
        component.GameObject.RemoveComponent(component);
        UnregisterComponent(component);
    }

    /// <summary>Drops a tree whose build failed: nothing in it has woken, so no calls are due.</summary>
    private void DestroyWithoutCallbacks(GameObject root)
    {
        var tree = new List<GameObject>();
        CollectTree(root, tree);
        root.Transform.DetachFromParentForDestroy();
        root.Scene.RemoveRoot(root);
        foreach (var obj in tree)
            MarkDestroyed(obj);
    }

    private void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        obj.IsPendingDestroy = false;
        foreach (var component in obj.Components)
        {
            component.IsDestroyed = true;
            component.IsPendingDestroy = false;
            if (component is Behaviour behaviour)
            {
                RemoveFromUpdateLists(behaviour);
                behaviour.StopAllRoutines();
            }

            UnregisterComponent(component);
        }

        UnregisterObject(obj);
    }

    private static void CollectTree(GameObject root, List<GameObject> into)
    {
        into.Add(root);
        foreach (var child in root.Transform.Children)
            CollectTree(child.GameObject, into);
    }

    /// <summary>Calls a behaviour's lifecycle method; an exception is logged and the frame goes on.</summary>
    internal void Invoke(Behaviour behaviour, Action<Behaviour> call, string what)
    {
        try
        {
            call(behaviour);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{behaviour.GetType().Name}.{what} on '{behaviour.Name}'");
        }
    }

    /// <summary>The app was sent to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (_paused == paused)
            return;
        _paused = paused;
        foreach (var behaviour in ActiveBehaviours())
            behaviour.RunPause(paused);
        ApplicationPaused?.Invoke(paused);
    }

    public void SetApplicationFocus(bool focused)
    {
        if (_focused == focused)
            return;
        _focused = focused;
        foreach (var behaviour in ActiveBehaviours())
            behaviour.RunFocus(focused);
        ApplicationFocusChanged?.Invoke(focused);
    }

    /// <summary>
    /// Closes the app as a phone closes one: it goes to the background first (so what is reported on a pause is
    /// reported), then quits. Closing the window and the end of a headless run use this.
    /// </summary>
    public void Close()
    {
        if (QuitRequested)
            return;
        SetApplicationPaused(true);
        Quit();
    }

    /// <summary>Quits: behaviours get their quit call, then <see cref="Quitting"/> is raised; hosts stop after the frame.</summary>
    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        foreach (var behaviour in ActiveBehaviours())
            behaviour.RunQuit();
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Quitting handler");
        }
    }

    private List<Behaviour> ActiveBehaviours()
    {
        var list = new List<Behaviour>();
        foreach (var component in _components)
        {
            if (component is Behaviour { IsActiveAndEnabled: true } behaviour)
                list.Add(behaviour);
        }

        return list;
    }
}
