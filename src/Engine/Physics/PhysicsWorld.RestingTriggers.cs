using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The resting index's first room, and what it goes back to when the world is emptied.</summary>
    private const int RestingStartRoom = 16;

    private readonly List<Collider> _movingTriggers = [];
    private RestingTrigger[] _resting = new RestingTrigger[RestingStartRoom];
    private float[] _restingKeys = new float[RestingStartRoom];
    private int[] _restingOrder = new int[RestingStartRoom];
    private int _restingOrderCount;
    private int _restingCount;
    private float _restingDepth;

    /// <summary>
    /// Orders the shapes of the triggers that did not move by their boxes' near end along z. Only what moved can
    /// enter or leave such a trigger, so each awake or moved shape then finds the resting triggers it reaches by a
    /// binary search: a level lies along z, so that is the volume or two of its own stretch, and nothing is sorted
    /// or queried per awake shape. There are few triggers (a volume per segment), so this costs little every pass.
    /// The triggers that moved go to <see cref="_movingTriggers"/>, for a query of their own.
    /// </summary>
    private void IndexRestingTriggers()
    {
        _restingCount = 0;
        _restingDepth = 0f;
        for (var t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            if (!IsResting(trigger))
            {
                _movingTriggers.Add(trigger);
                continue;
            }

            for (var s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                var box = shape.WorldBoundingBox;
                if (_restingCount == _resting.Length)
                {
                    Array.Resize(ref _resting, _restingCount * 2);
                    Array.Resize(ref _restingKeys, _restingCount * 2);
                    Array.Resize(ref _restingOrder, _restingCount * 2);
                }

                var aligned = AxisAlignedBox(shape, out var exact);
                _resting[_restingCount++] = new RestingTrigger(trigger, shape, box, aligned ? exact : null);
                _restingDepth = MathF.Max(_restingDepth, box.Max.Z - box.Min.Z);
            }
        }

        OrderResting();
    }

    /// <summary>
    /// The order of the last pass usually still holds (the volumes stay put), so it is only checked; a sort of the
    /// positions runs when it no longer does.
    /// </summary>
    private void OrderResting()
    {
        var sorted = _restingOrderCount == _restingCount;
        for (var i = 0; i < _restingCount; i++)
        {
            var key = sorted ? _resting[_restingOrder[i]].Box.Min.Z : 0f;
            sorted &= i == 0 || key >= _restingKeys[i - 1];
            _restingKeys[i] = key;
        }

        _restingOrderCount = _restingCount;
        if (sorted)
            return;
        for (var i = 0; i < _restingCount; i++)
        {
            _restingOrder[i] = i;
            _restingKeys[i] = _resting[i].Box.Min.Z;
        }

        Array.Sort(_restingKeys, _restingOrder, 0, _restingCount);
    }

    /// <summary>Tests the shapes of every awake body and of every collider moved in this step against the resting triggers they reach.</summary>
    private void MeetRestingTriggers(long pass)
    {
        var active = _jitter.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            // An awake body's colliders are not resting.
            var shapes = active[i].Shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                if (ShapeOwner.Of(shapes[s], out var shape) is { } other)
                    MeetRestingTriggers(shape, other, shape.WorldBoundingBox, pass);
            }
        }

        for (var i = 0; i < _moved.Count; i++)
        {
            // A rebuilt mesh brings hundreds of triangles: its box as a whole rules them all out for most triggers.
            var shapes = _moved[i].Shapes;
            if (shapes.Count > 1 && !ReachesRestingTrigger(MergedBox(shapes)))
                continue;
            for (var s = 0; s < shapes.Count; s++)
                MeetRestingTriggers(shapes[s], _moved[i], shapes[s].WorldBoundingBox, pass);
        }
    }

    private void MeetRestingTriggers(RigidBodyShape candidate, Collider other, in JBoundingBox box, long pass)
    {
        for (var i = FirstRestingReaching(box); i < _restingCount && _restingKeys[i] <= box.Max.Z; i++)
        {
            ref readonly var resting = ref _resting[_restingOrder[i]];
            if (!JBoundingBox.Disjoint(resting.Box, box) && CanPair(resting.Trigger, other))
                Consider(resting.Trigger, resting.Shape, candidate, other, resting.Exact, pass);
        }
    }

    private bool ReachesRestingTrigger(in JBoundingBox box)
    {
        for (var i = FirstRestingReaching(box); i < _restingCount && _restingKeys[i] <= box.Max.Z; i++)
        {
            if (!JBoundingBox.Disjoint(_resting[_restingOrder[i]].Box, box))
                return true;
        }

        return false;
    }

    /// <summary>Every resting trigger that can reach the box starts no nearer than the deepest one's depth before it.</summary>
    private int FirstRestingReaching(in JBoundingBox box)
    {
        var key = box.Min.Z - _restingDepth;
        int low = 0, high = _restingCount;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (_restingKeys[mid] < key)
                low = mid + 1;
            else
                high = mid;
        }

        return low;
    }

    private static JBoundingBox MergedBox(List<RigidBodyShape> shapes)
    {
        var box = shapes[0].WorldBoundingBox;
        for (var s = 1; s < shapes.Count; s++)
            box = JBoundingBox.CreateMerged(box, shapes[s].WorldBoundingBox);
        return box;
    }

    /// <summary>Drops the index's references, so shapes of removed triggers are not kept alive until the next pass.</summary>
    private void ClearRestingIndex()
    {
        Array.Clear(_resting, 0, _restingCount);
        _restingCount = 0;
    }

    /// <summary>Gives back the room the index grew to, and forgets the last order (nothing is left to order).</summary>
    private void ShrinkRestingIndex()
    {
        _resting = new RestingTrigger[RestingStartRoom];
        _restingKeys = new float[RestingStartRoom];
        _restingOrder = new int[RestingStartRoom];
        _restingOrderCount = 0;
    }

    /// <summary>A trigger shape at rest, with its world box and, for an unrotated box, that box exactly.</summary>
    private readonly record struct RestingTrigger(Collider Trigger, RigidBodyShape Shape, JBoundingBox Box, JBoundingBox? Exact);
}
