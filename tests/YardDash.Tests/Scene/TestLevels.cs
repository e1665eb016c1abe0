using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using YardDash.Art;
using YardDash.Composition.Scene;
using YardDash.Composition.Scene.StandIn;
using YardDash.Game.Flow;
using YardDash.Game.Levels;
using YardDash.Game.Model;
using YardDash.Game.Race.Level;

namespace YardDash.Tests.Scene;

/// <summary>
/// Two small levels built from the real race parts, whose winner is settled by their layout: in "Win" the bot
/// must switch to the water tank and sink a mud heap while the player, already holding the blower, clears leaves;
/// in "Lose" both lanes are alike but the bot starts <see cref="BotLead"/> ahead. A catalog folder lists them in the order a test asks.
/// </summary>
public static class TestLevels
{
    public const string Win = "Win";
    public const string Lose = "Lose";

    public const float BotLead = 1.5f;

    private static readonly ToolTypes[] Tools = [ToolTypes.LeafBlower, ToolTypes.WaterTank, ToolTypes.Scythe];

    public static LevelFile File(string name)
    {
        var leaves = new LevelSegment(3f, new LevelObstacle(ObstacleKind.Leaves, ObstacleSize.Small));
        var mud = new LevelSegment(3f, new LevelObstacle(ObstacleKind.Mud, ObstacleSize.Small));
        var plain = new LevelSegment(3f);
        var bot = name == Win ? new LevelLane([mud, plain]) : new LevelLane([leaves, plain]);
        return new LevelFile(name, new LevelLane([leaves, plain]), bot, Tools, new LevelSky(Color.FromHex("#3A8EE6"), Color.FromHex("#BFE6FF")), 1);
    }

    /// <summary>Scene content that registers the test levels under the names the catalog lists.</summary>
    public static GameSceneContent Content { get; } = new(Register, StandInLevelContent.ToolData, StandInLevelContent.AttachCameraRig);

    /// <summary>A level folder with the list in this order; each file is a valid copy of a shipped level, since the templates are built in code.</summary>
    public static LevelCatalog Catalog(string folder, params string[] order)
    {
        Directory.CreateDirectory(folder);
        System.IO.File.WriteAllText(Path.Combine(folder, LevelCatalog.ListFileName), "{\"levels\": [" + string.Join(", ", order.Select(n => "\"" + n + "\"")) + "]}");
        var shipped = System.IO.File.ReadAllText(Path.Combine(LevelCatalog.DefaultFolder, "Level_Pond.json"));
        foreach (var name in order.Distinct())
            System.IO.File.WriteAllText(Path.Combine(folder, LevelFileReader.FileNameOf(name)), shipped);
        return LevelCatalog.Load(folder);
    }

    private static void Register(World world, ArtKit art, LevelCatalog catalog)
    {
        var builder = new StandInLevelBuilder(art);
        foreach (var name in catalog.Levels.Distinct())
            world.Resources.Register(InGameController.LevelPathPrefix + name, new Template("Level_" + name, root =>
            {
                builder.Build(root, File(name));
                if (name == Lose)
                    root.GetComponent<LevelBehaviour>()!.BotSpawnPoint!.Position += new Vector3(0f, 0f, BotLead);
            }));
    }
}
