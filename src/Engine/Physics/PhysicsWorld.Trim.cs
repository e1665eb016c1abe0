namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Bodies removed since the last trim before the physics library is asked to give back spare capacity.</summary>
    public const int TrimAfterRemovedBodies = 256;

    private int _removedSinceTrim;
    private int _bodyPeak;

    /// <summary>Times the physics library gave back the capacity its pools and lists kept after a large removal.</summary>
    internal int TrimCount { get; private set; }

    private void CountRemovedBody() => _removedSinceTrim++;

    /// <summary>
    /// Runs at the end of a step. The library keeps what its pools and lists grew to for the largest scene so far,
    /// and each pooled island keeps the body set of the largest group it ever held, handed on to any later group:
    /// without a trim a run of levels drifts upwards long after its largest level. Once at least half of the most
    /// bodies since the last trim (and no fewer than <see cref="TrimAfterRemovedBodies"/>) are gone, it trims.
    /// </summary>
    private void TrimAfterLargeRemoval()
    {
        var count = _jitter.RigidBodies.Count;
        _bodyPeak = Math.Max(_bodyPeak, count);
        if (_removedSinceTrim < TrimAfterRemovedBodies || _removedSinceTrim * 2 < _bodyPeak)
            return;
        _jitter.Trim();
        TrimCount++;
        _removedSinceTrim = 0;
        _bodyPeak = count;
    }
}
