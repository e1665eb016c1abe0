using Engine.Core;
using YardDash.Art;
using YardDash.Game.Levels;
using YardDash.Game.Model;
using YardDash.Game.Race.Tools;

namespace YardDash.Composition.Levels;

/// <summary>
/// Registers the race's templates in a world's resources: one level template per name of the catalog under
/// "Levels/Level_" + name, read and checked on its first load, and the two racers it spawns. A level file that
/// does not validate throws its one-line <see cref="LevelFileException"/> at that load, every time it is asked for.
/// </summary>
public static class LevelContent
{
    public const string LevelPathPrefix = "Levels/Level_";
    public const string PlayerPath = "Characters/Player";
    public const string BotPath = "Characters/Bot";

    public static string LevelPath(string levelName) => LevelPathPrefix + levelName;

    public static void Register(World world, ArtKit art, LevelCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(catalog);
        RaceLayers.Apply(world);
        var racers = new RacerTemplates(art, ToolData(art));
        world.Resources.Register(PlayerPath, racers.Player);
        world.Resources.Register(BotPath, racers.Bot);
        var builder = new LevelBuilder(art, racers.Player, racers.Bot);
        foreach (var name in catalog.Levels)
            RegisterLevel(world.Resources, catalog, builder, name);
    }

    /// <summary>
    /// The game's three tools in tool-bar order (leaf blower, scythe, water tank; each id its kind's value), with the
    /// art's icon and button sprites. The tool components are never placed in a scene; they only tell kind and id.
    /// </summary>
    public static IReadOnlyList<ToolDataObject> ToolData(ArtKit art)
    {
        ArgumentNullException.ThrowIfNull(art);
        var active = art.Icons.ToolButton(active: true);
        var inactive = art.Icons.ToolButton(active: false);
        return Enum.GetValues<ToolTypes>().Select(kind => new ToolDataObject
        {
            Tool = kind switch
            {
                ToolTypes.LeafBlower => new LeafBlowerTool(),
                ToolTypes.WaterTank => new WaterTankTool(),
                _ => new ScytheTool(),
            },
            Icon = art.Icons.ToolIcon((ArtTool)kind),
            ActiveSprite = active,
            InActiveSprite = inactive,
        }).ToList();
    }

    // The registry forgets a lazy entry once its factory ran, so a failed read registers itself again: the same
    // broken level fails with the same line on every load, not with "no template".
    private static void RegisterLevel(ResourceRegistry resources, LevelCatalog catalog, LevelBuilder builder, string name)
    {
        var path = LevelPath(name);
        resources.Register(path, () =>
        {
            var read = catalog.TryReadLevel(name);
            if (!read.Succeeded)
            {
                RegisterLevel(resources, catalog, builder, name);
                throw new LevelFileException(read.Error);
            }

            var level = read.Value;
            return new Template(path, root => builder.Build(root, level));
        });
    }
}
