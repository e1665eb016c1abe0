/*
 * Turns the parsed JSON root of the level list into a non-empty list of names in file order. Parse
 * stops at the first fault by throwing a LevelFormatError that carries the JSON path of the
 * offending entry. Level files are only tested for existence here, not opened.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using static YardDash.Game.Levels.Reading.JsonFields;

namespace YardDash.Game.Levels.Reading;

/// <summary>Reads the level list, <c>{"levels": ["Pond", ...]}</c>: distinct names, each with its file in the folder.</summary>
internal static partial class LevelListParser
{
    private const string ListExpected = "the level names in play order";

    public static List<string> Parse(JsonElement root, string folder)
    {
        Object(root, RootPath, "the level list: {\"levels\": [names]}", "levels");
        var list = Array(Required(root, RootPath, "levels", ListExpected), "levels", ListExpected);
        var names = new List<string>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = Item("levels", index++);
            var name = String(item, path, "a level name");
            // A name with a dot or slash is rejected here, before it becomes part of a file path.
            if (!LevelName().IsMatch(name))
                throw new LevelFormatError(path, "'" + name + "' is not a level name; expected letters, digits and underscores");
            // Earlier entries were all added or ended the parse, so an index in names is also the
            // JSON index: in [Pond, Hill, Pond] the third entry reports index 0. Case counts.
            var earlier = names.IndexOf(name);
            if (earlier >= 0)
                throw new LevelFormatError(path, "'" + name + "' is already listed at " + Item("levels", earlier));
            var file = LevelFileReader.FileNameOf(name);
            if (!File.Exists(Path.Combine(folder, file)))
                throw new LevelFormatError(path, "'" + name + "' has no level file " + file + " in " + folder);
            names.Add(name);
        }

        if (names.Count == 0)
            throw new LevelFormatError("levels", "is empty; expected " + ListExpected);
        return names;
    }

    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex LevelName();
}
