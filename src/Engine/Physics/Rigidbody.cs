using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Makes its object a moving body. Dynamic bodies are simulated and write their pose to the transform after each
/// physics step; kinematic ones follow their transform (and push dynamic bodies out of the way). The colliders on
/// the object and its children move with it. Forces act at once on the velocity the next step integrates.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    /// <summary>Fraction of the angular velocity a body loses per step, so spun leaves settle.</summary>
    internal const float AngularDamping = 0.005f;

    /// <summary>Speed (units per second) below which a body counts as resting; that of the physics library.</summary>
    internal const float RestSpeed = 0.316f;

    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _ownGravity;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _startsAsleep;

    /// <summary>Mass in kilograms (default 1); forces and impulses are divided by it.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be positive and finite.");
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>A kinematic body is moved by its transform only; forces do not reach it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (Body is { } body)
            {
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    body.Velocity = default;
                    body.AngularVelocity = default;
                }

                body.SetActivationState(true);
                ApplyMass();
                Physics?.RefreshPairs(body);
                SyncedVersion = Transform.Version;
            }
        }
    }

    /// <summary>Whether the world's gravity pulls on this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } body)
                body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// An acceleration of the body's own, added to the world's gravity (or alone, without <see cref="UseGravity"/>).
    /// Like the world's gravity it pulls only while the body is awake, so a body resting under it falls asleep and
    /// stays asleep until something wakes it; a new value wakes the body.
    /// </summary>
    public Vector3 OwnGravity
    {
        get => _ownGravity;
        set
        {
            if (value == _ownGravity || !IsFinite(value))
                return;
            _ownGravity = value;
            if (Body is { } body && !_isKinematic)
                body.SetActivationState(true);
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is { } body ? body.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } body && !_isKinematic)
                Wake(body).Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } body && !_isKinematic)
                Wake(body).AngularVelocity = value.ToJ();
        }
    }

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => Body is { IsActive: false };

    /// <summary>
    /// Puts the body to sleep at the first physics step after it joins the world (on enable) or after this is set
    /// on a body already in it, where it was placed and whatever was set on it meanwhile, so a heap of loose pieces
    /// rests as built instead of settling first. It wakes as any sleeping body does: a force, a new velocity or own
    /// gravity, <see cref="WakeUp"/>, or an awake body touching it.
    /// </summary>
    public bool StartsAsleep
    {
        get => _startsAsleep;
        set
        {
            _startsAsleep = value;
            if (value)
                Physics?.StartAsleep(this);
        }
    }

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    internal PhysicsWorld? Physics { get; set; }

    internal RigidBody? Body { get; set; }

    internal readonly List<Collider> Colliders = [];

    internal int SyncedVersion { get; set; } = -1;

    internal Transform? CachedTransform { get; set; }

    /// <summary>The last sync pass that drove this (kinematic) body, so one pass drives it once.</summary>
    internal long SyncPass { get; set; }

    /// <summary>Static colliders share this body's transform: writing the body's pose must bring them along.</summary>
    internal bool SharesTransform { get; set; }

    /// <summary>Adds a force, acceleration, impulse or velocity change (see <see cref="ForceMode"/>).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } body || _isKinematic || !IsFinite(force))
            return;
        var change = mode switch
        {
            ForceMode.Force => force * (World.Time.FixedDeltaTime / _mass),
            ForceMode.Acceleration => force * World.Time.FixedDeltaTime,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        if (change == Vector3.Zero)
            return;
        body.Velocity = (body.Velocity.ToNumerics() + change).ToJ();
        body.SetActivationState(true);
    }

    /// <summary>
    /// Pushes the body away from an explosion: along the line from <paramref name="position"/> (lowered by
    /// <paramref name="upwardsModifier"/>, which tilts the push upwards) to the body's centre, with the full force
    /// at the centre falling linearly to none at <paramref name="radius"/> (a radius of 0 means no falloff).
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var centre = Transform.Position;
        var distance = Vector3.Distance(centre, position);
        if (radius > 0f && distance > radius)
            return;
        var falloff = radius > 0f ? 1f - distance / radius : 1f;
        var away = centre - (position - new Vector3(0f, upwardsModifier, 0f));
        var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        AddForce(direction * (force * falloff), mode);
    }

    /// <summary>Moves a kinematic body to a position over the next step (a dynamic body is placed there).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    internal override void RunEnable()
    {
        PhysicsWorld.For(World).AddRigidbody(this);
        base.RunEnable();
    }

    internal override void RunDisable()
    {
        base.RunDisable();
        Physics?.RemoveRigidbody(this);
    }

    /// <summary>Copies the settings onto a freshly created body.</summary>
    internal void ApplySettings()
    {
        var body = Body!;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        // No linear damping, so impulses and forces give exactly the velocities they promise.
        body.Damping = (0f, AngularDamping);
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    /// <summary>Keeps the velocity of a body that leaves the world, so it resumes when re-enabled.</summary>
    internal void CaptureState(RigidBody body)
    {
        _velocity = body.Velocity.ToNumerics();
        _angularVelocity = body.AngularVelocity.ToNumerics();
    }

    /// <summary>Spreads the mass over the attached shapes' volume; without shapes the body gets a unit inertia.</summary>
    internal void ApplyMass()
    {
        if (Body is not { } body)
            return;
        try
        {
            body.SetMassInertia(_mass);
        }
        catch (ArgumentException)
        {
            body.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Identity, _mass, setAsInverse: false);
        }

        ApplyRestThreshold(body);
    }

    /// <summary>
    /// A body rests once its centre and its surface both move slower than <see cref="RestSpeed"/>: the spin it may
    /// keep is that speed over its size, so a small ball rolling a few millimetres a second sleeps like a big one
    /// that barely turns. Bodies of unit size or more keep the plain threshold.
    /// </summary>
    private static void ApplyRestThreshold(RigidBody body)
    {
        var reach = 0f;
        foreach (var shape in body.Shapes)
        {
            shape.CalculateBoundingBox(Jitter2.LinearMath.JQuaternion.Identity, Jitter2.LinearMath.JVector.Zero, out var box);
            var far = Vector3.Max(Vector3.Abs(box.Min.ToNumerics()), Vector3.Abs(box.Max.ToNumerics()));
            reach = MathF.Max(reach, MathF.Max(far.X, MathF.Max(far.Y, far.Z)));
        }

        var angular = reach > 0f && reach < 1f ? RestSpeed / reach : RestSpeed;
        body.DeactivationThreshold = (angular, RestSpeed);
    }

    private static RigidBody Wake(RigidBody body)
    {
        body.SetActivationState(true);
        return body;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
