using Engine.Core;

namespace Engine.Physics;

/// <summary>Layer masks from the current world's layer names.</summary>
public static class LayerMask
{
    private static Layers Layers => (World.Current ?? throw new InvalidOperationException("No world exists; create a World (or a host) first.")).Layers;

    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>The mask of one named layer (0 when the name is unknown); allocates nothing, so it suits every step.</summary>
    public static int GetMask(string name)
    {
        var layer = Layers.NameToLayer(name);
        return layer < 0 ? 0 : 1 << layer;
    }

    public static int GetMask(string first, string second) => GetMask(first) | GetMask(second);

    public static int GetMask(params string[] names) => Layers.GetMask(names);
}
