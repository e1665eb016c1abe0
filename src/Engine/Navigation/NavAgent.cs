using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// Walks its object to a destination along a straight path on open ground, once per frame. The path lies in the
/// ground plane (heights are left to whatever else moves the object, such as a character mover); the agent stops
/// once it is within <see cref="StoppingDistance"/>. It moves the transform only while <see cref="UpdatePosition"/>
/// is on, and turns it only while <see cref="UpdateRotation"/> is on; <see cref="DesiredVelocity"/> is there for
/// movers that drive the object themselves.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private float _speed = 3.5f;
    private float _stoppingDistance;
    private float _angularSpeed = 120f;
    private Vector3 _destination;

    /// <summary>Slack on the stopping distance, so rounding in the last step does not leave it wanting a hair more.</summary>
    private const float ArrivalTolerance = 1e-3f;

    /// <summary>Walking speed in units per second.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _speed = value;
        }
    }

    /// <summary>How close to the destination counts as arrived.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _stoppingDistance = value;
        }
    }

    /// <summary>Turning speed in degrees per second while it drives the rotation.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _angularSpeed = value;
        }
    }

    /// <summary>While true the agent neither moves nor wants to; the path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the agent moves the transform.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Whether the agent turns the transform to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Whether turning keeps the transform upright (world up); otherwise it turns about the object's own up.</summary>
    public bool UpdateUpAxis { get; set; } = true;

    /// <summary>True once a destination was set, until <see cref="ResetPath"/>.</summary>
    public bool HasPath { get; private set; }

    /// <summary>Paths are straight lines, found at once.</summary>
    public bool PathPending => false;

    /// <summary>
    /// The destination as the agent walks to it: the target placed on the agent's ground, at the agent's own
    /// height, since paths are flat (a spot set above the ground is reached, not hovered under); the object's own
    /// position while there is no path.
    /// </summary>
    public Vector3 Destination
    {
        get => HasPath ? new Vector3(_destination.X, Transform.Position.Y, _destination.Z) : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>The distance left along the path in the ground plane; 0 without a path.</summary>
    public float RemainingDistance => HasPath ? Flat(Destination - Transform.Position).Length() : 0f;

    /// <summary>The velocity the agent wants: towards the destination at its speed, zero once arrived or stopped.</summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            if (!HasPath || IsStopped)
                return Vector3.Zero;
            var toGoal = Flat(Destination - Transform.Position);
            var distance = toGoal.Length();
            return distance <= _stoppingDistance + ArrivalTolerance ? Vector3.Zero : toGoal / distance * _speed;
        }
    }

    /// <summary>What the agent itself moved the object by in the last frame, per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Sets where to walk; always succeeds on open ground.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        HasPath = true;
        return true;
    }

    public void ResetPath()
    {
        HasPath = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>Places the agent (and its object) somewhere else at once.</summary>
    public void Warp(Vector3 position) => Transform.Position = position;

    protected override void Update()
    {
        Velocity = Vector3.Zero;
        var dt = World.Time.DeltaTime;
        var desired = DesiredVelocity;
        if (desired == Vector3.Zero || dt <= 0f)
            return;
        var direction = Vector3.Normalize(desired);
        if (UpdatePosition)
        {
            var left = RemainingDistance - _stoppingDistance;
            var step = MathF.Min(_speed * dt, MathF.Max(left, 0f));
            Transform.Position += direction * step;
            Velocity = direction * (step / dt);
        }

        if (UpdateRotation)
            TurnTowards(direction, _angularSpeed * dt);
    }

    private void TurnTowards(Vector3 direction, float maxDegrees)
    {
        var up = UpdateUpAxis ? Vector3.UnitY : Transform.Up;
        var facing = direction - up * Vector3.Dot(direction, up);
        if (facing.LengthSquared() < 1e-10f)
            return;
        var target = RotationMath.LookRotation(Vector3.Normalize(facing), up);
        var current = Transform.Rotation;
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f);
        var angle = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        Transform.Rotation = angle <= maxDegrees || angle < 1e-3f ? target : Quaternion.Slerp(current, target, maxDegrees / angle);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
