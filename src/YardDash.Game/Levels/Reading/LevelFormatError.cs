namespace YardDash.Game.Levels.Reading;

/// <summary>The first thing wrong in a file: where (a JSON path such as <c>lanes.player[2].obstacle</c>) and what was expected.</summary>
internal sealed class LevelFormatError(string path, string problem) : Exception(path + ": " + problem)
{
    public string Path { get; } = path;

    public string Problem { get; } = problem;
}
