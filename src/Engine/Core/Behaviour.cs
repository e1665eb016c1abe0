using System.Collections;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// A component with an enable flag and the engine's lifecycle calls: wake, enable, start (before the first update),
/// fixed update, update, late update, disable, destroy, and the app's pause, focus and quit. Override only the calls
/// you need; the world skips behaviours that do not override an update call.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;

    /// <summary>The enable flag; turning it off disables the behaviour and ends its routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsAwake && GameObject.ActiveInHierarchy && !IsDestroyed)
                World.SetBehaviourEnabled(this, value);
        }
    }

    /// <summary>True when awake, enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledState && !IsDestroyed;

    internal bool IsEnabledState { get; set; }

    internal bool Started { get; set; }

    internal bool QueuedForStart { get; set; }

    // Indexes in the world's update lists and in the one engine system list a kind joins while enabled.
    private int _fixedUpdateIndex = -1;
    private int _updateIndex = -1;
    private int _lateUpdateIndex = -1;
    private int _systemIndex = -1;

    /// <summary>Called once, when the component exists on an active object (even if disabled).</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once, before the first update (and before the first fixed update) while enabled.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called every fixed step (0.02 s of game time), before the physics step.</summary>
    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    /// <summary>Called after updates, routines and tweens of the frame.</summary>
    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a routine owned by this behaviour; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Routines.Start(this, routine);
    }

    /// <summary>Starts a routine owned by this behaviour whose first step runs on the next frame.</summary>
    public Routine StartRoutineNextFrame(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Routines.StartNextFrame(this, routine);
    }

    /// <summary>Ends one of this behaviour's routines; its pending wait is dropped.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
            World.Routines.Stop(routine);
    }

    /// <summary>Ends every routine this behaviour runs.</summary>
    public void StopAllRoutines()
    {
        if (_routines is null)
            return;
        // Stopping removes from the list, so walk it from the end.
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            if (i < _routines.Count)
                World.Routines.Stop(_routines[i]);
        }
    }

    internal int RoutineCount => _routines?.Count ?? 0;

    internal void AddRoutine(Routine routine)
    {
        _routines ??= [];
        routine.OwnerIndex = _routines.Count;
        _routines.Add(routine);
    }

    internal void RemoveRoutine(Routine routine)
    {
        var list = _routines;
        var index = routine.OwnerIndex;
        if (list is null || index < 0 || index >= list.Count || list[index] != routine)
            return;
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            list[index].OwnerIndex = index;
        }
        list.RemoveAt(last);
        routine.OwnerIndex = -1;
    }

    internal override void RunAwake()
    {
        IsAwake = true;
        World.Invoke(this, static b => b.Awake(), "Awake");
    }

    internal override void RunEnable() => World.Invoke(this, static b => b.OnEnable(), "OnEnable");

    internal override void RunDisable()
    {
        StopAllRoutines();
        World.Invoke(this, static b => b.OnDisable(), "OnDisable");
    }

    internal override void RunDestroy()
    {
        StopAllRoutines();
        World.Invoke(this, static b => b.OnDestroy(), "OnDestroy");
    }

    internal void RunStart() => World.Invoke(this, static b => b.Start(), "Start");

    // Update calls run inside the list walk's guard, so they carry no guard of their own.
    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void RunPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, $"{GetType().Name}.OnApplicationPause on '{Name}'");
        }
    }

    internal void RunFocus(bool focused)
    {
        try
        {
            OnApplicationFocus(focused);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, $"{GetType().Name}.OnApplicationFocus on '{Name}'");
        }
    }

    internal void RunQuit() => World.Invoke(this, static b => b.OnApplicationQuit(), "OnApplicationQuit");

    /// <summary>The index in the world's fixed-update list.</summary>
    internal readonly struct FixedUpdateSlot : IWalkSlot<Behaviour>
    {
        public static ref int Of(Behaviour item) => ref item._fixedUpdateIndex;
    }

    /// <summary>The index in the world's update list.</summary>
    internal readonly struct UpdateSlot : IWalkSlot<Behaviour>
    {
        public static ref int Of(Behaviour item) => ref item._updateIndex;
    }

    /// <summary>The index in the world's late-update list.</summary>
    internal readonly struct LateUpdateSlot : IWalkSlot<Behaviour>
    {
        public static ref int Of(Behaviour item) => ref item._lateUpdateIndex;
    }

    /// <summary>
    /// The index in the one engine system list a kind of behaviour joins while enabled (renderers, cameras,
    /// animation controllers, particle effects…); no kind is in two.
    /// </summary>
    internal readonly struct SystemSlot<T> : IWalkSlot<T>
        where T : Behaviour
    {
        public static ref int Of(T item) => ref item._systemIndex;
    }
}
