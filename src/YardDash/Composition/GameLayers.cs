using Engine.Core;

namespace YardDash.Composition;

/// <summary>The game's physics layers: what the tools' ray casts and overlaps look for.</summary>
public static class GameLayers
{
    public const int Ground = 8;
    public const int Leaf = 9;
    public const string GroundName = "Ground";
    public const string LeafName = "Leaf";

    public static void Name(Layers layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        layers.SetName(Ground, GroundName);
        layers.SetName(Leaf, LeafName);
    }
}
