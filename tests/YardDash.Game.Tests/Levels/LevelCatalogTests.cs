/*
 * Checks how the list of levels is loaded and how its names lead to level files. The constructor
 * fills a temporary folder with two levels, Pond valid and Orchard broken, and LoadList adds the
 * Levels.json a test asks for. xUnit builds a new instance for each test case, so the folders are
 * not shared, and Dispose removes them.
 */
using YardDash.Game.Levels;

namespace YardDash.Game.Tests.Levels;

public sealed class LevelCatalogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("yarddash-catalog-").FullName;

    public LevelCatalogTests()
    {
        File.WriteAllText(Path.Combine(_folder, "Level_Pond.json"), LevelJson.Level());
        // The unquoted words are not JSON, so reading Orchard fails, while a list that names it
        // still loads.
        File.WriteAllText(Path.Combine(_folder, "Level_Orchard.json"), LevelJson.Level(seed: "not a seed"));
    }

    private ReadResult<LevelCatalog> LoadList(string json)
    {
        File.WriteAllText(Path.Combine(_folder, "Levels.json"), json);
        return LevelCatalog.TryLoad(_folder);
    }

    [Fact]
    public void TheList_GivesTheNamesInPlayOrder_AndResolvesEachToItsFile()
    {
        var catalog = LoadList("""{"levels": ["Orchard", "Pond"]}""").GetValueOrThrow();

        Assert.Equal(["Orchard", "Pond"], catalog.Levels);
        Assert.Equal(Path.Combine(_folder, "Level_Pond.json"), catalog.PathOf("Pond"));
        Assert.Equal(4711, catalog.ReadLevel("Pond").DecorationSeed);
    }

    [Fact]
    public void ALevelIsCheckedWhenItIsRead_NotWhenTheListLoads()
    {
        var catalog = LoadList("""{"levels": ["Pond", "Orchard"]}""").GetValueOrThrow();

        var error = Assert.Throws<LevelFileException>(() => catalog.ReadLevel("Orchard"));
        Assert.StartsWith("Level_Orchard.json: line 4, position 22: malformed JSON: ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The temporary folder belongs to a test instance and is unknown to this static table, so
    /// {folder} stands in the text until the test replaces it. In the last row the text is 18
    /// characters long, and position 19 is just past its end.
    /// </summary>
    public static TheoryData<string, string> BadLists => new()
    {
        // the list's JSON, the one error it gives
        { """{"levels": ["Pond", "Orchard", "Pond"]}""", "Levels.json: levels[2]: 'Pond' is already listed at levels[0]" },
        { """{"levels": ["Pond", "Pnd"]}""", "Levels.json: levels[1]: 'Pnd' has no level file Level_Pnd.json in {folder}" },
        { """{"levels": ["Old Mill"]}""", "Levels.json: levels[0]: 'Old Mill' is not a level name; expected letters, digits and underscores" },
        { """{"levels": ["../Pond"]}""", "Levels.json: levels[0]: '../Pond' is not a level name; expected letters, digits and underscores" },
        { """{"levels": []}""", "Levels.json: levels: is empty; expected the level names in play order" },
        { """{"levels": "Pond"}""", "Levels.json: levels: expected the level names in play order, found the text 'Pond'" },
        { """{"names": ["Pond"]}""", "Levels.json: names: is not a field here; expected one of levels" },
        { """["Pond"]""", "Levels.json: $: expected the level list: {\"levels\": [names]}, found an array" },
        { "{\"levels\": [\"Pond\"", "Levels.json: line 1, position 19: malformed JSON: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed." },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void ABadList_FailsWithOneError(string json, string expected)
    {
        var result = LoadList(json);

        Assert.Equal(expected.Replace("{folder}", _folder, StringComparison.Ordinal), result.Error);
    }

    [Fact]
    public void AFolderWithoutAList_FailsNamingTheFolder()
    {
        var empty = Directory.CreateDirectory(Path.Combine(_folder, "empty")).FullName;

        Assert.Equal("Levels.json: does not exist in " + empty, LevelCatalog.TryLoad(empty).Error);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
