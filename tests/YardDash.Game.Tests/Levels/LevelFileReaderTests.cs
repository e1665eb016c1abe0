/*
 * Checks how a level file's JSON becomes a level or a single error message. Most tests take the
 * valid level from LevelJson, swap one part, write it to a temporary folder and hand the path to
 * LevelFileReader; one parses text without a file. Two tables feed the theories: Malformed holds
 * JSON that parses but breaks a rule for levels, BrokenJson holds text the JSON parser rejects.
 * Messages are compared in full, so a change to the reader's wording, or to which check comes
 * first, needs the matching rows changed too.
 */
using Engine.Mathematics;
using YardDash.Game.Levels;
using YardDash.Game.Model;

namespace YardDash.Game.Tests.Levels;

public sealed class LevelFileReaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own folder
    /// and the many files named Level_Pond.json do not overwrite one another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("yarddash-levels-").FullName;

    /// <summary>
    /// The default name is part of the expected results: messages begin with Level_Pond.json and
    /// the level's name comes out as Pond, so another default would break the table of malformed
    /// files.
    /// </summary>
    private string Write(string json, string fileName = "Level_Pond.json")
    {
        var path = Path.Combine(_folder, fileName);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void AValidFile_GivesTheLevelItDescribes()
    {
        var level = LevelFileReader.Read(Write(LevelJson.Level()));

        // The JSON has no name field; Pond is what remains of Level_Pond.json without the Level_
        // prefix and the extension.
        Assert.Equal("Pond", level.Name);
        Assert.Equal("Level_Pond.json", level.FileName);
        // The tools keep the order of the JSON list, which matters because both characters start
        // holding the first one.
        Assert.Equal([ToolTypes.LeafBlower, ToolTypes.WaterTank, ToolTypes.Scythe], level.RequiredTools);
        Assert.Equal(ToolTypes.LeafBlower, level.FirstToolToUse);
        Assert.Equal(new LevelSky(Color.FromHex("#3A8EE6"), Color.FromHex("#BFE6FF")), level.Sky);
        Assert.Equal(4711, level.DecorationSeed);
        // Segments are compared by value and in lane order. An entry with neither obstacle nor
        // size becomes a segment with a length alone, as the 2 and 3 metre stretches do.
        Assert.Equal(
            [
                new LevelSegment(4, new LevelObstacle(ObstacleKind.Leaves, ObstacleSize.Small)),
                new LevelSegment(2),
                new LevelSegment(5, new LevelObstacle(ObstacleKind.Mud, ObstacleSize.Large)),
                new LevelSegment(4, new LevelObstacle(ObstacleKind.Grass, ObstacleSize.Medium)),
                new LevelSegment(3),
            ],
            level.PlayerLane.Segments);
        // 4 + 2 + 5 + 4 + 3 = 18 for the player and 4 + 2.5 + 5 + 4 + 2.5 = 18 for the bot. The
        // lanes may split the way differently, but a file whose sums differ is rejected.
        Assert.Equal(18f, level.PlayerLane.TotalLength);
        Assert.Equal(18f, level.BotLane.TotalLength);
        Assert.Equal(3, level.BotLane.ObstacleCount);
        // The bot's lane ends in a plain segment, so Last gives the grass before it: small,
        // against medium in the player's lane, one step apart and therefore allowed.
        Assert.Equal(ObstacleSize.Small, level.BotLane.Obstacles.Last().Size);
    }

    [Fact]
    public void CommentsAreAllowed()
    {
        // One comment stands before the root object and one directly before a value. Seed 12
        // differs from the default 4711, so the result shows that the value behind the comment was
        // read.
        var json = "// the first pond\n" + LevelJson.Level(seed: "/* any */ 12");

        Assert.Equal(12, LevelFileReader.Read(Write(json)).DecorationSeed);
    }

    /// <summary>
    /// Many rows break more than the rule they name: a player lane cut down to one 4 metre segment
    /// no longer matches the bot's 18 metres or its three obstacles either. The single message
    /// expected therefore also fixes the order of the checks, with faults inside a segment reported
    /// before the lanes are compared. Indices in paths count from 0 and include plain segments,
    /// while 'obstacle number 2' counts obstacles from 1; both lead to the mud at lanes.player[2].
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        // what is wrong, the file's JSON, the one error it gives
        {
            "unknown obstacle kind",
            LevelJson.Level(player: """[{"length": 4, "obstacle": "leaves", "size": "small"}, {"length": 2}, {"length": 4, "obstacle": "snow", "size": "small"}]"""),
            "Level_Pond.json: lanes.player[2].obstacle: 'snow' is not one of leaves, mud, grass"
        },
        {
            "kinds are matched exactly",
            LevelJson.Level(player: """[{"length": 4, "obstacle": "Leaves", "size": "small"}]"""),
            "Level_Pond.json: lanes.player[0].obstacle: 'Leaves' is not one of leaves, mud, grass"
        },
        {
            "first player segment is plain",
            LevelJson.Level(player: """[{"length": 2}, {"length": 4, "obstacle": "leaves", "size": "small"}, {"length": 5, "obstacle": "mud", "size": "large"}, {"length": 4, "obstacle": "grass", "size": "medium"}, {"length": 3}]"""),
            "Level_Pond.json: lanes.player[0]: is a plain segment; the first player segment must be an obstacle segment"
        },
        {
            "unknown required tool",
            LevelJson.Level(tools: """["LeafBlower", "Rake"]"""),
            "Level_Pond.json: requiredTools[1]: 'Rake' is not one of LeafBlower, Scythe, WaterTank"
        },
        {
            "required tool given as a number",
            LevelJson.Level(tools: """[0, 1, 2]"""),
            "Level_Pond.json: requiredTools[0]: expected one of LeafBlower, Scythe, WaterTank, found the number 0"
        },
        {
            "required tool listed twice",
            LevelJson.Level(tools: """["LeafBlower", "WaterTank", "Scythe", "WaterTank"]"""),
            "Level_Pond.json: requiredTools[3]: 'WaterTank' is already listed at requiredTools[1]"
        },
        {
            "no required tools",
            LevelJson.Level(tools: "[]"),
            "Level_Pond.json: requiredTools: is empty; expected at least one of LeafBlower, Scythe, WaterTank"
        },
        {
            "a counter tool is missing",
            LevelJson.Level(tools: """["LeafBlower", "Scythe"]"""),
            "Level_Pond.json: requiredTools: does not include WaterTank, which the mud at lanes.player[2] needs"
        },
        {
            "the first tool is not the first obstacle's",
            LevelJson.Level(tools: """["Scythe", "WaterTank", "LeafBlower"]"""),
            "Level_Pond.json: requiredTools[0]: 'Scythe' must be LeafBlower, the counter tool of the first player obstacle (leaves): both characters start holding the first required tool"
        },
        {
            "missing field",
            LevelJson.Level(player: """[{"obstacle": "leaves", "size": "small"}]"""),
            "Level_Pond.json: lanes.player[0].length: missing; expected a length in metres"
        },
        {
            "missing size",
            LevelJson.Level(bot: """[{"length": 4, "obstacle": "leaves"}]"""),
            "Level_Pond.json: lanes.bot[0].size: missing; expected the obstacle's size, one of small, medium, large"
        },
        {
            "missing lanes",
            """{"requiredTools": ["LeafBlower"], "sky": {"top": "#000000", "horizon": "#FFFFFF"}, "decorationSeed": 1}""",
            "Level_Pond.json: lanes: missing; expected the lanes: {\"player\": [...], \"bot\": [...]}"
        },
        {
            "missing bot lane",
            LevelJson.Level().Replace(", \"bot\": " + LevelJson.Bot, string.Empty, StringComparison.Ordinal),
            "Level_Pond.json: lanes.bot: missing; expected the bot's segments"
        },
        {
            "misspelt field",
            LevelJson.Level(player: """[{"lenght": 4, "obstacle": "leaves", "size": "small"}]"""),
            "Level_Pond.json: lanes.player[0].lenght: is not a field here; expected one of length, obstacle, size"
        },
        {
            "zero length",
            LevelJson.Level(player: """[{"length": 4, "obstacle": "leaves", "size": "small"}, {"length": 0}]"""),
            "Level_Pond.json: lanes.player[1].length: 0 is not a length; expected more than 0 metres"
        },
        {
            "negative length",
            LevelJson.Level(bot: """[{"length": 4, "obstacle": "leaves", "size": "small"}, {"length": -2.5}]"""),
            "Level_Pond.json: lanes.bot[1].length: -2.5 is not a length; expected more than 0 metres"
        },
        {
            "length beyond any number",
            LevelJson.Level(player: """[{"length": 1e400, "obstacle": "leaves", "size": "small"}]"""),
            "Level_Pond.json: lanes.player[0].length: 1e400 is out of range; expected a length in metres"
        },
        {
            "length as text",
            LevelJson.Level(player: """[{"length": "4", "obstacle": "leaves", "size": "small"}]"""),
            "Level_Pond.json: lanes.player[0].length: expected a length in metres, found the text '4'"
        },
        {
            "overlong segment",
            LevelJson.Level(player: """[{"length": 4, "obstacle": "leaves", "size": "small"}, {"length": 500}]"""),
            "Level_Pond.json: lanes.player[1].length: 500 is too long; expected at most 50 metres (split the stretch into several segments)"
        },
        {
            "obstacle segment too short for its size",
            LevelJson.Level(player: """[{"length": 4.5, "obstacle": "leaves", "size": "large"}]"""),
            "Level_Pond.json: lanes.player[0].length: 4.5 is too short for a large obstacle; expected at least 5 metres"
        },
        {
            "size out of range",
            LevelJson.Level(player: """[{"length": 4, "obstacle": "leaves", "size": "huge"}]"""),
            "Level_Pond.json: lanes.player[0].size: 'huge' is not one of small, medium, large"
        },
        {
            "size as a number",
            LevelJson.Level(player: """[{"length": 4, "obstacle": "leaves", "size": 2}]"""),
            "Level_Pond.json: lanes.player[0].size: expected one of small, medium, large, found the number 2"
        },
        {
            "plain segment with a size",
            LevelJson.Level(player: """[{"length": 4, "obstacle": "leaves", "size": "small"}, {"length": 2, "size": "small"}]"""),
            "Level_Pond.json: lanes.player[1].size: a plain segment has no size; add an obstacle (leaves, mud, grass) or remove the size"
        },
        {
            "empty lane",
            LevelJson.Level(bot: "[]"),
            "Level_Pond.json: lanes.bot: is empty; expected at least one segment"
        },
        {
            "lane not a list",
            LevelJson.Level(player: """{"length": 4}"""),
            "Level_Pond.json: lanes.player: expected a list of segments, found an object"
        },
        {
            "segment not an object",
            LevelJson.Level(player: "[4]"),
            "Level_Pond.json: lanes.player[0]: expected a segment: {\"length\": metres} or {\"length\": metres, \"obstacle\": kind, \"size\": size}, found the number 4"
        },
        {
            "lanes of different lengths",
            LevelJson.Level(bot: LevelJson.Bot.Replace("{\"length\": 2.5}\n", "{\"length\": 3.5}\n", StringComparison.Ordinal)),
            "Level_Pond.json: lanes.bot: is 19 metres long but the player lane is 18; both lanes end at one finish line, so their lengths must match"
        },
        {
            "obstacles in another order",
            LevelJson.Level(bot: """[{"length": 4, "obstacle": "leaves", "size": "small"}, {"length": 2}, {"length": 4, "obstacle": "grass", "size": "small"}, {"length": 5, "obstacle": "mud", "size": "large"}, {"length": 3}]"""),
            "Level_Pond.json: lanes.bot[2].obstacle: 'grass' differs from the player lane's obstacle number 2, 'mud' at lanes.player[2]; both lanes carry the same obstacles in the same order"
        },
        {
            "an obstacle fewer",
            LevelJson.Level(bot: """[{"length": 4, "obstacle": "leaves", "size": "small"}, {"length": 2}, {"length": 5, "obstacle": "mud", "size": "large"}, {"length": 7}]"""),
            "Level_Pond.json: lanes.bot: has 2 obstacles but the player lane has 3; both lanes carry the same obstacles in the same order"
        },
        {
            "sizes two steps apart",
            LevelJson.Level(bot: """[{"length": 4, "obstacle": "leaves", "size": "small"}, {"length": 2}, {"length": 5, "obstacle": "mud", "size": "small"}, {"length": 4, "obstacle": "grass", "size": "medium"}, {"length": 3}]"""),
            "Level_Pond.json: lanes.bot[2].size: 'small' is more than one size from 'large' at lanes.player[2]; an obstacle's sizes in the two lanes differ by at most one step"
        },
        {
            "bad sky colour",
            LevelJson.Level(sky: """{"top": "#12345", "horizon": "#FFFFFF"}"""),
            "Level_Pond.json: sky.top: '#12345' is not a colour; expected \"#RRGGBB\""
        },
        {
            "missing horizon",
            LevelJson.Level(sky: """{"top": "#123456"}"""),
            "Level_Pond.json: sky.horizon: missing; expected the colour at the horizon, \"#RRGGBB\""
        },
        {
            "fractional seed",
            LevelJson.Level(seed: "1.5"),
            "Level_Pond.json: decorationSeed: expected a whole number from -2147483648 to 2147483647, found the number 1.5"
        },
        {
            "seed out of range",
            LevelJson.Level(seed: "4294967296"),
            "Level_Pond.json: decorationSeed: expected a whole number from -2147483648 to 2147483647, found the number 4294967296"
        },
        {
            "unknown top-level field",
            LevelJson.Level().Replace("\"decorationSeed\"", "\"seed\"", StringComparison.Ordinal),
            "Level_Pond.json: seed: is not a field here; expected one of requiredTools, sky, decorationSeed, lanes"
        },
        {
            "field given twice",
            LevelJson.Level(sky: """{"top": "#123456", "horizon": "#FFFFFF", "top": "#000000"}"""),
            "Level_Pond.json: sky.top: is given twice; expected it once"
        },
        {
            "root not an object",
            "[1, 2]",
            "Level_Pond.json: $: expected a level object, found an array"
        },
    };

    /// <summary>
    /// Rows that compare the lanes keep the rest in order so that the intended check is reached:
    /// with an obstacle fewer, the bot still has 4 + 2 + 5 + 7 = 18 metres. The row for different
    /// lengths changes the last 2.5 alone, since the first is followed by a comma and does not
    /// match the replaced text; that gives 19 against 18.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void AFileThatDoesNotPass_FailsWithOneErrorNamingFilePathAndExpectation(string problem, string json, string expected)
    {
        var result = LevelFileReader.TryRead(Write(json));

        // The problem text has no part in the check; as the assertion's message it says which rule
        // was let through if a bad file is accepted.
        Assert.False(result.Succeeded, problem);
        Assert.Equal(expected, result.Error);
        // Reads the file that Write left in the folder a second time. Read must throw with the
        // same text that TryRead returned, so callers of either see one message.
        var thrown = Assert.Throws<LevelFileException>(() => LevelFileReader.Read(Path.Combine(_folder, "Level_Pond.json")));
        Assert.Equal(expected, thrown.Message);
    }

    public static TheoryData<string, string> BrokenJson => new()
    {
        // the file's text, the one error it gives
        { "{\n  \"requiredTools\": [\"LeafBlower\"]\n  \"sky\": {}\n}", "Level_Pond.json: line 3, position 3: malformed JSON: '\"' is invalid after a value. Expected either ',', '}', or ']'." },
        { "{\n  \"decorationSeed\": 1,\n}", "Level_Pond.json: line 3, position 1: malformed JSON: The JSON object contains a trailing comma at the end which is not supported in this mode. Change the reader options." },
        { "", "Level_Pond.json: line 1, position 1: malformed JSON: The input does not contain any JSON tokens. Expected the input to start with a valid JSON token, when isFinalBlock is true." },
    };

    [Theory]
    [MemberData(nameof(BrokenJson))]
    public void MalformedJson_FailsWithItsLineAndPosition(string json, string expected)
    {
        var result = LevelFileReader.TryRead(Write(json));

        Assert.Equal(expected, result.Error);
    }

    [Fact]
    public void AMissingFile_FailsNamingTheFileAndFolder()
    {
        // The folder exists but nothing was written to it, so the file is what is missing. That
        // comes back as a failed result, not as an exception from the file system.
        var result = LevelFileReader.TryRead(Path.Combine(_folder, "Level_Nowhere.json"));

        Assert.Equal("Level_Nowhere.json: does not exist in " + _folder, result.Error);
    }

    [Fact]
    public void JsonNotOnDisk_IsCheckedTheSameWay()
    {
        // TryParse needs no file on disk; the name it is given serves for the messages and for the
        // level's name. The value true is valid JSON, so the parser accepts it and the check of
        // the seed's type turns it down.
        var result = LevelFileReader.TryParse(LevelJson.Level(seed: "true"), "Level_Garden.json");

        Assert.Equal("Level_Garden.json: decorationSeed: expected a whole number from -2147483648 to 2147483647, found true", result.Error);
        Assert.Equal("Garden", LevelFileReader.TryParse(LevelJson.Level(), "Level_Garden.json").GetValueOrThrow().Name);
    }

    /// <summary>
    /// xUnit calls this after each test case. The delete is recursive because a folder that still
    /// holds a written level could not be removed otherwise.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
