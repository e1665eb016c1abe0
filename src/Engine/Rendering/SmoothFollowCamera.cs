using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Keeps its object (a camera) at an offset from a target and looking at a point ahead of it, easing toward
/// both so the view glides instead of jerking. <see cref="PushIn"/> moves the camera closer for a moment of
/// emphasis (the finish). Runs in late update, after the target moved.
/// </summary>
public sealed class SmoothFollowCamera : Behaviour
{
    private float _pushFrom;
    private float _pushTo;
    private float _pushElapsed;
    private float _pushDuration;
    private bool _placed;

    public Transform? Target { get; set; }

    /// <summary>Where the camera sits relative to the target, in world axes.</summary>
    public Vector3 Offset { get; set; } = new(0f, 4.5f, -7f);

    /// <summary>The point looked at, relative to the target.</summary>
    public Vector3 LookOffset { get; set; } = new(0f, 1f, 3f);

    /// <summary>Seconds to cover most (63%) of the way to the wanted pose; 0 snaps.</summary>
    public float SmoothTime { get; set; } = 0.25f;

    /// <summary>When the wanted position is farther than this, the target jumped (a restart): the camera snaps.</summary>
    public float SnapDistance { get; set; } = 15f;

    /// <summary>The share of the offset currently taken away by a push-in (0 = none).</summary>
    public float PushAmount { get; private set; }

    /// <summary>Eases the camera toward the target by a share of its offset (0.3 = 30% closer) over the duration.</summary>
    public void PushIn(float amount, float duration)
    {
        _pushFrom = PushAmount;
        _pushTo = Math.Clamp(amount, 0f, 0.9f);
        _pushElapsed = 0f;
        _pushDuration = MathF.Max(0f, duration);
        if (_pushDuration == 0f)
            PushAmount = _pushTo;
    }

    /// <summary>Places the camera at its wanted pose at once (after a level loads or the target jumps).</summary>
    public void Snap()
    {
        if (Target is null)
            return;
        Transform.Position = WantedPosition();
        Transform.Forward = LookPoint() - Transform.Position;
        _placed = true;
    }

    /// <summary>The position the camera moves toward this frame.</summary>
    public Vector3 WantedPosition() => Target is null ? Transform.Position : Target.Position + Offset * (1f - PushAmount);

    public Vector3 LookPoint() => Target is null ? Transform.Position + Transform.Forward : Target.Position + LookOffset;

    protected override void LateUpdate()
    {
        if (Target is null || !Target.IsLive())
            return;
        var dt = World.Time.DeltaTime;
        AdvancePush(dt);
        if (!_placed || SmoothTime <= 0f || Vector3.Distance(Transform.Position, WantedPosition()) > SnapDistance)
        {
            Snap();
            return;
        }

        var k = 1f - MathF.Exp(-dt / SmoothTime);
        Transform.Position = Vector3.Lerp(Transform.Position, WantedPosition(), k);
        var wanted = RotationMath.LookRotation(LookPoint() - Transform.Position, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, k);
    }

    private void AdvancePush(float dt)
    {
        if (_pushElapsed >= _pushDuration)
            return;
        _pushElapsed = MathF.Min(_pushDuration, _pushElapsed + dt);
        var t = _pushElapsed / _pushDuration;
        var eased = t * t * (3f - 2f * t);
        PushAmount = _pushFrom + (_pushTo - _pushFrom) * eased;
    }
}
