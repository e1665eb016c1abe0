using YardDash.Game.Levels.Reading;

namespace YardDash.Game.Levels;

/// <summary>
/// The shipped levels: the level list (<c>Levels.json</c>, names in play order) and the level files beside it,
/// resolved by name. Loading checks the list and that every name has its file; a level's own contents are
/// checked when that level is read.
/// </summary>
public sealed class LevelCatalog
{
    public const string ListFileName = "Levels.json";

    private LevelCatalog(string folder, IReadOnlyList<string> levels)
    {
        Folder = folder;
        Levels = levels;
    }

    /// <summary>The folder copied beside the executable: <c>assets/Levels</c> under the app's base directory.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "Levels");

    public string Folder { get; }

    /// <summary>The level names in play order.</summary>
    public IReadOnlyList<string> Levels { get; }

    /// <summary>The catalog of the folder (the default folder when none is given); a bad list throws <see cref="LevelFileException"/>.</summary>
    public static LevelCatalog Load(string? folder = null) => TryLoad(folder).GetValueOrThrow();

    public static ReadResult<LevelCatalog> TryLoad(string? folder = null)
    {
        var root = Path.GetFullPath(folder ?? DefaultFolder);
        return LevelDocument.Read(Path.Combine(root, ListFileName), list => new LevelCatalog(root, LevelListParser.Parse(list, root)));
    }

    public string PathOf(string levelName) => Path.Combine(Folder, LevelFileReader.FileNameOf(levelName));

    /// <summary>The named level; a file that does not pass throws <see cref="LevelFileException"/> with its error line.</summary>
    public LevelFile ReadLevel(string levelName) => TryReadLevel(levelName).GetValueOrThrow();

    public ReadResult<LevelFile> TryReadLevel(string levelName)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelName);
        return LevelFileReader.TryRead(PathOf(levelName));
    }
}
