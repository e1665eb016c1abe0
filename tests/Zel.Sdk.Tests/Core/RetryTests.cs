/*
 * Puts ZelGm through failed, refused and unusable answers and checks that it reports each one,
 * keeps nothing from it and tries again until it succeeds. Faults are set on the tracker before
 * the request they are meant for: Initialize sends the first, and the retry timer sends the rest.
 * StepUntilNextRequest moves the simulated clock to the next request and returns the time it took,
 * while WaitForStatus waits for the outcome. Further tests fix which answers count as usable and
 * how server time behaves at the end of the date range.
 */
using TrackerServer.Faults;
using Zel.Sdk.Core;
using Zel.Sdk.Tests.Support;
using static Zel.Sdk.Core.ZelGm.InitializationStatus;

namespace Zel.Sdk.Tests.Core;

/// <summary>Failed attempts, refusals and recovery, against our tracker with injected faults.</summary>
public class RetryTests : TrackerTest
{
    // Written out rather than read back from the SDK, so that a changed interval fails here.
    private const double RetrySeconds = 10;

    [Fact]
    public async Task FailingTracker_RetriesEvery10sOfRealTimeWith10sTimeOut_AndRecovers()
    {
        // Three ways to fail: an HTTP error, a 200 whose return code is not 0, and a 200 whose
        // body is not JSON. Each fault serves a single request, so the loop sets the next one
        // before the next attempt goes out.
        var faults = new[]
        {
            (new FaultPlan { HttpStatus = 500, Count = 1 }, "responseCode: 500"),
            (new FaultPlan { ReturnCode = 2, Count = 1 }, "responseCode: 200"),
            (new FaultPlan { NonJsonBody = true, Count = 1 }, "responseCode: 200"),
        };
        // Game time stands still: the retries run on real time.
        World.Host.World.Time.TimeScale = 0f;
        var config = NewConfig();
        // The retrying status means that the repeated attempt's request is already out.
        var requestsAtRetrying = new List<int>();
        ZelGm.StatusChanged += status =>
        {
            if (status == RetryingToSolveConnectionProblems)
                requestsAtRetrying.Add(World.Transport.Posts.Count);
        };

        for (var attempt = 0; attempt < faults.Length; attempt++)
        {
            var (fault, responseLine) = faults[attempt];
            Tracker.Admin.SetFault("initialize", fault);
            if (attempt == 0)
                ZelGm.Initialize(config);
            else
                Assert.InRange(StepUntilNextRequest(), RetrySeconds, RetrySeconds + 3 * (1 / 60.0));
            WaitForStatus(Failed);
            Assert.Contains(World.Errors, e => e.StartsWith("[ZelGm] : Initialization FAILED!\n" + responseLine, StringComparison.Ordinal));
        }

        // No fault is left by now, so this fourth attempt gets a normal answer.
        Assert.InRange(StepUntilNextRequest(), RetrySeconds, RetrySeconds + 3 * (1 / 60.0));
        WaitForStatus(Initialized, Failed);

        // The first attempt passes through Initializing alone; each repeat adds
        // RetryingToSolveConnectionProblems after it, whether it then fails or succeeds.
        Assert.Equal(
            [Initializing, Failed, Initializing, RetryingToSolveConnectionProblems, Failed, Initializing, RetryingToSolveConnectionProblems, Failed,
             Initializing, RetryingToSolveConnectionProblems, Initialized],
            Statuses);
        Assert.Equal([5, 10, 10, 10], World.Transport.Posts.Select(p => p.TimeoutSeconds));
        // The retrying status comes up in attempts two, three and four. A count of 1 at the first
        // of them would mean that the status came before the request.
        Assert.Equal([2, 3, 4], requestsAtRetrying);
        var logged = await Tracker.InitializeRequestsAsync();
        Assert.Equal([true, true, true, false], logged.Select(r => r.Fault is not null));
        Assert.NotEqual(0, ZelGm.PlayerId);
        // One player in the tracker shows that the three failed attempts left no extra
        // registrations behind.
        Assert.Single(Tracker.Players());
        AssertSecretNeverLogged();
    }

    [Fact]
    public void Initialized_IsFinal_AndNoRetryIsLeftBehind()
    {
        ZelGm.Initialize(NewConfig());
        WaitForStatus(Initialized, Failed);

        ZelGm.Initialize(NewConfig());
        // This covers two retry intervals of 10 s, so a timer left over from the first call, or
        // started by the second, would show up as another post.
        World.Host.RunFor(25);

        Assert.Equal(Initialized, ZelGm.Status);
        Assert.Single(World.Transport.Posts);
        Assert.Contains("[ZelGm] [Initialize]: Already initialized!", World.Errors);
    }

    /// <summary>
    /// One case has a wrong game id with the right key, the other the right id with a wrong key;
    /// both must end in the same refusal.
    /// </summary>
    [Theory]
    [InlineData(Tracker.GameId + 1, Tracker.SecretKey)]
    [InlineData(Tracker.GameId, "wrong-secret-key")]
    public async Task UnknownGameOrWrongSecret_IsRefusedAndFailsInitialization(int gameId, string secretKey)
    {
        ZelGm.Initialize(NewConfig(gameId, secretKey));
        WaitForStatus(Failed, Initialized);

        Assert.Equal(Failed, ZelGm.Status);
        Assert.Equal(0, ZelGm.PlayerId);
        // The tracker refuses with 403 and return code 2; the status alone already fails the attempt.
        var failure = Assert.Single(World.Errors);
        Assert.StartsWith("[ZelGm] : Initialization FAILED!\nresponseCode: 403\n", failure);
        Assert.Contains("\"ServerReturnCode\":2", failure);
        // The tracker counts a refused request here and leaves it out of its log of initialize
        // requests, which is why that log is empty below.
        Assert.Equal(1, Tracker.Admin.RefusedRequests);
        Assert.Empty(Tracker.Players());
        Assert.Empty(await Tracker.InitializeRequestsAsync());
        // The key looked for is the one this case sent, so a wrong key must stay out of the log
        // lines too.
        Assert.DoesNotContain(World.Lines, line => line.Contains(secretKey, StringComparison.Ordinal));

        // The refusal is retried like any failure.
        StepUntilNextRequest();
        Assert.Equal(2, World.Transport.Posts.Count);
    }

    /// <summary>
    /// Answers with return code 0 whose content cannot be used, each with the problem the error
    /// must name. The A/B values may be numbers or text but must be whole and fit 32 bits:
    /// 2147483648 is one above the largest int and -2147483649 one below the smallest. An id
    /// without a group is refused, while playerId is not accepted as text at all.
    /// </summary>
    public static TheoryData<string, string> UnusableAnswers => new()
    {
        { """{"ServerReturnCode":0,"playerId":0,"gameSettings":"{}"}""", "\"playerId\" is 0" },
        { """{"ServerReturnCode":0,"gameSettings":"{}"}""", "\"playerId\" is missing or not an integer" },
        { """{"ServerReturnCode":0,"playerId":"17","gameSettings":"{}"}""", "\"playerId\" is missing or not an integer" },
        { """{"ServerReturnCode":0,"playerId":17.5,"gameSettings":"{}"}""", "\"playerId\" is missing or not an integer" },
        { """{"ServerReturnCode":0,"playerId":17}""", "\"gameSettings\" is missing or not a text" },
        { """{"ServerReturnCode":0,"playerId":17,"gameSettings":{"appStoreId":"x"}}""", "\"gameSettings\" is missing or not a text" },
        { """{"ServerReturnCode":0,"playerId":17,"gameSettings":"{\"appStoreId\":"}""", "\"gameSettings\" is not a game settings record" },
        { """{"ServerReturnCode":0,"playerId":17,"abTestId":3,"gameSettings":"{}"}""", "\"abTestId\" comes without \"abTestGroup\"" },
        { """{"ServerReturnCode":0,"playerId":17,"abTestId":3.5,"abTestGroup":1,"gameSettings":"{}"}""", "\"abTestId\" is not a 32-bit integer" },
        { """{"ServerReturnCode":0,"playerId":17,"abTestId":"3.5","abTestGroup":1,"gameSettings":"{}"}""", "\"abTestId\" is not a 32-bit integer" },
        { """{"ServerReturnCode":0,"playerId":17,"abTestId":2147483648,"abTestGroup":1,"gameSettings":"{}"}""", "\"abTestId\" is not a 32-bit integer" },
        { """{"ServerReturnCode":0,"playerId":17,"abTestId":true,"abTestGroup":1,"gameSettings":"{}"}""", "\"abTestId\" is not a 32-bit integer" },
        { """{"ServerReturnCode":0,"playerId":17,"abTestId":3,"abTestGroup":"","gameSettings":"{}"}""", "\"abTestGroup\" is not a 32-bit integer" },
        { """{"ServerReturnCode":0,"playerId":17,"abTestId":3,"abTestGroup":"2 groups","gameSettings":"{}"}""", "\"abTestGroup\" is not a 32-bit integer" },
        { """{"ServerReturnCode":0,"playerId":17,"abTestId":3,"abTestGroup":-2147483649.0,"gameSettings":"{}"}""", "\"abTestGroup\" is not a 32-bit integer" },
        // One millisecond past the last date-time, and the largest integer a JSON reader gives.
        { """{"ServerReturnCode":0,"playerId":17,"serverTime":253402300800000,"gameSettings":"{}"}""", "\"serverTime\" lies past the last date-time" },
        { """{"ServerReturnCode":0,"playerId":17,"serverTime":9223372036854775807,"gameSettings":"{}"}""", "\"serverTime\" lies past the last date-time" },
    };

    [Theory]
    [MemberData(nameof(UnusableAnswers))]
    public void AcceptedButUnusableAnswer_CountsAsAFailedAttempt(string body, string problem)
    {
        // The fault is spent after one request, so the retry at the end meets a normal answer and
        // can succeed.
        Tracker.Admin.SetFault("initialize", new FaultPlan { Body = body, Count = 1 });

        ZelGm.Initialize(NewConfig());
        WaitForStatus(Failed, Initialized);

        Assert.Equal(Failed, ZelGm.Status);
        Assert.Equal(0, ZelGm.PlayerId);
        Assert.Contains(World.Errors, e => e.Contains("The initialize answer is not usable: " + problem, StringComparison.Ordinal));
        // A rejected answer is dropped as a whole: the local settings stay, even in the cases
        // where playerId was a valid 17 and another field was at fault.
        Assert.Equal("editor-store", ZelGm.GameSettings.AppStoreId);

        StepUntilNextRequest();
        WaitForStatus(Initialized, Failed);
        Assert.Equal(Initialized, ZelGm.Status);
    }

    /// <summary>
    /// The accepting side of the same rules. Whole values pass in any notation, so 3.0, "3.00", 2e0
    /// and " 2 " are taken and "-0" becomes 0; both ends of the int range are included. The return
    /// code may be text, and an answer without A/B fields leaves both values at 0.
    /// </summary>
    public static TheoryData<string, int, int> UsableAnswers => new()
    {
        // answer, A/B test id and group the SDK keeps
        { """{"ServerReturnCode":"0","playerId":17,"gameSettings":"{}"}""", 0, 0 },
        { """{"ServerReturnCode":0,"playerId":17,"abTestId":"3","abTestGroup":" 2 ","gameSettings":"{}"}""", 3, 2 },
        { """{"ServerReturnCode":0,"playerId":17,"abTestId":3.0,"abTestGroup":2e0,"gameSettings":"{}"}""", 3, 2 },
        { """{"ServerReturnCode":0,"playerId":17,"abTestId":"3.00","abTestGroup":"-0","gameSettings":"{}"}""", 3, 0 },
        { """{"ServerReturnCode":0,"playerId":17,"abTestId":2147483647,"abTestGroup":"-2147483648","gameSettings":"{}"}""", int.MaxValue, int.MinValue },
        { """{"ServerReturnCode":0,"playerId":17,"abTestId":-2147483648.0,"abTestGroup":"+2147483647","gameSettings":"{}"}""", int.MinValue, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(UsableAnswers))]
    public void UsableAnswer_InitializesWithTheAbValuesAsIntegers_AndWithoutServerTimeFollowsTheDevice(string body, int abTestId, int abTestGroup)
    {
        Tracker.Admin.SetFault("initialize", new FaultPlan { Body = body });
        var config = NewConfig();

        ZelGm.Initialize(config);
        WaitForStatus(Initialized, Failed);

        Assert.Equal(17, ZelGm.PlayerId);
        Assert.Equal((abTestId, abTestGroup), (config.AbTestId, config.AbTestGroup));
        Assert.Single(World.Transport.Posts);
        // Without serverTime in the answer there is no offset to apply, so server time equals the
        // device clock.
        Assert.Equal(World.UtcNow, ZelGm.ServerTimeNow);
        // The answer's settings are an empty record, which overrides nothing, so the local value
        // remains.
        Assert.Equal("editor-store", ZelGm.GameSettings.AppStoreId);
        Assert.False(ZelGm.GameSettings.LegacyMarketingEnabled);
    }

    [Fact]
    public void ServerTimeAtTheLastMillisecond_IsTaken_AndServerTimeNowHoldsAtTheLastDateTimeOnceTheDeviceClockMoves()
    {
        // The same instant as the 253402300799999 ms in the body. One millisecond more is refused
        // in the table of unusable answers.
        var lastMillisecond = new DateTime(9999, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc);
        Tracker.Admin.SetFault("initialize", new FaultPlan { Body = """{"ServerReturnCode":0,"playerId":17,"serverTime":253402300799999,"gameSettings":"{}"}""" });

        ZelGm.Initialize(NewConfig());
        WaitForStatus(Initialized, Failed);
        Assert.Equal(Initialized, ZelGm.Status);
        Assert.Equal(lastMillisecond, ZelGm.ServerTimeNow);

        // Two more seconds would lead past the last date-time, where plain DateTime addition
        // throws. The result is held at DateTime.MaxValue instead, a fraction of a millisecond
        // above the value just checked.
        World.Host.RunFor(2);

        Assert.Equal(DateTime.MaxValue, ZelGm.ServerTimeNow);
        // DateTime equality compares ticks and ignores the kind, and DateTime.MaxValue itself has
        // an unspecified kind, so UTC needs a check of its own.
        Assert.Equal(DateTimeKind.Utc, ZelGm.ServerTimeNow.Kind);
        Assert.Empty(World.Errors);
    }

    /// <summary>Steps frames of real time (game time may stand still) until the next request goes out; returns the seconds it took.</summary>
    private double StepUntilNextRequest()
    {
        // Counting from the posts already sent makes the loop end at the next new one, whatever
        // happened before the call.
        var posts = World.Transport.Posts.Count;
        var start = World.UtcNow;
        // 3600 frames of 1/60 s are one minute, or six retry intervals, after which the check
        // below fails the test instead of looping on.
        for (var frame = 0; frame < 60 * 60 && World.Transport.Posts.Count == posts; frame++)
            World.Host.Step(1 / 60f);
        Assert.True(World.Transport.Posts.Count > posts, "no new request within a minute");
        // Read from the simulated clock, which moves in whole frames, so the result can lie up to
        // one frame above the true interval.
        return (World.UtcNow - start).TotalSeconds;
    }
}
