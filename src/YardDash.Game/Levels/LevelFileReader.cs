using System.Text;
using YardDash.Game.Levels.Reading;

namespace YardDash.Game.Levels;

/// <summary>
/// Reads and checks level files. A file that does not pass fails with one line naming the file, the JSON path and
/// what was expected, e.g. <c>Level_Pond.json: lanes.player[2].obstacle: 'snow' is not one of leaves, mud, grass</c>;
/// malformed JSON names the line and position instead of the path.
/// </summary>
public static class LevelFileReader
{
    public const string FilePrefix = "Level_";
    public const string FileExtension = ".json";

    public static string FileNameOf(string levelName) => FilePrefix + levelName + FileExtension;

    /// <summary>The level in the file; a file that does not pass throws <see cref="LevelFileException"/> with its error line.</summary>
    public static LevelFile Read(string path) => TryRead(path).GetValueOrThrow();

    public static ReadResult<LevelFile> TryRead(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var name = LevelNameOf(Path.GetFileName(path));
        return LevelDocument.Read(path, root => Convert(root, name));
    }

    /// <summary>Reads level JSON that is not on disk; <paramref name="fileName"/> names it in errors and gives the level its name.</summary>
    public static ReadResult<LevelFile> TryParse(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        var name = LevelNameOf(fileName);
        return LevelDocument.Parse(Encoding.UTF8.GetBytes(json), fileName, root => Convert(root, name));
    }

    private static LevelFile Convert(System.Text.Json.JsonElement root, string name)
    {
        var level = LevelFileParser.Parse(root, name);
        LevelRules.Check(level);
        return level;
    }

    /// <summary>"Level_Pond.json" gives "Pond"; a file named otherwise gives its name without the extension.</summary>
    private static string LevelNameOf(string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        return stem.StartsWith(FilePrefix, StringComparison.Ordinal) && stem.Length > FilePrefix.Length ? stem[FilePrefix.Length..] : stem;
    }
}
