using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Time;

namespace Engine.Tweens;

/// <summary>
/// The tweens of one world: creates them from pools, advances them in the frame's animation phase (each on game
/// or real time) and retires them. Killing or creating tweens from a tween's callback is safe: the list of tweens
/// is a <see cref="WalkList{T, TSlot}"/>, and a killed tween's object returns to the pool only once no walk, kill or
/// completion of this runner is running, since a callback further up may still hold it.
/// </summary>
public sealed class TweenRunner : IWorldSystem
{
    /// <summary>Where the runner sits among the animation-phase systems (before controllers and particles).</summary>
    public const int SystemOrder = 0;

    private readonly World _world;
    private readonly Dictionary<Type, Stack<TweenCore>> _pools = [];
    private readonly List<TweenCore> _retired = [];
    private readonly WalkList<TweenCore, TweenCore.ListSlot> _tweens = new();
    private int _busy;

    private TweenRunner(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Animation, this, SystemOrder);
    }

    /// <summary>The tween runner of a world, created (and added to its frame) on first use.</summary>
    public static TweenRunner Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddService(static world => new TweenRunner(world));
    }

    /// <summary>The runner of the current world.</summary>
    public static TweenRunner Current =>
        Of(World.Current ?? throw new InvalidOperationException("No world exists; create a World (or a host) first."));

    /// <summary>Tweens and sequences that are running or waiting for their delay (children of sequences not counted).</summary>
    public int ActiveCount => _tweens.Count;

    /// <summary>Ended tween objects waiting in the pools for reuse.</summary>
    internal int PooledCount => _pools.Values.Sum(p => p.Count);

    public Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float endValue, float duration)
        where TTarget : class => Create<TTarget, float, FloatMath>(target, getter, setter, endValue, duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, int> getter, Action<TTarget, int> setter, int endValue, float duration)
        where TTarget : class => Create<TTarget, int, IntMath>(target, getter, setter, endValue, duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, long> getter, Action<TTarget, long> setter, long endValue, float duration)
        where TTarget : class => Create<TTarget, long, LongMath>(target, getter, setter, endValue, duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 endValue, float duration)
        where TTarget : class => Create<TTarget, Vector2, Vector2Math>(target, getter, setter, endValue, duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 endValue, float duration)
        where TTarget : class => Create<TTarget, Vector3, Vector3Math>(target, getter, setter, endValue, duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color endValue, float duration)
        where TTarget : class => Create<TTarget, Color, ColorMath>(target, getter, setter, endValue, duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, Quaternion> getter, Action<TTarget, Quaternion> setter, Quaternion endValue, float duration)
        where TTarget : class => Create<TTarget, Quaternion, QuaternionMath>(target, getter, setter, endValue, duration);

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Create<float, FloatMath>(getter, setter, endValue, duration);

    public Tween To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Create<int, IntMath>(getter, setter, endValue, duration);

    public Tween To(Func<long> getter, Action<long> setter, long endValue, float duration) =>
        Create<long, LongMath>(getter, setter, endValue, duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Create<Vector2, Vector2Math>(getter, setter, endValue, duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Create<Vector3, Vector3Math>(getter, setter, endValue, duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Create<Color, ColorMath>(getter, setter, endValue, duration);

    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Create<Quaternion, QuaternionMath>(getter, setter, endValue, duration);

    /// <summary>An empty sequence; fill it before the next frame, it starts on its first update.</summary>
    public Sequence Sequence() => new(Rent<SequenceTween>());

    /// <summary>Kills every tween and sequence whose target is <paramref name="target"/>; returns how many.</summary>
    /// <param name="complete">Jump each to its end state, with its callbacks, before dropping it.</param>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        _busy++;
        try
        {
            foreach (var tween in _tweens.Walk())
            {
                if (!tween.IsDead && ReferenceEquals(tween.Target, target))
                {
                    Kill(tween, complete);
                    killed++;
                }
            }
        }
        finally
        {
            EndBusy();
        }

        return killed;
    }

    /// <summary>True while a tween or sequence with this target is running or waiting for its delay.</summary>
    public bool IsTweening(object target)
    {
        foreach (var tween in _tweens.Walk())
        {
            if (!tween.IsDead && ReferenceEquals(tween.Target, target))
                return true;
        }

        return false;
    }

    /// <summary>Kills every tween of the world, optionally jumping each to its end state first.</summary>
    public void KillAll(bool complete = false)
    {
        _busy++;
        try
        {
            foreach (var tween in _tweens.Walk())
            {
                if (!tween.IsDead)
                    Kill(tween, complete);
            }
        }
        finally
        {
            EndBusy();
        }
    }

    void IWorldSystem.Run(World world, FramePhase phase) =>
        Advance(world.Time.DeltaTicks, world.Time.UnscaledDeltaTicks, world.Time.FrameCount);

    /// <summary>Advances every running tween by one frame of game time (or of real time, for unscaled tweens).</summary>
    internal void Advance(long scaledTicks, long unscaledTicks, int frame)
    {
        _busy++;
        try
        {
            foreach (var tween in _tweens.Walk())
            {
                if (tween.IsDead || tween.Paused || tween.SkipFrame == frame)
                    continue;
                if (tween.Target is EngineObject target && !target.IsLive())
                {
                    Retire(tween);
                    continue;
                }

                bool ended;
                try
                {
                    ended = tween.MoveTo(tween.ElapsedTicks + (tween.Unscaled ? unscaledTicks : scaledTicks));
                }
                catch (Exception e)
                {
                    _world.Log.Exception(e, $"Tween of {DescribeTarget(tween)}");
                    ended = true;
                }

                if (ended)
                    Retire(tween);
            }
        }
        finally
        {
            EndBusy();
        }
    }

    internal void Kill(TweenCore tween, bool complete)
    {
        // A kill from a callback of the tween's own completion changes nothing: the completion retires it.
        if (tween.IsDead || tween.Completing)
            return;
        _busy++;
        try
        {
            if (complete)
            {
                try
                {
                    tween.CompleteNow(callbacks: true);
                }
                catch (Exception e)
                {
                    _world.Log.Exception(e, $"Completing a tween of {DescribeTarget(tween)}");
                }
            }

            Retire(tween);
        }
        finally
        {
            EndBusy();
        }
    }

    /// <summary>Ends a tween: its handles go stale at once; its object returns to the pool once no walk runs.</summary>
    internal void Retire(TweenCore tween)
    {
        if (tween.IsDead)
            return;
        tween.IsDead = true;
        tween.Version++;
        if (tween is SequenceTween sequence)
            sequence.RetireChildren();
        if (tween.Parent is not null)
            return;
        _tweens.Remove(tween);
        _retired.Add(tween);
    }

    /// <summary>Takes a tween out of the runner's list: from now on its sequence drives it.</summary>
    internal void Adopt(TweenCore child, SequenceTween parent)
    {
        _tweens.Remove(child);
        child.Parent = parent;
    }

    internal void Release(TweenCore tween)
    {
        if (tween is SequenceTween sequence)
            sequence.ReleaseChildren();
        tween.Reset();
        var type = tween.GetType();
        if (!_pools.TryGetValue(type, out var pool))
            _pools[type] = pool = new Stack<TweenCore>();
        pool.Push(tween);
    }

    internal T Rent<T>() where T : TweenCore, new()
    {
        var tween = _pools.TryGetValue(typeof(T), out var pool) && pool.TryPop(out var pooled) ? (T)pooled : new T();
        tween.Runner = this;
        tween.IsDead = false;
        // Like a routine's wait, a tween made during a frame first moves on the next one.
        tween.SkipFrame = _world.IsInFrame ? _world.Time.FrameCount : -1;
        _tweens.Add(tween);
        return tween;
    }

    internal Tween Create<TTarget, T, TMath>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T endValue, float duration)
        where TTarget : class
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var ticks = DurationToTicks(duration);
        var tween = Rent<TargetTween<TTarget, T, TMath>>();
        tween.Init(target, getter, setter, endValue);
        tween.DurationTicks = ticks;
        return new Tween(tween);
    }

    private Tween Create<T, TMath>(Func<T> getter, Action<T> setter, T endValue, float duration)
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var ticks = DurationToTicks(duration);
        var tween = Rent<ClosureTween<T, TMath>>();
        tween.Init(getter, setter, endValue);
        tween.DurationTicks = ticks;
        return new Tween(tween);
    }

    internal static long DurationToTicks(float seconds, string name = "duration")
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "A tween time must be a finite number of seconds, 0 or more.");
        return GameTime.ToTicks(seconds);
    }

    private void EndBusy()
    {
        if (--_busy > 0)
            return;

        // Nothing of this runner is running now, so no callback can still touch a retired tween.
        for (var i = 0; i < _retired.Count; i++)
            Release(_retired[i]);
        _retired.Clear();
    }

    private static string DescribeTarget(TweenCore tween) => tween.Target switch
    {
        null => "no target",
        EngineObject o => $"'{o.Name}' ({o.GetType().Name})",
        var other => other.GetType().Name,
    };
}
