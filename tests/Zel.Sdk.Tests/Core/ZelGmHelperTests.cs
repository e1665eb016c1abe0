using Zel.Sdk.Core;
using Zel.Sdk.Tests.Support;

namespace Zel.Sdk.Tests.Core;

public class ZelGmHelperTests
{
    public static TheoryData<string?, bool, bool, string?> Answers => new()
    {
        // body, success, object handed out, error line
        { """{"ServerReturnCode":0,"playerId":7}""", true, true, null },
        { """{"ServerReturnCode":"0"}""", true, true, null },
        { """{"ServerReturnCode":1,"detail":"x"}""", false, true, "Server Error! ServerReturnCode: 1 result[\"ServerReturnCode\"] = 1" },
        { """{"ServerReturnCode":-1}""", false, true, "Server Error! ServerReturnCode: -1 result[\"ServerReturnCode\"] = -1" },
        { """{"ServerReturnCode":"abc"}""", false, true, "Server Error! ServerReturnCode: 0 result[\"ServerReturnCode\"] = abc" },
        { """{"ServerReturnCode":2147483648}""", false, true, "Server Error! ServerReturnCode: 0 result[\"ServerReturnCode\"] = 2147483648" },
        { """{"ServerReturnCode":null}""", false, true, "Server Error! ServerReturnCode: 0 result[\"ServerReturnCode\"] = " },
        { """{"playerId":7}""", false, true, "Server Error! ServerReturnCode: -1" },
        { "[]", false, false, "Server Error! ServerReturnCode: -1" },
        { "[{\"ServerReturnCode\":0}]", false, false, "Server Error! ServerReturnCode: -1" },
        { "\"ServerReturnCode\"", false, false, "Server Error! ServerReturnCode: -1" },
        { "0", false, false, "Server Error! ServerReturnCode: -1" },
        { "<html><body>Bad gateway</body></html>", false, false, "Server Error! ServerReturnCode: -1" },
        { "", false, false, "Response CAN NOT be parsed: " },
        { """{"ServerReturnCode":""", false, false, "Response CAN NOT be parsed: {\"ServerReturnCode\":" },
        { null, false, false, "Server Error! ServerReturnCode: -1" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void GetServerResult_SucceedsOnlyForAnObjectWithCode0_AndHandsOutEveryObject(string? body, bool success, bool handsOutObject, string? errorLine)
    {
        using var world = new SdkWorld();

        var result = ZelGmHelper.GetServerResult(body, out var parsed);

        Assert.Equal(success, result);
        Assert.Equal(handsOutObject, parsed is not null);
        var errors = world.Errors.ToList();
        if (errorLine is null)
            Assert.Empty(errors);
        else
            Assert.Equal("[ZelGmHelper] : " + errorLine, Assert.Single(errors));
    }
}
