using Engine.Core;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Composition.Levels;

/// <summary>
/// The layer rules of the race. Loose pieces (leaves, grass blades) sit on "Leaf": they rest on the ground and on
/// each other but pass through the racers and the solid parts of their own obstacle, which overlap them from the
/// start, so a pile does not burst apart before it is blown and a racer never stumbles on a blade.
/// </summary>
public static class RaceLayers
{
    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var leaf = world.Layers.NameToLayer(LeafyObstacle.LeafLayer);
        var solid = world.Layers.NameToLayer(LeafyObstacle.DefaultLayer);
        if (leaf < 0 || solid < 0)
            throw new InvalidOperationException("The race needs the layers \"Leaf\" and \"Default\"; compose the world with GameApp first.");
        Engine.Physics.PhysicsWorld.For(world).LayerMatrix.IgnoreLayerCollision(leaf, solid);
    }
}
