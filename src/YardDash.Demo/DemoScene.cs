using Engine.Core;
using Engine.Rendering;

namespace YardDash.Demo;

/// <summary>
/// A small back yard that shows what the engine draws: two sand lanes with a divider on the grass, a leaf pile,
/// a mud heap and tall grass ahead, trees, a blue runner and a red one with blob shadows, a white ball in the
/// sun, a following camera, the sky, and a UI panel with rich text and a button.
/// </summary>
public sealed class DemoScene
{
    public const float ProbeRadius = 0.9f;
    private readonly World _world;

    internal DemoScene(World world) => _world = world;

    public required Camera Camera { get; init; }

    public required DemoRunner Player { get; init; }

    public required DemoRunner Bot { get; init; }

    /// <summary>A ball lit from the left: its left half must render brighter than its right.</summary>
    public required Transform Probe { get; init; }

    public required DemoUiParts Ui { get; init; }

    /// <summary>Number of enabled mesh renderers in the world.</summary>
    public int RendererCount => RenderRegistry.For(_world).Renderers.Length;

    public static DemoScene Build(World world, DemoOptions? options = null)
    {
        world.MakeCurrent();
        return new DemoSceneBuilder(world).Build(options ?? new DemoOptions());
    }
}
