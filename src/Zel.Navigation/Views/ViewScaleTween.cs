using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Zel.Navigation.Views;

/// <summary>
/// The one place where views animate their scale: a uniform scale tween on game time with a duration, an easing
/// and a completion callback, that can be killed without completing.
/// </summary>
internal sealed class ViewScaleTween
{
    private const float BackOvershoot = 1.70158f;
    private readonly Transform _target;
    private readonly float _from;
    private readonly float _to;
    private readonly float _duration;
    private readonly ViewEase _ease;
    private readonly Action _onComplete;
    private readonly int _startFrame;
    private float _elapsed;

    private ViewScaleTween(Transform target, float to, float duration, ViewEase ease, Action onComplete)
    {
        _target = target;
        _from = target.LocalScale.X;
        _to = to;
        _duration = duration;
        _ease = ease;
        _onComplete = onComplete;
        _startFrame = target.World.Time.FrameCount;
    }

    public bool IsAlive { get; private set; } = true;

    public static ViewScaleTween Start(Transform target, float to, float duration, ViewEase ease, Action onComplete)
    {
        var tween = new ViewScaleTween(target, to, duration, ease, onComplete);
        target.World.GetOrAddService(() => new Runner(target.World)).Add(tween);
        return tween;
    }

    public void Kill() => IsAlive = false;

    private void Advance(World world)
    {
        if (!_target.IsLive())
        {
            IsAlive = false;
            return;
        }

        // A tween begins on the frame after the one that made it.
        if (world.Time.FrameCount <= _startFrame)
            return;
        _elapsed += world.Time.DeltaTime;
        var t = _duration <= 0f ? 1f : Math.Min(1f, _elapsed / _duration);
        var scale = _from + (_to - _from) * Evaluate(_ease, t);
        _target.LocalScale = new Vector3(scale);
        if (t < 1f)
            return;
        IsAlive = false;
        _onComplete();
    }

    private static float Evaluate(ViewEase ease, float t)
    {
        const float c3 = BackOvershoot + 1f;
        return ease switch
        {
            ViewEase.OutBack => 1f + c3 * MathF.Pow(t - 1f, 3) + BackOvershoot * MathF.Pow(t - 1f, 2),
            _ => c3 * t * t * t - BackOvershoot * t * t,
        };
    }

    /// <summary>Advances the view tweens of a world in the animation step of the frame.</summary>
    private sealed class Runner : IWorldSystem
    {
        private readonly List<ViewScaleTween> _tweens = [];
        private readonly List<ViewScaleTween> _added = [];

        public Runner(World world) => world.AddSystem(FramePhase.Animation, this);

        public void Add(ViewScaleTween tween) => _added.Add(tween);

        public void Run(World world, FramePhase phase)
        {
            // Tweens made by a completion callback join after this walk.
            _tweens.AddRange(_added);
            _added.Clear();
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].IsAlive)
                    _tweens[i].Advance(world);
            }

            _tweens.RemoveAll(static t => !t.IsAlive);
        }
    }
}
