using Engine.Core;
using Engine.Rendering;
using YardDash.Art;
using YardDash.Game.Flow;
using YardDash.Game.Levels;
using YardDash.Game.Model;
using YardDash.Game.Race.Tools;

namespace YardDash.Composition.Scene.StandIn;

/// <summary>
/// Plain level content from the real race parts: every listed level as a template built from its file when it is
/// first loaded, the three tools' data with the art library's icons, and a camera that follows the player.
/// </summary>
public static class StandInLevelContent
{
    public static GameSceneContent Content { get; } = new(Register, ToolData, AttachCameraRig);

    public static void Register(World world, ArtKit art, LevelCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(catalog);
        var builder = new StandInLevelBuilder(art);
        foreach (var name in catalog.Levels)
            world.Resources.Register(InGameController.LevelPathPrefix + name, () => builder.Template(catalog.ReadLevel(name)));
    }

    public static IReadOnlyList<ToolDataObject> ToolData(ArtKit art)
    {
        ArgumentNullException.ThrowIfNull(art);
        var icons = art.Icons;
        ToolDataObject Data(Tool tool, ArtTool look) =>
            new() { Tool = tool, Icon = icons.ToolIcon(look), ActiveSprite = icons.ToolButton(true), InActiveSprite = icons.ToolButton(false) };
        return [Data(new LeafBlowerTool(), ArtTool.LeafBlower), Data(new ScytheTool(), ArtTool.Scythe), Data(new WaterTankTool(), ArtTool.WaterTank)];
    }

    public static void AttachCameraRig(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.GameObject.AddComponent<StandInCameraRig>();
    }
}
