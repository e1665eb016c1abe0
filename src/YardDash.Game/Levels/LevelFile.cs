using YardDash.Game.Model;

namespace YardDash.Game.Levels;

/// <summary>
/// One level as its file describes it (<c>Level_&lt;Name&gt;.json</c>): the player's and the bot's lanes, the tools the
/// level requires (the first is the one both characters start with), the sky, and the seed from which the yard's
/// decoration around the lanes is made. <see cref="LevelFileReader"/> gives only levels that pass all its checks.
/// </summary>
public sealed record LevelFile(
    string Name,
    LevelLane PlayerLane,
    LevelLane BotLane,
    IReadOnlyList<ToolTypes> RequiredTools,
    LevelSky Sky,
    int DecorationSeed)
{
    public string FileName => LevelFileReader.FileNameOf(Name);

    /// <summary>The counter tool of the first player obstacle, which is the player lane's first segment.</summary>
    public ToolTypes FirstToolToUse =>
        (PlayerLane.Obstacles.FirstOrDefault() ?? throw new InvalidOperationException("Level '" + Name + "' has no obstacle in the player lane, so it has no first tool."))
        .CounterTool;
}
