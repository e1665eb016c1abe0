/*
 * Checks the transform tree: how world poses derive from parents, what reparenting keeps, sibling
 * order, path lookup and active state. Tests build small trees in the host's world, set local or
 * world values on one node and read derived values on another. Several read a pose, change an
 * ancestor and read again, so a stale derived value would show. Vectors are compared through Near,
 * because rotations by angles leave rounding errors.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Passes when the points are less than 0.0001 apart, a distance over all three axes together,
    /// not per component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPose_ComposesParentScaleRotationAndPosition()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = RotationMath.FromEulerDegrees(new Vector3(0, 90, 0));
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Forward of a parent turned 90° about Y points along +X.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void DerivedPoses_FollowAnAncestorChangedAfterTheyWereRead()
    {
        var grandparent = new GameObject("g").Transform;
        var parent = new GameObject("p").Transform;
        parent.SetParent(grandparent, worldPositionStays: false);
        parent.LocalPosition = new Vector3(0, 0, 1);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // These reads come before the ancestor changes, so anything the child keeps from them must
        // be renewed later.
        Near(Vector3.UnitZ, child.Forward);
        // The child sits at (0,0,2) without rotation, so the point's local form is (2,0,0) -
        // (0,0,2) = (2,0,-2).
        Near(new Vector3(2, 0, -2), child.InverseTransformPoint(new Vector3(2, 0, 0)));

        // The turn swings the child from (0,0,2) to (2,0,0), exactly onto the tested point, whose
        // local form becomes zero.
        grandparent.EulerAngles = new Vector3(0, 90, 0);

        Near(Vector3.UnitX, child.Forward);
        Near(Vector3.Zero, child.InverseTransformPoint(new Vector3(2, 0, 0)));
        Near(new Vector3(2, 0, 0), child.Position);

        // The default keeps the world pose, so the child must hold its place and direction when
        // the former grandparent turns back below.
        child.SetParent(null);
        grandparent.EulerAngles = Vector3.Zero;

        Near(Vector3.UnitX, child.Forward);
        Near(Vector3.Zero, child.InverseTransformPoint(new Vector3(2, 0, 0)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_KeepsTheWorldPoseOnlyWhenAsked(bool worldPositionStays)
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 1, -2);
        parent.EulerAngles = new Vector3(0, 45, 0);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(1, 2, 3);

        child.SetParent(parent, worldPositionStays);

        // With true the local values are recomputed to hold the world position; with false (1,2,3)
        // stays as it is and is now read relative to the parent.
        if (worldPositionStays)
            Near(new Vector3(1, 2, 3), child.Position);
        else
            Near(new Vector3(1, 2, 3), child.LocalPosition);
        Assert.Same(parent, child.Parent);
        Assert.DoesNotContain(child.GameObject, _host.World.ActiveScene.RootObjects);
    }

    [Fact]
    public void SiblingOrder_CanBeChangedAndFindWalksPaths()
    {
        var root = new GameObject("root").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var name in names)
            new GameObject(name).Transform.SetParent(root);

        // The order goes from a b c to c a b; moving index 1, which is a, to index 2 then gives c
        // b a.
        root.Find("c")!.SetAsFirstSibling();
        root.GetChild(1).SetSiblingIndex(2);
        var grandChild = new GameObject("g").Transform;
        grandChild.SetParent(root.Find("b")!);

        Assert.Equal(["c", "b", "a"], root.Children.Select(c => c.GameObject.Name));
        Assert.Same(grandChild, root.Find("b/g"));
        Assert.Null(root.Find("a/g"));
    }

    [Fact]
    public void ParentingUnderOwnDescendant_IsRefused()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // Making a the child of b would close a loop, and a walk up the parents would not end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void ActiveInHierarchy_FollowsAncestors()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        a.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        Assert.True(b.ActiveSelf);

        // Leaving the inactive parent is enough to make b active again: its own flag was true
        // throughout, and a is still inactive.
        b.Transform.SetParent(null);
        Assert.True(b.ActiveInHierarchy);
    }

    [Fact]
    public void EulerAngles_RoundTrip()
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(30, 60, 10);
        // Equal angles, not just an equal rotation, are expected; the X angle of 30 is well away
        // from 90, where the split into angles is ambiguous.
        Near(new Vector3(30, 60, 10), t.EulerAngles);
    }
}
