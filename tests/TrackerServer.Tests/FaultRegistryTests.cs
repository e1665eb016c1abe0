/*
 * Checks that concurrent Take calls use up a counted fault exactly, after which the wildcard fault
 * answers until it is cleared.
 */
using TrackerServer.Faults;

namespace TrackerServer.Tests;

public sealed class FaultRegistryTests
{
    [Fact]
    public async Task A_fault_with_a_count_is_taken_exactly_that_often_by_concurrent_requests()
    {
        var faults = new FaultRegistry();
        faults.Set("initialize", new FaultPlan { HttpStatus = 500, Count = 25 });
        faults.Set(FaultRegistry.AllEndpoints, new FaultPlan { ReturnCode = 2 });

        // Task.Run spreads the 200 calls over pool threads; a lost or doubled decrement would
        // upset the split of 25 + 175.
        var taken = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => Task.Run(() => faults.Take("initialize"))));

        Assert.Equal(25, taken.Count(f => f?.HttpStatus == 500));
        Assert.Equal(175, taken.Count(f => f?.ReturnCode == 2)); // then the fault of every endpoint applies
        Assert.Equal([FaultRegistry.AllEndpoints], faults.List().Select(f => f.Endpoint));
        Assert.True(faults.Clear(FaultRegistry.AllEndpoints));
        Assert.Null(faults.Take("initialize"));
    }
}
