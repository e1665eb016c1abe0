using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// One triangle of a mesh collider. It reads its corners from the collider's vertex buffer, so when a mesh is
/// edited without changing its triangles the collider rewrites that buffer and refreshes only the triangles that
/// moved, instead of replacing every shape and its broad-phase entry. Rays hit its front face only.
/// </summary>
internal sealed class ColliderTriangleShape : RigidBodyShape, IColliderShape
{
    /// <summary>Bounding boxes are this much larger on every side, so a flat triangle still has a volume.</summary>
    private const float Margin = 0.01f;

    private readonly JVector[] _vertices;

    public ColliderTriangleShape(Collider collider, JVector[] vertices, int a, int b, int c)
    {
        Collider = collider;
        _vertices = vertices;
        A = a;
        B = b;
        C = c;
        UpdateWorldBoundingBox();
    }

    public Collider Collider { get; private set; }

    public void Release() => Collider = null!;

    public int A { get; }

    public int B { get; }

    public int C { get; }

    /// <summary>True when the corners span no area (within the tolerance the physics library uses).</summary>
    public static bool IsDegenerate(in JVector a, in JVector b, in JVector c) => ((b - a) % (c - a)).LengthSquared() < 1e-12f;

    public bool Touches(ReadOnlySpan<bool> moved) => moved[A] || moved[B] || moved[C];

    /// <summary>The corners in world space, at the carrying body's pose.</summary>
    public void GetWorldVertices(out JVector a, out JVector b, out JVector c)
    {
        a = _vertices[A];
        b = _vertices[B];
        c = _vertices[C];
        if (RigidBody is not { } body)
            return;
        var orientation = body.Orientation;
        var position = body.Position;
        a = JVector.Transform(a, orientation) + position;
        b = JVector.Transform(b, orientation) + position;
        c = JVector.Transform(c, orientation) + position;
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
        throw new NotSupportedException("A mesh triangle has no volume; mesh colliders sit on static bodies only.");

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var a = JVector.Transform(_vertices[A], orientation);
        var b = JVector.Transform(_vertices[B], orientation);
        var c = JVector.Transform(_vertices[C], orientation);
        box = JBoundingBox.SmallBox;
        JBoundingBox.AddPointInPlace(ref box, a);
        JBoundingBox.AddPointInPlace(ref box, b);
        JBoundingBox.AddPointInPlace(ref box, c);
        var margin = new JVector(Margin);
        box.Min += position - margin;
        box.Max += position + margin;
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var triangle = new JTriangle(_vertices[A], _vertices[B], _vertices[C]);
        if (triangle.RayIntersect(origin, direction, JTriangle.CullMode.BackFacing, out normal, out lambda) && lambda >= 0f)
            return true;
        normal = JVector.Zero;
        lambda = float.MaxValue;
        return false;
    }

    public override void GetCenter(out JVector point) => point = (1f / 3f) * (_vertices[A] + _vertices[B] + _vertices[C]);

    public override void SupportMap(in JVector direction, out JVector result)
    {
        ref readonly var a = ref _vertices[A];
        ref readonly var b = ref _vertices[B];
        ref readonly var c = ref _vertices[C];
        var best = JVector.Dot(a, direction);
        result = a;
        var dot = JVector.Dot(b, direction);
        if (dot > best)
        {
            best = dot;
            result = b;
        }

        if (JVector.Dot(c, direction) > best)
            result = c;
    }
}
