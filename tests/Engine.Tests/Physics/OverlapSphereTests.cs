/*
 * Checks sphere overlap queries against one fixed scene of colliders around the origin. The
 * constructor builds that scene anew for each test case, since xUnit creates an instance per case,
 * and both tests query it without stepping the host first. Names are sorted before they are
 * compared, so no order of results is relied on.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class OverlapSphereTests : IDisposable
{
    private readonly HeadlessHost _host = PhysicsScene.Host();

    public OverlapSphereTests()
    {
        // Leaves at 0.5, 0.9 and 1.5 from the centre; a box whose face is 0.95 away; one leaf on "Ground".
        PhysicsScene.Ball(new Vector3(0.5f, 0, 0), radius: 0.05f, gravity: false, layer: "Leaf", name: "Near");
        PhysicsScene.Ball(new Vector3(0, 0.9f, 0), radius: 0.05f, gravity: false, layer: "Leaf", name: "Edge");
        PhysicsScene.Ball(new Vector3(0, 0, 1.5f), radius: 0.05f, gravity: false, layer: "Leaf", name: "Far");
        PhysicsScene.Box(new Vector3(-1.45f, 0, 0), Vector3.One, name: "Box");
        // Its surface starts 0.25 from the centre, inside even the smallest radius of 0.3, so only
        // the layer mask keeps it out of the first test.
        PhysicsScene.Ball(new Vector3(0, -0.3f, 0), radius: 0.05f, gravity: false, layer: "Ground", name: "OtherLayer");
        PhysicsScene.Box(new Vector3(0, 0, -0.5f), new Vector3(0.2f, 0.2f, 0.2f), trigger: true, name: "Volume");
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0.3f, "")]
    [InlineData(0.6f, "Near,Volume")]
    [InlineData(1.0f, "Box,Edge,Near,Volume")]
    [InlineData(1.6f, "Box,Edge,Far,Near,Volume")]
    public void FindsExactlyTheCollidersWithinTheRadius_OnTheGivenLayers(float radius, string expected)
    {
        // The nearest surface decides, not the centre: Volume's face at 0.4 and Near's at 0.45 lie
        // within 0.6, while Far reaches in to 1.45 and needs the 1.6 row.
        var found = Physics.OverlapSphere(Vector3.Zero, radius, LayerMask.GetMask("Leaf", "Default"));

        Assert.Equal(expected, string.Join(",", found.Select(c => c.Name).Order()));
    }

    [Fact]
    public void IgnoringTriggers_LeavesTriggerVolumesOut_AndTheListOverloadAppends()
    {
        var results = new List<Collider>();
        var count = Physics.OverlapSphere(Vector3.Zero, 1.0f, results, LayerMask.GetMask("Leaf", "Default"), QueryTriggerInteraction.Ignore);
        // Three solid colliders from the first call and OtherLayer from this one make 4; a list
        // cleared on entry would hold only the last.
        count += Physics.OverlapSphere(Vector3.Zero, 0.4f, results, LayerMask.GetMask("Ground"));

        Assert.Equal(4, count);
        Assert.Equal("Box,Edge,Near,OtherLayer", string.Join(",", results.Select(c => c.Name).Order()));
    }
}
