/*
 * Checks that a new layer table knows the engine's own names, gives -1 for others, and accepts
 * names set by the game.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class LayersTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI", 5)]
    [InlineData("Ground", -1)]
    [InlineData("Leaf", -1)]
    public void ANewWorld_KnowsOnlyTheEnginesOwnLayers(string name, int layer)
    {
        Assert.Equal(layer, new Layers().NameToLayer(name));
    }

    [Fact]
    public void ALayerTheGameNames_IsFoundByNameAndMask()
    {
        var layers = new Layers();

        layers.SetName(8, "Ground");

        Assert.Equal((8, "Ground"), (layers.NameToLayer("Ground"), layers.LayerToName(8)));
        // Bits 8 and 5 give 256 + 32 = 288; the unknown name adds no bit and does not throw.
        Assert.Equal(1 << 8 | 1 << 5, layers.GetMask("Ground", "UI", "Unnamed"));
    }
}
