using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Past this many awake and moved shapes, sorting them costs more than the resting triggers' tree queries.</summary>
    private const int AwakeIndexLimit = 4096;

    private float[] _awakeKeys = new float[64];
    private RigidBodyShape[] _awakeShapes = new RigidBodyShape[64];
    private int _awakeCount;
    private float _awakeDepth;

    /// <summary>
    /// Sorts the shapes of the awake bodies and of the colliders moved in this step by their boxes' near end along z,
    /// so a resting trigger finds the ones reaching into it by a binary search instead of testing them all or asking
    /// the tree (which also returns every resting leaf and mud triangle inside it). A level lies along z, so a
    /// segment's volume sees only the awake shapes of its own stretch. False when there are too many to sort.
    /// </summary>
    private bool IndexAwake()
    {
        _awakeCount = 0;
        _awakeDepth = 0f;
        var active = _jitter.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (!AddAwake(active[i].Shapes))
                return false;
        }

        for (var i = 0; i < _moved.Count; i++)
        {
            if (!AddAwake(_moved[i].Shapes))
                return false;
        }

        Array.Sort(_awakeKeys, _awakeShapes, 0, _awakeCount);
        return true;
    }

    private bool AddAwake<TShapes>(TShapes shapes)
        where TShapes : IReadOnlyList<RigidBodyShape>
    {
        if (_awakeCount + shapes.Count > AwakeIndexLimit)
            return false;
        if (_awakeCount + shapes.Count > _awakeKeys.Length)
        {
            var size = Math.Max(_awakeKeys.Length * 2, _awakeCount + shapes.Count);
            Array.Resize(ref _awakeKeys, size);
            Array.Resize(ref _awakeShapes, size);
        }

        for (var s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            var box = shape.WorldBoundingBox;
            _awakeKeys[_awakeCount] = box.Min.Z;
            _awakeShapes[_awakeCount++] = shape;
            _awakeDepth = MathF.Max(_awakeDepth, box.Max.Z - box.Min.Z);
        }

        return true;
    }

    /// <summary>The indexed shapes whose boxes touch <paramref name="box"/>, into the trigger candidates.</summary>
    private void GatherIndexed(in JBoundingBox box)
    {
        // Every shape that can reach the box starts no nearer than the deepest shape's depth before it.
        var from = LowerBound(box.Min.Z - _awakeDepth);
        for (var i = from; i < _awakeCount && _awakeKeys[i] <= box.Max.Z; i++)
        {
            var shape = _awakeShapes[i];
            if (!JBoundingBox.Disjoint(box, shape.WorldBoundingBox))
                _triggerCandidates.Add(shape);
        }
    }

    private int LowerBound(float key)
    {
        int low = 0, high = _awakeCount;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (_awakeKeys[mid] < key)
                low = mid + 1;
            else
                high = mid;
        }

        return low;
    }

    /// <summary>Drops the index's references, so shapes of removed bodies are not kept alive until the next pass.</summary>
    private void ClearAwakeIndex()
    {
        Array.Clear(_awakeShapes, 0, _awakeCount);
        _awakeCount = 0;
    }
}
