using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Particles;

/// <summary>
/// A particle emitter on a scene object. While playing it emits over emission cycles of <see cref="Duration"/>
/// seconds (a steady rate plus bursts at set times), once or looping; each particle flies from the emitter along a
/// cone around its forward axis (+Z) and lives out its lifetime under gravity, with size and colour over life.
/// Simulated in the animation phase on game time with the world's seeded random source, in a fixed-size buffer
/// that the renderer reads through <see cref="Particles"/>. Child effects follow play, stop and clear when asked.
/// </summary>
public sealed class ParticleEffect : Behaviour, ISteppedComponent
{
    private Particle[] _particles = new Particle[128];
    private int _alive;
    private bool _playing;
    private bool _emitting;
    private bool _hasPlayed;
    private bool _destroyRequested;
    private float _cycleTime;
    private bool _cycleFresh;
    private float _emitDebt;
    private float _duration = 1f;
    private float _spreadAngle = 25f;
    private float _rate = 10f;

    private enum Command
    {
        Play,
        Stop,
        StopAndClear,
        Clear,
    }

    /// <summary>The most particles alive at once; emission past it is dropped. Changing it clears the effect.</summary>
    public int Capacity
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == _particles.Length)
                return;
            _particles = new Particle[value];
            _alive = 0;
        }
    }

    /// <summary>Seconds of one emission cycle (the times of bursts are within it).</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 0.01f);
            _duration = value;
        }
    }

    /// <summary>Whether emission starts a new cycle when one ends; otherwise it ends after one cycle.</summary>
    public bool Looping { get; set; }

    /// <summary>Particles per second emitted steadily while emitting.</summary>
    public float RateOverTime
    {
        get => _rate;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _rate = value;
        }
    }

    public List<ParticleBurst> Bursts { get; } = [];

    public FloatRange Lifetime { get; set; } = new(1f);

    public FloatRange StartSpeed { get; set; } = new(2f);

    /// <summary>Half-angle in degrees of the cone particles leave in, around the forward axis: 0 is a line, 180 all around.</summary>
    public float SpreadAngle
    {
        get => _spreadAngle;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 180f);
            _spreadAngle = value;
        }
    }

    /// <summary>Particles start within a ball of this radius around the emitter.</summary>
    public float EmitterRadius { get; set; }

    public FloatRange StartSize { get; set; } = new(0.2f);

    /// <summary>Multiplies the start size over each particle's life.</summary>
    public ParticleCurve SizeOverLife { get; set; } = ParticleCurve.Constant(1f);

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public ColorGradient ColorOverLife { get; set; } = ColorGradient.Constant(Color.White);

    /// <summary>Acceleration in world space, units per second squared.</summary>
    public Vector3 Gravity { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Starts playing (without child effects, which have their own flag) when the component starts.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Destroys the scene object once it has played, emission has ended and no particle (here or in child effects) is alive.</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a single cycle has ended and its last particle died.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public int AliveCount => _alive;

    /// <summary>The live particles, in no particular order; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>Starts emitting from the start of a cycle; does nothing to an effect that is already emitting.</summary>
    public void Play(bool withChildren = true) => Apply(Command.Play, withChildren);

    /// <summary>Stops emitting; particles already emitted live out unless <paramref name="clear"/> removes them too.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => Apply(clear ? Command.StopAndClear : Command.Stop, withChildren);

    /// <summary>Removes every live particle; emission goes on if it was running.</summary>
    public void Clear(bool withChildren = true) => Apply(Command.Clear, withChildren);

    /// <summary>True while emitting or while any particle lives, here or (when asked) in a child effect.</summary>
    public bool IsRunning(bool withChildren = true) => _emitting || _alive > 0 || (withChildren && AnyChildAlive(Transform));

    /// <summary>Emits particles now, whether or not the effect is playing.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var space = Space.Of(this);
        for (var i = 0; i < count && _alive < _particles.Length; i++)
            Spawn(space);
    }

    protected override void Start()
    {
        if (PlayOnStart)
            Play(withChildren: false);
    }

    protected override void OnEnable() => ParticleSimulation.Of(World).Effects.Add(this);

    protected override void OnDisable() => ParticleSimulation.Of(World).Effects.Remove(this);

    void ISteppedComponent.Step(float deltaTime) => Simulate(deltaTime);

    /// <summary>One step of game time: particles age, move and die, emission runs, and a finished effect may remove itself.</summary>
    internal void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
            return;
        var space = Space.Of(this);
        var acceleration = space.Local ? Transform.InverseTransformDirection(Gravity) : Gravity;
        for (var i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_alive];
                continue;
            }

            p.Velocity += acceleration * deltaTime;
            p.SimulatedPosition += p.Velocity * deltaTime;
            Refresh(ref p, space);
            i++;
        }

        if (_emitting)
            RunEmission(deltaTime, space);
        if (!_emitting && _alive == 0)
            _playing = false;
        if (DestroyWhenDone && _hasPlayed && !_destroyRequested && !IsRunning(withChildren: true))
        {
            _destroyRequested = true;
            Destroy(GameObject);
        }
    }

    private void RunEmission(float deltaTime, Space space)
    {
        var remaining = deltaTime;
        while (remaining > 0f && _emitting)
        {
            var step = MathF.Min(remaining, _duration - _cycleTime);
            var from = _cycleTime;
            var to = from + step;
            foreach (var burst in Bursts)
            {
                if ((burst.Time > from || (_cycleFresh && burst.Time >= from)) && burst.Time <= to)
                    EmitInto(burst.Count, space);
            }

            _cycleFresh = false;
            _emitDebt += _rate * step;
            var due = (int)_emitDebt;
            _emitDebt -= due;
            EmitInto(due, space);
            _cycleTime = to;
            remaining -= step;
            if (_cycleTime >= _duration)
            {
                if (Looping)
                {
                    _cycleTime = 0f;
                    _cycleFresh = true;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
    }

    private void EmitInto(int count, Space space)
    {
        for (var i = 0; i < count && _alive < _particles.Length; i++)
            Spawn(space);
    }

    private void Spawn(Space space)
    {
        var random = World.Random;
        var direction = ConeDirection(random.Value, random.Value);
        var offset = EmitterRadius > 0f ? random.InsideUnitSphere() * EmitterRadius : Vector3.Zero;
        var speed = StartSpeed.Sample(random);
        ref var p = ref _particles[_alive++];
        p = default;
        p.Lifetime = MathF.Max(Lifetime.Sample(random), 1e-4f);
        p.StartSize = StartSize.Sample(random);
        if (space.Local)
        {
            p.SimulatedPosition = offset;
            p.Velocity = direction * speed;
        }
        else
        {
            p.SimulatedPosition = Transform.TransformPoint(offset);
            p.Velocity = Transform.TransformDirection(direction) * speed;
        }

        Refresh(ref p, space);
    }

    /// <summary>A direction inside the spread cone around +Z, uniform over the cone's solid angle.</summary>
    private Vector3 ConeDirection(float u, float v)
    {
        var cosSpread = MathF.Cos(_spreadAngle * MathF.PI / 180f);
        var z = 1f - u * (1f - cosSpread);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var phi = 2f * MathF.PI * v;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private void Refresh(ref Particle p, Space space)
    {
        var t = p.NormalizedAge;
        p.Size = p.StartSize * SizeOverLife.Evaluate(t);
        p.Color = StartColor * ColorOverLife.Evaluate(t);
        p.Position = space.Local ? Vector3.Transform(p.SimulatedPosition, space.ToWorld) : p.SimulatedPosition;
    }

    private void Apply(Command command, bool withChildren)
    {
        Run(command);
        if (withChildren)
            ApplyToChildren(Transform, command);
    }

    private void Run(Command command)
    {
        switch (command)
        {
            case Command.Play:
                if (_emitting)
                    return;
                _playing = true;
                _emitting = true;
                _hasPlayed = true;
                _cycleTime = 0f;
                _cycleFresh = true;
                _emitDebt = 0f;
                break;
            case Command.Stop:
                _emitting = false;
                _playing = false;
                break;
            case Command.StopAndClear:
                _emitting = false;
                _playing = false;
                _alive = 0;
                break;
            case Command.Clear:
                _alive = 0;
                break;
        }
    }

    // Index loops: the hierarchy lists are interfaces, and a foreach over them would allocate every frame.
    private static void ApplyToChildren(Transform parent, Command command)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.GameObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is ParticleEffect effect && effect.IsLive())
                    effect.Run(command);
            }

            ApplyToChildren(child, command);
        }
    }

    private static bool AnyChildAlive(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.GameObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is ParticleEffect effect && effect.IsLive() && (effect._emitting || effect._alive > 0))
                    return true;
            }

            if (AnyChildAlive(child))
                return true;
        }

        return false;
    }

    /// <summary>The simulation space of one step, with the effect's pose taken once.</summary>
    private readonly record struct Space(bool Local, Matrix4x4 ToWorld)
    {
        public static Space Of(ParticleEffect effect) =>
            effect.SimulationSpace == ParticleSpace.Local ? new Space(true, effect.Transform.LocalToWorld) : new Space(false, Matrix4x4.Identity);
    }
}
