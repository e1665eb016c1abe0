using Engine.Hosting;
using Engine.Logging;
using Engine.Randomness;
using Engine.Routines;
using Engine.Time;

namespace Engine.Core;

/// <summary>
/// One running game: its scenes and objects, clocks, log, random source, routines and engine systems.
/// The world created last (or stepped last) is <see cref="Current"/>, the one that static facades and
/// <c>new GameObject()</c> use. A frame is one call of <see cref="Step"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly Dictionary<Type, object> _services = [];
    private int _nextInstanceId;
    private bool _disposed;

    public World(TimeProvider? clock = null, int seed = 0, EngineLog? log = null)
    {
        Time = new GameTime(clock ?? TimeProvider.System);
        Log = log ?? new EngineLog(new ConsoleLogSink());
        Random = new EngineRandom(seed);
        Routines = new RoutineRunner(this);
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene("Main");
        Current = this;
    }

    /// <summary>The world that ambient calls use; set when a world is created or stepped.</summary>
    public static World? Current { get; private set; }

    public GameTime Time { get; }

    public EngineLog Log { get; }

    public EngineRandom Random { get; }

    public Layers Layers { get; } = new();

    public ResourceRegistry Resources { get; } = new();

    internal RoutineRunner Routines { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsInFrame { get; private set; }

    public bool IsDisposed => _disposed;

    internal int NextInstanceId() => ++_nextInstanceId;

    /// <summary>A world-wide service (the state behind a static facade), or null.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    public T GetOrAddService<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var service))
            return (T)service;
        var created = create();
        _services[typeof(T)] = created;
        return created;
    }

    /// <summary>As <see cref="GetOrAddService{T}(Func{T})"/>, handing the world to the factory so it can be a static lambda.</summary>
    public T GetOrAddService<T>(Func<World, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var service))
            return (T)service;
        var created = create(this);
        _services[typeof(T)] = created;
        return created;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>Makes this world the ambient one.</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Drops every object at once, without callbacks; the world can no longer be stepped.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var obj in _objects)
        {
            if (obj is null)
                continue;
            obj.IsDestroyed = true;
            foreach (var component in obj.Components)
                component.IsDestroyed = true;
        }

        Routines.Clear();
        foreach (var service in _services.Values)
            (service as IDisposable)?.Dispose();
        _services.Clear();
        if (Current == this)
            Current = null;
    }
}
