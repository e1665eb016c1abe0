using Engine.Hosting;

namespace Engine.Core;

public sealed partial class World
{
    private readonly WalkList<Behaviour, Behaviour.FixedUpdateSlot> _fixedUpdates = new();
    private readonly WalkList<Behaviour, Behaviour.UpdateSlot> _updates = new();
    private readonly WalkList<Behaviour, Behaviour.LateUpdateSlot> _lateUpdates = new();
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<(FramePhase Phase, int Order, IWorldSystem System)> _systems = [];
    private IWorldSystem[][] _systemsByPhase = [[], [], [], []];

    /// <summary>Behaviours that receive updates this frame (started, enabled, active).</summary>
    public int UpdatingBehaviourCount => _updates.Count;

    /// <summary>Adds an engine system at a place of the frame; lower order runs first within a phase.</summary>
    public void AddSystem(FramePhase phase, IWorldSystem system, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(system);
        _systems.Add((phase, order, system));
        RebuildSystems();
    }

    public void RemoveSystem(IWorldSystem system)
    {
        _systems.RemoveAll(s => s.System == system);
        RebuildSystems();
    }

    private void RebuildSystems()
    {
        var phases = Enum.GetValues<FramePhase>();
        var byPhase = new IWorldSystem[phases.Length][];
        foreach (var phase in phases)
        {
            byPhase[(int)phase] = _systems.Where(s => s.Phase == phase).OrderBy(s => s.Order).Select(s => s.System).ToArray();
        }

        _systemsByPhase = byPhase;
    }

    /// <summary>
    /// Runs one frame: clocks, fixed steps (fixed updates, physics, after-physics routines), input, starts and
    /// updates, routines, tweens and other animation, late updates, drawing, end-of-frame routines, destroys.
    /// </summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsInFrame)
            throw new InvalidOperationException("A frame is already running; Step cannot be called from inside it.");
        Current = this;
        IsInFrame = true;
        try
        {
            Time.BeginFrame();
            RunStarts();
            while (Time.TryBeginFixedStep())
            {
                try
                {
                    RunStarts();
                    CallAll<FixedUpdateCall, Behaviour.FixedUpdateSlot>(_fixedUpdates);
                    RunSystems(FramePhase.Physics);
                    Routines.ResumeAfterFixedStep();
                }
                finally
                {
                    Time.EndFixedStep();
                }
            }

            RunSystems(FramePhase.Input);
            RunStarts();
            CallAll<UpdateCall, Behaviour.UpdateSlot>(_updates);
            Routines.ResumeFrame();
            RunSystems(FramePhase.Animation);
            CallAll<LateUpdateCall, Behaviour.LateUpdateSlot>(_lateUpdates);
            RunSystems(FramePhase.Render);
            Routines.ResumeEndOfFrame();
            ProcessDestroys();
            ProcessSceneLoad();
            CompactRegistries();
        }
        finally
        {
            IsInFrame = false;
        }
    }

    private void RunSystems(FramePhase phase)
    {
        var systems = _systemsByPhase[(int)phase];
        for (var i = 0; i < systems.Length; i++)
        {
            try
            {
                systems[i].Run(this, phase);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{systems[i].GetType().Name} ({phase})");
            }
        }
    }

    /// <summary>
    /// Calls every behaviour of an update list as the list stood when the walk began: behaviours enabled by a call
    /// join from the next walk on, and ones disabled before their turn are skipped. A failing call is logged.
    /// </summary>
    private void CallAll<TCall, TSlot>(WalkList<Behaviour, TSlot> list)
        where TCall : struct, IBehaviourCall
        where TSlot : struct, IWalkSlot<Behaviour>
    {
        foreach (var behaviour in list.Walk())
        {
            try
            {
                default(TCall).Call(behaviour);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{behaviour.GetType().Name}.{default(TCall).Name} on '{behaviour.Name}'");
            }
        }
    }

    private void QueueStart(Behaviour behaviour)
    {
        if (behaviour.QueuedForStart)
            return;
        behaviour.QueuedForStart = true;
        _startQueue.Add(behaviour);
    }

    private void RunStarts()
    {
        // Starts may enable or create behaviours; those join the queue and start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var behaviour = _startQueue[i];
            behaviour.QueuedForStart = false;
            if (behaviour.IsDestroyed || behaviour.Started || !behaviour.IsEnabledState)
                continue;
            behaviour.Started = true;
            behaviour.RunStart();
            if (behaviour.IsEnabledState && !behaviour.IsDestroyed)
                AddToUpdateLists(behaviour);
        }

        _startQueue.Clear();
    }

    private void AddToUpdateLists(Behaviour behaviour)
    {
        var callbacks = BehaviourCallbacks.For(behaviour.GetType());
        if (callbacks.HasFixedUpdate)
            _fixedUpdates.Add(behaviour);
        if (callbacks.HasUpdate)
            _updates.Add(behaviour);
        if (callbacks.HasLateUpdate)
            _lateUpdates.Add(behaviour);
    }

    private void RemoveFromUpdateLists(Behaviour behaviour)
    {
        _fixedUpdates.Remove(behaviour);
        _updates.Remove(behaviour);
        _lateUpdates.Remove(behaviour);
    }
}
