/*
 * Builds a LevelFile from the top down: Parse checks the root's field names, then hands the parts
 * with their paths to the Read methods, which use the JsonFields helpers and return finished
 * records or lists. The first failed check throws a LevelFormatError and ends the parse, so a
 * partly read level is never returned. Checks here look at one field, list or segment at a time;
 * LevelFileReader runs LevelRules on the whole level afterwards.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Mathematics;
using YardDash.Game.Model;
using static YardDash.Game.Levels.Reading.JsonFields;

namespace YardDash.Game.Levels.Reading;

/// <summary>Turns a parsed level document into a <see cref="LevelFile"/>, checking each field's shape and range in file order.</summary>
internal static partial class LevelFileParser
{
    private const string LengthExpected = "a length in metres";
    private const string SegmentExpected = "a segment: {\"length\": metres} or {\"length\": metres, \"obstacle\": kind, \"size\": size}";

    /// <summary>
    /// The order of the reads decides which error is reported when a file has several: a bad sky
    /// hides a bad lane. The name is passed in from the file name, and a "name" field in the JSON
    /// would be refused as unknown.
    /// </summary>
    public static LevelFile Parse(JsonElement root, string name)
    {
        Object(root, RootPath, "a level object", "requiredTools", "sky", "decorationSeed", "lanes");
        var tools = ReadTools(Required(root, RootPath, "requiredTools", "the list of tools the level needs"), "requiredTools");
        var sky = ReadSky(Required(root, RootPath, "sky", "the sky: {\"top\": \"#RRGGBB\", \"horizon\": \"#RRGGBB\"}"), "sky");
        var seed = Int32(Required(root, RootPath, "decorationSeed", "the yard's decoration seed"), "decorationSeed", "a whole number from -2147483648 to 2147483647");
        var lanes = Object(Required(root, RootPath, "lanes", "the lanes: {\"player\": [...], \"bot\": [...]}"), "lanes", "the lanes: {\"player\": [...], \"bot\": [...]}", "player", "bot");
        var player = ReadLane(Required(lanes, "lanes", "player", "the player's segments"), "lanes.player");
        var bot = ReadLane(Required(lanes, "lanes", "bot", "the bot's segments"), "lanes.bot");
        return new LevelFile(name, player, bot, tools, sky, seed);
    }

    /// <summary>
    /// The order of the list is kept, because its first tool is the one both characters start with.
    /// </summary>
    private static List<ToolTypes> ReadTools(JsonElement value, string path)
    {
        var list = Array(value, path, "a list of tools (" + LevelNames.Tools.List + ")");
        var tools = new List<ToolTypes>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var itemPath = Item(path, index++);
            var tool = OneOf(item, itemPath, LevelNames.Tools);
            // Each item before this one was added, or the read would have ended, so a position in
            // tools is also an index in the JSON list. If items 0 and 2 are the same tool, the
            // error sits at requiredTools[2] and points back to requiredTools[0].
            var earlier = tools.IndexOf(tool);
            if (earlier >= 0)
                throw new LevelFormatError(itemPath, "'" + LevelNames.Tools.NameOf(tool) + "' is already listed at " + Item(path, earlier));
            tools.Add(tool);
        }

        if (tools.Count == 0)
            throw new LevelFormatError(path, "is empty; expected at least one of " + LevelNames.Tools.List);
        return tools;
    }

    private static LevelSky ReadSky(JsonElement value, string path)
    {
        Object(value, path, "the sky: {\"top\": \"#RRGGBB\", \"horizon\": \"#RRGGBB\"}", "top", "horizon");
        var top = ReadColour(Required(value, path, "top", "the colour straight up, \"#RRGGBB\""), Child(path, "top"));
        var horizon = ReadColour(Required(value, path, "horizon", "the colour at the horizon, \"#RRGGBB\""), Child(path, "horizon"));
        return new LevelSky(top, horizon);
    }

    private static Color ReadColour(JsonElement value, string path)
    {
        var text = String(value, path, "a colour \"#RRGGBB\"");
        // Tested before the conversion, so a text of another shape is reported with its path and
        // does not reach Color.FromHex.
        if (!HexColour().IsMatch(text))
            throw new LevelFormatError(path, "'" + text + "' is not a colour; expected \"#RRGGBB\"");
        return Color.FromHex(text);
    }

    private static LevelLane ReadLane(JsonElement value, string path)
    {
        var list = Array(value, path, "a list of segments");
        var segments = new List<LevelSegment>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
            segments.Add(ReadSegment(item, Item(path, index++)));
        if (segments.Count == 0)
            throw new LevelFormatError(path, "is empty; expected at least one segment");
        return new LevelLane(segments);
    }

    private static LevelSegment ReadSegment(JsonElement value, string path)
    {
        Object(value, path, SegmentExpected, "length", "obstacle", "size");
        var lengthPath = Child(path, "length");
        var lengthValue = Required(value, path, "length", LengthExpected);
        var length = Number(lengthValue, lengthPath, LengthExpected);
        // The limits are tested on the double read from the file; it is narrowed to float only
        // when the segment is built. Zero fails here, and exactly 50 passes the next check.
        if (length <= 0)
            throw new LevelFormatError(lengthPath, lengthValue.GetRawText() + " is not a length; expected more than 0 metres");
        if (length > LevelLimits.MaximumSegmentLength)
            throw new LevelFormatError(lengthPath, lengthValue.GetRawText() + " is too long; expected at most " + Metres(LevelLimits.MaximumSegmentLength) + " metres (split the stretch into several segments)");

        // The presence of the field decides, not its value: "obstacle": null does not make a plain
        // segment but fails in OneOf as a wrong kind.
        if (!TryGetOptional(value, "obstacle", out var kindValue))
        {
            if (value.TryGetProperty("size", out _))
                throw new LevelFormatError(Child(path, "size"), "a plain segment has no size; add an obstacle (" + LevelNames.Obstacles.List + ") or remove the size");
            return new LevelSegment((float)length);
        }

        var kind = OneOf(kindValue, Child(path, "obstacle"), LevelNames.Obstacles);
        var size = OneOf(Required(value, path, "size", "the obstacle's size, one of " + LevelNames.Sizes.List), Child(path, "size"), LevelNames.Sizes);
        // The minimum depends on the size, so it can be tested only now. A length of 3.5 passes
        // for a small obstacle (3) but fails for a medium one (4); exactly 4 passes for medium.
        var minimum = LevelLimits.MinimumSegmentLength(size);
        if (length < minimum)
        {
            throw new LevelFormatError(lengthPath, lengthValue.GetRawText() + " is too short for a " + LevelNames.Sizes.NameOf(size) + " obstacle; expected at least " + Metres(minimum) + " metres");
        }

        return new LevelSegment((float)length, new LevelObstacle(kind, size));
    }

    /// <summary>
    /// Gives at most two decimals, with a point whatever the machine's culture: 50 becomes "50" and
    /// 4.256 becomes "4.26".
    /// </summary>
    public static string Metres(double metres) => metres.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes six hex digits in either case after the #, so "#8fC9F0" matches, while "#8FC" and an
    /// eight-digit form do not.
    /// </summary>
    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex HexColour();
}
