namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Bodies removed since the last trim before the physics library is asked to give back spare capacity.</summary>
    public const int TrimAfterRemovedBodies = 256;

    private int _removedSinceTrim;
    private int _removedSinceRenewal;
    private int _bodyPeak;

    /// <summary>Bodies this world made (own static or kinematic ones and rigid bodies) that are still in it.</summary>
    private int _bodies;

    /// <summary>Times the physics library's world was made anew because every body had left it.</summary>
    internal int RenewalCount { get; private set; }

    private void CountRemovedBody()
    {
        _bodies--;
        _removedSinceTrim++;
        _removedSinceRenewal++;
    }

    /// <summary>
    /// Runs at the end of a step. The library keeps what its pools and lists grew to for the largest scene so far,
    /// and each pooled island keeps the body set of the largest group it ever held, handed on to any later group:
    /// without a trim a run of levels drifts upwards long after its largest level. Once at least half of the most
    /// bodies since the last trim (and no fewer than <see cref="TrimAfterRemovedBodies"/>) are gone, it trims; once
    /// all are gone, it starts over (<see cref="RenewWhenEmpty"/>).
    /// </summary>
    private void TrimAfterLargeRemoval()
    {
        if (RenewWhenEmpty())
            return;
        var count = _jitter.RigidBodies.Count;
        _bodyPeak = Math.Max(_bodyPeak, count);
        if (_removedSinceTrim < TrimAfterRemovedBodies || _removedSinceTrim * 2 < _bodyPeak)
            return;
        _jitter.Trim();
        _triggerWorld.Trim();
        _removedSinceTrim = 0;
        _bodyPeak = count;
    }

    /// <summary>
    /// The library's trim leaves its tree's node array, and its island and arbiter pools keep their largest size,
    /// so a scene torn down (a level) would leave the largest scene's capacity behind for good. When the last body
    /// has left there is nothing to carry over but the gravity, so the library's world is made anew and this
    /// world's own lists let go of their spare room. A world that held no body since is left as it is.
    /// </summary>
    private bool RenewWhenEmpty()
    {
        if (_removedSinceRenewal == 0 || _bodies > 0)
            return false;
        var gravity = _jitter.Gravity;
        _jitter.Dispose();
        _jitter = NewLibraryWorld();
        _jitter.Gravity = gravity;
        _triggerWorld.Dispose();
        _triggerWorld = new Jitter2.World();
        TrimOwnLists();
        RenewalCount++;
        _removedSinceRenewal = 0;
        _removedSinceTrim = 0;
        _bodyPeak = 0;
        return true;
    }

    /// <summary>Gives back the room of the lists that grow with the scene; with no body left they hold next to nothing.</summary>
    private void TrimOwnLists()
    {
        _movers.TrimExcess();
        _meshColliders.TrimExcess();
        _pendingSyncs.TrimExcess();
        _movingKinematic.TrimExcess();
        _stillMoving.TrimExcess();
        _movingTriggers.TrimExcess();
        _startingAsleep.TrimExcess();
        _triggers.TrimExcess();
        _moved.TrimExcess();
        _pairs.TrimExcess();
        _endedPairs.TrimExcess();
        _triggerEvents.TrimExcess();
        _triggerCandidates.TrimExcess();
        _contactEvents.TrimExcess();
        _contactSeen.TrimExcess();
        _queryCandidates.TrimExcess();
        _moverSolids.TrimExcess();
        _refreshedShapes.TrimExcess();
        _refreshedIds.TrimExcess();
        _staleArbiters.TrimExcess();
        ShrinkRestingIndex();
    }
}
