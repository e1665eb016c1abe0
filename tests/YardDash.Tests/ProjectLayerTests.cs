using System.Xml.Linq;

namespace YardDash.Tests;

/// <summary>The project graph keeps the layers: each project references only what sits below it.</summary>
public sealed class ProjectLayerTests
{
    private static readonly string Root = FindRoot();

    // What each library may reference; the executables (the game and the tracker server) are not listed.
    public static TheoryData<string, string[]> Allowed => new()
    {
        { "Engine", [] },
        { "Engine.Raylib", ["Engine"] },
        { "Zel.Foundation", ["Engine"] },
        { "Zel.Stats", ["Zel.Foundation"] },
        { "Zel.Navigation", ["Zel.Foundation"] },
        { "Zel.Sdk", ["Zel.Foundation"] },
        { "YardDash.Demo", ["Engine"] },
        // The procedural art builds engine objects only, so render tests and the demo can use it without the game.
        { "YardDash.Art", ["Engine"] },
        // The game sees the engine's abstractions only; the executable composes the window backend.
        { "YardDash.Game", ["Engine", "Zel.Foundation", "Zel.Stats", "Zel.Navigation", "Zel.Sdk"] },
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public void ALibrary_ReferencesOnlyTheLayersBelowIt(string project, string[] allowed)
    {
        var extra = References(Path.Combine(Root, "src", project, project + ".csproj")).Except(allowed).ToList();

        Assert.True(extra.Count == 0, $"{project} references {string.Join(", ", extra)}, which its layer may not see.");
    }

    [Fact]
    public void OnlyTheGamesOwnTests_ReferenceTheGameExecutable()
    {
        var dependents = Directory.GetFiles(Path.Combine(Root, "tests"), "*.csproj", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(Root, "bench"), "*.csproj", SearchOption.AllDirectories))
            .Where(p => !GameTests.Contains(Path.GetFileNameWithoutExtension(p)) && References(p).Contains("YardDash"))
            .Select(Path.GetFileNameWithoutExtension)
            .ToList();

        Assert.True(dependents.Count == 0, $"{string.Join(", ", dependents)} reference the executable; what they need belongs in a library.");
    }

    // The game's own tests (the screens' and the race's windows each run in a process of their own) and the runners
    // that time the composed game itself: the autoplay, and the benchmarks' mid-race frame of a shipped level.
    private static readonly string[] GameTests = ["YardDash.Tests", "YardDash.Screens.Tests", "YardDash.Race.Tests", "YardDash.AutoplayBench", "YardDash.Benchmarks"];

    private static IEnumerable<string> References(string csproj) =>
        XDocument.Load(csproj).Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension((string)r.Attribute("Include")!.Value.Replace('\\', '/')));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "YardDash.slnx")))
                return dir.FullName;
        }

        throw new InvalidOperationException($"No YardDash.slnx above {AppContext.BaseDirectory}.");
    }
}
