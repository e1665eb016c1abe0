/*
 * Checks when callbacks given to ZelGm run and that one failing subscriber does not spoil a
 * successful initialization. Each test registers its callbacks first, calls Initialize and waits
 * for a status before it looks at the list they filled. The tracker, the world and the waiting
 * come from the base class.
 */
using Zel.Sdk.Core;
using Zel.Sdk.Tests.Support;
using static Zel.Sdk.Core.ZelGm.InitializationStatus;

namespace Zel.Sdk.Tests.Core;

public class DoAfterInitializedTests : TrackerTest
{
    [Fact]
    public void CallbacksBeforeSuccessRunOnceInOrder_CallbacksAfterRunAtOnceWithTheStoredAnswer()
    {
        var calls = new List<string>();
        ZelGm.DoAfterInitialized((parameters, settings) => calls.Add($"first:{parameters["playerId"]}:{settings.AppStoreId}"));
        ZelGm.DoAfterInitialized(() => calls.Add("second:" + ZelGm.IsInitialized));
        // A failed attempt first: the waiting callbacks must not run for it.
        Tracker.Admin.SetFault("initialize", new TrackerServer.Faults.FaultPlan { HttpStatus = 500, Count = 1 });

        ZelGm.Initialize(NewConfig());
        WaitForStatus(Failed);
        Assert.Empty(calls);
        // This passes the 10 s retry interval, and the fault had a count of 1, so the second
        // attempt gets a normal answer.
        World.Host.RunFor(10.1);
        WaitForStatus(Initialized);

        var id = ZelGm.PlayerId;
        Assert.Equal([$"first:{id}:srv-store", "second:True"], calls);

        ZelGm.DoAfterInitialized((parameters, settings) => calls.Add($"late:{parameters["playerId"]}:{settings.AppStoreId}"));
        // Checked before another frame is stepped, so the callback must have run inside the call
        // itself.
        Assert.Equal($"late:{id}:srv-store", calls[^1]);
        World.Host.RunFor(1);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void AFailingSubscriber_DoesNotKeepTheOthersOrTheStatusFromTheSuccess()
    {
        var heard = new List<string>();
        ZelGm.Initialized += (_, _) => heard.Add("before");
        // The throwing subscriber sits between the two others, so hearing "after" shows that an
        // exception does not end the round.
        ZelGm.Initialized += (_, _) => throw new InvalidOperationException("subscriber fault");
        ZelGm.DoAfterInitialized(() => heard.Add("after"));

        ZelGm.Initialize(NewConfig());
        WaitForStatus(Initialized, Failed);

        Assert.Equal(Initialized, ZelGm.Status);
        Assert.Equal(["before", "after"], heard);
        Assert.Contains(World.Errors, e => e.Contains("subscriber fault", StringComparison.Ordinal));
    }
}
