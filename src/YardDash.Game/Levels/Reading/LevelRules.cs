/*
 * Validates an already parsed level by throwing a LevelFormatError at the first broken rule; a
 * level that passes is left unchanged. Check runs the rules in a fixed order, and CheckTools
 * depends on CheckStart having proved that the first player segment has an obstacle. The level
 * must arrive with at least one player segment and one required tool, because both lists are read
 * at index 0 without a count check.
 */
using System.Globalization;
using static YardDash.Game.Levels.Reading.JsonFields;

namespace YardDash.Game.Levels.Reading;

/// <summary>
/// The checks across fields that make a well-formed level playable and fair: the player starts at an obstacle,
/// both lanes end at one finish line and carry the same obstacles in the same order, and the required tools can
/// clear every obstacle, the first of them being the one the characters start with.
/// </summary>
internal static class LevelRules
{
    private const string PlayerLane = "lanes.player";
    private const string BotLane = "lanes.bot";
    private const string SameObstacles = "both lanes carry the same obstacles in the same order";

    public static void Check(LevelFile level)
    {
        CheckStart(level);
        CheckLengths(level);
        CheckObstaclesMatch(level);
        CheckTools(level);
    }

    private static void CheckStart(LevelFile level)
    {
        if (!level.PlayerLane.Segments[0].IsObstacle)
            throw new LevelFormatError(Item(PlayerLane, 0), "is a plain segment; the first player segment must be an obstacle segment");
    }

    private static void CheckLengths(LevelFile level)
    {
        var player = level.PlayerLane.TotalLength;
        var bot = level.BotLane.TotalLength;
        // The tolerance is inclusive: a difference exactly equal to it passes.
        if (Math.Abs(player - bot) > LevelLimits.LaneLengthTolerance)
        {
            throw new LevelFormatError(BotLane, string.Format(
                CultureInfo.InvariantCulture,
                "is {0} metres long but the player lane is {1}; both lanes end at one finish line, so their lengths must match",
                LevelFileParser.Metres(bot),
                LevelFileParser.Metres(player)));
        }
    }

    private static void CheckObstaclesMatch(LevelFile level)
    {
        var player = ObstacleIndices(level.PlayerLane);
        var bot = ObstacleIndices(level.BotLane);
        // Pairs obstacles by their rank in each lane, not by segment index, so plain segments may
        // fall in different places. With player obstacles at segments 0 and 2 and bot obstacles at
        // 1 and 3, the second pass compares player segment 2 with bot segment 3. Only ranks
        // present in both lanes are compared here.
        for (var n = 0; n < Math.Min(player.Count, bot.Count); n++)
        {
            // The index lists hold only segments whose IsObstacle is true, so these lookups rely
            // on such segments having a non-null Obstacle.
            var mine = level.PlayerLane.Segments[player[n]].Obstacle!;
            var theirs = level.BotLane.Segments[bot[n]].Obstacle!;
            var botPath = Item(BotLane, bot[n]);
            var playerPath = Item(PlayerLane, player[n]);
            if (mine.Kind != theirs.Kind)
            {
                throw new LevelFormatError(Child(botPath, "obstacle"), string.Format(
                    CultureInfo.InvariantCulture,
                    "'{0}' differs from the player lane's obstacle number {1}, '{2}' at {3}; {4}",
                    LevelNames.Obstacles.NameOf(theirs.Kind),
                    n + 1,
                    LevelNames.Obstacles.NameOf(mine.Kind),
                    playerPath,
                    SameObstacles));
            }

            // The cast makes this depend on the numeric values of ObstacleSize: values one apart
            // pass, two apart throw. Renumbering the enum would change which levels are accepted.
            if (Math.Abs((int)mine.Size - (int)theirs.Size) > 1)
            {
                throw new LevelFormatError(Child(botPath, "size"), string.Format(
                    CultureInfo.InvariantCulture,
                    "'{0}' is more than one size from '{1}' at {2}; an obstacle's sizes in the two lanes differ by at most one step",
                    LevelNames.Sizes.NameOf(theirs.Size),
                    LevelNames.Sizes.NameOf(mine.Size),
                    playerPath));
            }
        }

        // Checked after the loop so that a differing pair is reported at its own segment first.
        // With 3 player and 2 bot obstacles, two pairs are compared, and only if both match does
        // the count fail here.
        if (player.Count != bot.Count)
        {
            throw new LevelFormatError(BotLane, string.Format(
                CultureInfo.InvariantCulture,
                "has {0} obstacles but the player lane has {1}; {2}",
                bot.Count,
                player.Count,
                SameObstacles));
        }
    }

    private static void CheckTools(LevelFile level)
    {
        // The player lane goes first, so a tool missing for both lanes is reported at the player's
        // obstacle.
        foreach (var (lane, path) in new[] { (level.PlayerLane, PlayerLane), (level.BotLane, BotLane) })
        {
            for (var i = 0; i < lane.Segments.Count; i++)
            {
                var obstacle = lane.Segments[i].Obstacle;
                // Plain segments have no obstacle and need no tool.
                if (obstacle is null || level.RequiredTools.Contains(obstacle.CounterTool))
                    continue;
                throw new LevelFormatError("requiredTools", string.Format(
                    CultureInfo.InvariantCulture,
                    "does not include {0}, which the {1} at {2} needs",
                    LevelNames.Tools.NameOf(obstacle.CounterTool),
                    LevelNames.Obstacles.NameOf(obstacle.Kind),
                    Item(path, i)));
            }
        }

        // Being in the list is not enough for this tool, it must also stand at index 0. The
        // message below can read the first segment's Obstacle without a null check because
        // CheckStart has already run.
        var first = level.FirstToolToUse;
        if (level.RequiredTools[0] != first)
        {
            throw new LevelFormatError(Item("requiredTools", 0), string.Format(
                CultureInfo.InvariantCulture,
                "'{0}' must be {1}, the counter tool of the first player obstacle ({2}): both characters start holding the first required tool",
                LevelNames.Tools.NameOf(level.RequiredTools[0]),
                LevelNames.Tools.NameOf(first),
                LevelNames.Obstacles.NameOf(level.PlayerLane.Segments[0].Obstacle!.Kind)));
        }
    }

    /// <summary>
    /// Returns the segment indices of the lane's obstacles in ascending order: obstacle, plain,
    /// obstacle gives 0 and 2. The position in the result is the obstacle's rank and the value
    /// locates its segment for error paths; a lane without obstacles gives an empty list.
    /// </summary>
    private static List<int> ObstacleIndices(LevelLane lane)
    {
        var indices = new List<int>();
        for (var i = 0; i < lane.Segments.Count; i++)
        {
            if (lane.Segments[i].IsObstacle)
                indices.Add(i);
        }

        return indices;
    }
}
