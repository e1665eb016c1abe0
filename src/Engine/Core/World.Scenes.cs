namespace Engine.Core;

public sealed partial class World
{
    private readonly Dictionary<string, Action<World>> _sceneBuilders = new(StringComparer.Ordinal);
    private string? _pendingScene;

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Registers how a scene is built; loading it runs the builder and wakes the objects afterwards.</summary>
    public void RegisterScene(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _sceneBuilders[name] = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>Unloads the active scene (keeping surviving objects) and builds the named one; inside a frame this happens at its end.</summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        if (IsInFrame)
            _pendingScene = name;
        else
            LoadSceneNow(name);
    }

    /// <summary>Marks an object's root to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (root.Scene.IsPersistent)
            return;
        root.Scene.RemoveRoot(root);
        root.SetRootScene(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    private void ProcessSceneLoad()
    {
        if (_pendingScene is not { } name)
            return;
        _pendingScene = null;
        LoadSceneNow(name);
    }

    private void LoadSceneNow(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.RootObjects.ToArray())
            DestroyObjectNow(root);
        old.IsLoaded = false;
        ActiveScene = new Scene(name);
        var previous = Current;
        Current = this;
        BeginConstruction();
        try
        {
            _sceneBuilders[name](this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{name}'");
        }
        finally
        {
            EndConstruction();
            Current = previous ?? this;
        }
    }
}
