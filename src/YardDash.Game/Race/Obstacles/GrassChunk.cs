using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Zel.Foundation.Routines;

namespace YardDash.Game.Race.Obstacles;

/// <summary>
/// One cuttable piece of a grass patch, with a box collider as its solid part and loose blades as rigid bodies.
/// A cut stops the chunk colliding at once and bursts its blades apart; a second of real time later they are gone.
/// </summary>
public sealed class GrassChunk : Behaviour
{
    public const float MinExplosionForce = 400f;
    public const float MaxExplosionForce = 600f;
    public const float ExplosionRadius = 50f;

    /// <summary>Real-time seconds the cut blades fly before they are destroyed; the time scale does not stop it.</summary>
    public const float FlightDuration = 1f;

    private bool _isActive;
    private Action? _cutted;

    /// <summary>Raised first thing on every cut.</summary>
    public event Action? Cutted
    {
        add => _cutted += value;
        remove => _cutted -= value;
    }

    /// <summary>The chunk's loose blades.</summary>
    public List<Rigidbody> Rigids { get; } = [];

    /// <summary>True while the cut blades fly.</summary>
    public bool IsActive => _isActive;

    /// <summary>Called by the scythe when its blade touches the chunk.</summary>
    public void Cut()
    {
        _cutted?.Invoke();
        if (GetComponent<BoxCollider>() is { } box)
            box.Enabled = false;
        _isActive = true;
        var random = World.Random;
        var centre = Transform.Position;
        for (var i = 0; i < Rigids.Count; i++)
        {
            var blade = Rigids[i];
            blade.IsKinematic = false;
            blade.UseGravity = true;
            var force = random.Range(MinExplosionForce, MaxExplosionForce);
            var offset = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            blade.AddExplosionForce(force, centre + offset, ExplosionRadius);
        }

        CoroutineController.DoAfterGivenTime(FlightDuration, EndFlight, ignoreTimeScale: true);
    }

    protected override void Update()
    {
        if (!_isActive)
            return;
        var centre = Transform.Position;
        for (var i = 0; i < Rigids.Count; i++)
        {
            if (Rigids[i].IsLive())
                Rigids[i].Transform.LookAt(centre);
        }
    }

    private void EndFlight()
    {
        _isActive = false;
        for (var i = 0; i < Rigids.Count; i++)
        {
            if (Rigids[i].IsLive())
                Destroy(Rigids[i].GameObject);
        }
    }
}
