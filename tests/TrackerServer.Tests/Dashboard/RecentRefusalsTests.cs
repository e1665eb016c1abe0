using TrackerServer.Diagnostics;

namespace TrackerServer.Tests.Dashboard;

/// <summary>The bounded list of refusals the dashboard shows: newest first, the oldest dropped once it is full.</summary>
public sealed class RecentRefusalsTests
{
    [Theory]
    [InlineData(0, 10, new int[] { })]
    [InlineData(2, 10, new[] { 2, 1 })]
    [InlineData(3, 10, new[] { 3, 2, 1 })]
    [InlineData(7, 10, new[] { 7, 6, 5 })] // wrapped around twice
    [InlineData(7, 2, new[] { 7, 6 })]
    public void Latest_lists_the_newest_first_within_the_capacity(int added, int limit, int[] expected)
    {
        var refusals = new RecentRefusals(capacity: 3);
        for (var i = 1; i <= added; i++)
            refusals.Add(new RefusedRequest(DateTimeOffset.UnixEpoch.AddSeconds(i), "initialize", i, 400, 1, "reason " + i, null));
        Assert.Equal(expected, refusals.Latest(limit).Select(r => r.GameId!.Value));
    }
}
