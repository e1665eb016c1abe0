using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Builds small physics fixtures in the current world.</summary>
internal static class PhysicsScene
{
    public const int GroundLayer = 8;
    public const int LeafLayer = 9;

    /// <summary>A headless world whose layers 8 and 9 are named "Ground" and "Leaf", as a racing game names them at start.</summary>
    public static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.World.Layers.SetName(GroundLayer, "Ground");
        host.World.Layers.SetName(LeafLayer, "Leaf");
        return host;
    }

    public static BoxCollider Box(Vector3 position, Vector3 size, string layer = "Default", bool trigger = false, string name = "Box")
    {
        var obj = new GameObject(name) { Layer = World.Current!.Layers.NameToLayer(layer) };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>The usual floor: a 40 × 1 × 40 box on "Ground" whose top is at y = 0.</summary>
    public static BoxCollider Ground() => Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Ground", name: "Ground");

    public static Rigidbody Ball(Vector3 position, float radius = 0.25f, float mass = 1f, bool gravity = true, string layer = "Default", string name = "Ball")
    {
        var obj = new GameObject(name) { Layer = World.Current!.Layers.NameToLayer(layer) };
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        return body;
    }

    public static CharacterMover Mover(Vector3 feet, string name = "Mover")
    {
        var obj = new GameObject(name);
        obj.Transform.Position = feet;
        var mover = obj.AddComponent<CharacterMover>();
        mover.Radius = 0.3f;
        mover.Height = 1.6f;
        mover.Center = new Vector3(0, 0.8f, 0);
        return mover;
    }
}
