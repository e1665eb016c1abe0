using System.Numerics;
using Engine.Core;
using Engine.Particles;

namespace YardDash.Game.Race.Characters;

/// <summary>
/// Kicks up dust behind a racer while it runs: the effect plays while the character may move and really covers
/// ground (down its lane or led to the winner's spot), and stops, letting the dust in the air settle, when it
/// stands, is held up at an obstacle, dances or mourns.
/// </summary>
public sealed class RunDust : Behaviour
{
    /// <summary>Ground speed (units per second) above which the feet raise dust.</summary>
    public const float MinSpeed = 0.3f;

    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    public CharacterBehaviour? Character { get; set; }

    public ParticleEffect? Dust { get; set; }

    protected override void OnEnable() => _hasLastPosition = false;

    protected override void LateUpdate()
    {
        if (Character is not { } character || Dust is not { } dust)
            return;
        var position = character.Transform.Position;
        var dt = World.Time.DeltaTime;
        var moved = _hasLastPosition && dt > 0f ? Flat(position - _lastPosition).Length() / dt : 0f;
        _lastPosition = position;
        _hasLastPosition = true;
        var running = character.State.MovementEnabled && moved > MinSpeed;
        if (running && !dust.IsEmitting)
            dust.Play();
        else if (!running && dust.IsEmitting)
            dust.Stop();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
