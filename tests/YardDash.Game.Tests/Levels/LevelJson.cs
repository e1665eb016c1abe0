/*
 * Joins parts of JSON text into a level file without checking them, so a caller can put broken
 * JSON in any place and keep the constants for the rest.
 */
namespace YardDash.Game.Tests.Levels;

/// <summary>A small valid level as JSON text, any part of which a test replaces with its own JSON.</summary>
internal static class LevelJson
{
    public const string Tools = """["LeafBlower", "WaterTank", "Scythe"]""";
    public const string Sky = """{"top": "#3A8EE6", "horizon": "#BFE6FF"}""";
    public const string Seed = "4711";

    public const string Player = """
        [
          {"length": 4, "obstacle": "leaves", "size": "small"},
          {"length": 2},
          {"length": 5, "obstacle": "mud", "size": "large"},
          {"length": 4, "obstacle": "grass", "size": "medium"},
          {"length": 3}
        ]
        """;

    /// <summary>
    /// Adds up to 18 metres like the player's lane, with the same obstacles in the same order and
    /// sizes at most one step apart. A change to either lane must keep all three.
    /// </summary>
    public const string Bot = """
        [
          {"length": 4, "obstacle": "leaves", "size": "medium"},
          {"length": 2.5},
          {"length": 5, "obstacle": "mud", "size": "large"},
          {"length": 4, "obstacle": "grass", "size": "small"},
          {"length": 2.5}
        ]
        """;

    public static string Level(string tools = Tools, string sky = Sky, string seed = Seed, string player = Player, string bot = Bot) =>
        "{\n"
        + "  \"requiredTools\": " + tools + ",\n"
        + "  \"sky\": " + sky + ",\n"
        + "  \"decorationSeed\": " + seed + ",\n"
        + "  \"lanes\": {\"player\": " + player + ", \"bot\": " + bot + "}\n"
        + "}\n";
}
