/*
 * Posts bad requests to a freshly started tracker server and checks two things: the refusal code
 * in the answer and that the total row count has not moved. The test bodies sit in an abstract
 * class, and two nested subclasses inherit them, so the same cases run once for each storage
 * provider. Theories take endpoint names or raw form strings from static data, and ValidFields
 * supplies well-formed fields where only the game or key is meant to be wrong. Tests that need
 * existing data initialize a player first and read the row count before sending the bad request,
 * then compare afterwards.
 */
using System.Net;
using System.Text;
using TrackerServer.Tests.PostgreSql;

namespace TrackerServer.Tests;

/// <summary>Unknown games, wrong keys, malformed and oversized bodies: a non-zero code, never a 500, nothing stored.</summary>
public abstract class RefusalTests(PostgreSqlCluster? postgreSql) : StorageProviderTests(postgreSql)
{
    /// <summary>
    /// xUnit runs the inherited tests on concrete classes only, so this subclass is what makes them
    /// run without a PostgreSQL cluster; the null goes on to the base class.
    /// </summary>
    public sealed class OnSqlite() : RefusalTests(null);

    /// <summary>
    /// The collection supplies the cluster as a shared fixture and keeps these tests from running
    /// in parallel with other classes in the same collection.
    /// </summary>
    [Collection(PostgreSqlCollection.Name)]
    public sealed class OnPostgreSql(PostgreSqlCluster cluster) : RefusalTests(cluster);

    /// <summary>
    /// Each name here becomes one case in every theory that uses this data, and each needs its own
    /// arm in ValidFields. A name added here alone makes those theories fail with
    /// ArgumentOutOfRangeException before any request is sent.
    /// </summary>
    public static TheoryData<string> Endpoints => new()
    {
        "initialize", "updateSession", "payment", "updatePlayerPushAttributes", "updatePlayerAbTestAttributes",
        "updatePlayerAdvertiserId", "performance", "updatePlayerProgress",
    };

    /// <summary>A valid form for each endpoint, for <paramref name="playerId"/> (issued when the test initialized first).</summary>
    private static (string, string)[] ValidFields(string endpoint, long playerId = 1)
    {
        var player = playerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The initialize arm ignores playerId, since that request identifies a device. The other
        // player endpoints send the id they are given; the default of 1 serves the tests that
        // expect refusal because of the game or key, whatever the player.
        return endpoint switch
        {
            "initialize" => TestServer.InitializeFields("refused-device"),
            "updateSession" => [("playerId", player), ("duration", "10"), ("rewardedWatched", "0"), ("interstitialWatched", "0"), ("bannerWatched", "0")],
            "payment" => [("playerId", player), ("isSubscription", "0"), ("receipt", "r"), ("userInitiated", "1")],
            "updatePlayerPushAttributes" => [("playerId", player), ("pushToken", "t")],
            "updatePlayerAbTestAttributes" => [("playerId", player), ("abTestId", "1"), ("abTestGroup", "1")],
            "updatePlayerAdvertiserId" => [("playerId", player), ("advertiserId", "a")],
            "performance" => [("deviceModel", "m"), ("deviceOs", "o"), ("qualitySetting", "5"), ("initialFps", "30"), ("finalFps", "60")],
            "updatePlayerProgress" => [("playerId", player), ("progress", """[{"stepName":"L001","stepCount":1,"stepDuration":4,"status":1}]""")],
            _ => throw new ArgumentOutOfRangeException(nameof(endpoint)),
        };
    }

    /// <summary>
    /// The control for the refusal theories: the same fields are accepted when game, key and player
    /// are right, so a refusal elsewhere comes from the part that was changed. The player is
    /// initialized first because most endpoints need an id that this server has issued.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Valid_forms_of_every_endpoint_are_accepted(string endpoint)
    {
        await using var server = await StartAsync();
        var player = await server.InitializeAsync("the-player");
        var answer = await server.PostAsync(endpoint, TestServer.Form(ValidFields(endpoint, player)));
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(0, answer.ReturnCode);
    }

    /// <summary>
    /// Only the game id is wrong here, as the key is the one used for valid requests. No player is
    /// initialized, so the expected row count is exactly zero. Code 2 is expected even on endpoints
    /// that carry a player id, which sets it apart from code 3 for a player the game does not own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Unknown_game_is_refused_and_nothing_is_stored(string endpoint)
    {
        await using var server = await StartAsync();
        var answer = await server.PostAsync(endpoint, TestServer.FormFor(999, TestServer.SecretKey, ValidFields(endpoint)));
        AssertRefused(answer, 2);
        Assert.Equal(0, await server.TotalRowsAsync());
    }

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Wrong_secret_key_is_refused_and_nothing_is_stored(string endpoint)
    {
        await using var server = await StartAsync();
        await server.InitializeAsync("the-player");
        // Must be read after the initialize, which stores rows itself; read earlier, the
        // comparison at the end would fail although the refusals stored nothing.
        var rowsBefore = await server.TotalRowsAsync();

        // The first key is the right one with a character appended, so a comparison by prefix
        // would wrongly accept it. The second is a real key that belongs to another game, so
        // checking that a key merely exists is not enough: it has to match the game id sent with
        // it. Both must give code 2, the same as an unknown game.
        var wrongKey = await server.PostAsync(endpoint, TestServer.FormFor(TestServer.GameId, TestServer.SecretKey + "x", ValidFields(endpoint)));
        var otherGamesKey = await server.PostAsync(endpoint, TestServer.FormFor(TestServer.GameId, TestServer.OtherSecretKey, ValidFields(endpoint)));

        AssertRefused(wrongKey, 2);
        AssertRefused(otherGamesKey, 2);
        Assert.Equal(rowsBefore, await server.TotalRowsAsync());
        Assert.DoesNotContain(wrongKey.Body, TestServer.SecretKey, StringComparison.Ordinal);
    }

    /// <summary>
    /// The player exists, but was registered under the other game, while the update is sent with
    /// the default game's credentials. A lookup by id alone would find the row and accept the
    /// change; code 3 shows that the game is part of the check.
    /// </summary>
    [Fact]
    public async Task A_player_id_of_another_game_is_refused()
    {
        await using var server = await StartAsync();
        var otherPlayer = await server.InitializeAsync("other", TestServer.OtherGameId, TestServer.OtherSecretKey);
        var rowsBefore = await server.TotalRowsAsync();

        var answer = await server.PostAsync("updatePlayerPushAttributes", TestServer.Form(("playerId", otherPlayer.ToString()), ("pushToken", "t")));

        AssertRefused(answer, 3);
        Assert.Equal(rowsBefore, await server.TotalRowsAsync());
    }

    /// <summary>
    /// Each row holds an endpoint and its own fields, already percent-encoded; the test puts the
    /// common fields in front. Some defects are hard to spot: %C3%28 is invalid UTF-8, because C3
    /// must be followed by a continuation byte and 28 is a plain parenthesis; 99999999999 does not
    /// fit a 32-bit integer; 4%2C99 decodes to 4,99 with a decimal comma; %5B1%2C2 decodes to an
    /// array that is never closed. Others repeat a field, leave one out or send it empty.
    /// </summary>
    public static TheoryData<string, string> MalformedForms => new()
    {
        { "initialize", "platform=abc&environment=3&deviceId=d&userAge=0&lang=E&deviceModel=m&deviceOs=o&clientVersion=1.0&refSource=N&adjustId=N" },
        { "initialize", "platform=0&environment=3&deviceId=&userAge=0&lang=E&deviceModel=m&deviceOs=o&clientVersion=1.0&refSource=N&adjustId=N" },
        { "initialize", "platform=0&environment=3&deviceId=d&userAge=0&lang=E&deviceModel=m&deviceOs=o&clientVersion=1.2.3&refSource=N&adjustId=N" },
        { "initialize", "platform=0&environment=3&deviceId=d&userAge=0&lang=E&deviceModel=m&deviceOs=o&clientVersion=NaN&refSource=N&adjustId=N" },
        { "initialize", "platform=0&environment=3&deviceId=d&userAge=0&lang=E&deviceModel=m&deviceOs=o&clientVersion=1.0&refSource=N" },
        { "initialize", "platform=0&platform=1&environment=3&deviceId=d&userAge=0&lang=E&deviceModel=m&deviceOs=o&clientVersion=1.0&refSource=N&adjustId=N" },
        { "initialize", "platform=0&environment=3&deviceId=%ZZ&userAge=0&lang=E&deviceModel=m&deviceOs=o&clientVersion=1.0&refSource=N&adjustId=N" },
        { "initialize", "platform=0&environment=3&deviceId=%C3%28&userAge=0&lang=E&deviceModel=m&deviceOs=o&clientVersion=1.0&refSource=N&adjustId=N" },
        { "initialize", "platform=99999999999&environment=3&deviceId=d&userAge=0&lang=E&deviceModel=m&deviceOs=o&clientVersion=1.0&refSource=N&adjustId=N" },
        { "updateSession", "playerId=1&duration=0&rewardedWatched=0&interstitialWatched=0&bannerWatched=0" },
        { "updateSession", "playerId=1&duration=10" },
        { "updateSession", "playerId=1&duration=10&rewardedWatched=0&bannerWatched=0" },
        { "updateSession", "playerId=1&duration=10&rewardedWatched=-1&interstitialWatched=0&bannerWatched=0" },
        { "updateSession", "playerId=1&duration=10&bannerWatched=1&impressionData=%7B%22impressionDataList%22%3A%5B%5D%7D" },
        { "updateSession", "playerId=1&duration=10&impressionData=not-json" },
        { "updateSession", "playerId=1&duration=10&impressionData=%5B%5D" },
        { "updateSession", "playerId=1&duration=10&impressionData=%7B%22impressionDataList%22%3A%5B%7B%22c%22%3A%22two%22%2C%22r%22%3A0%7D%5D%7D" },
        { "updateSession", "playerId=zero&duration=10&rewardedWatched=0&interstitialWatched=0&bannerWatched=0" },
        { "updateSession", "playerId=0&duration=10&rewardedWatched=0&interstitialWatched=0&bannerWatched=0" },
        { "payment", "playerId=1&isSubscription=yes&receipt=r&userInitiated=1" },
        { "payment", "playerId=1&isSubscription=0&receipt=&userInitiated=1" },
        { "payment", "playerId=1&isSubscription=0&receipt=r&price=4%2C99&userInitiated=1" },
        { "updatePlayerPushAttributes", "playerId=1&pushToken=" },
        { "updatePlayerAbTestAttributes", "playerId=1&abTestId=1.5&abTestGroup=1" },
        { "updatePlayerAdvertiserId", "playerId=1" },
        { "performance", "deviceModel=m&deviceOs=o&qualitySetting=high&initialFps=30&finalFps=60" },
        { "updatePlayerProgress", "playerId=1&progress=%7B%22ProgressList%22%3A%5B%5D%7D" },
        { "updatePlayerProgress", "playerId=1&progress=%5B%7B%22stepName%22%3A%22L001%22%2C%22stepCount%22%3A1%7D%5D" },
        { "updatePlayerProgress", "playerId=1&progress=%5B%7B%22stepName%22%3A%22%22%2C%22stepCount%22%3A1%2C%22stepDuration%22%3A1%2C%22status%22%3A1%7D%5D" },
        { "updatePlayerProgress", "playerId=1&progress=%5B%7B%22stepName%22%3A%22L1%22%2C%22stepCount%22%3A-1%2C%22stepDuration%22%3A1%2C%22status%22%3A1%7D%5D" },
        { "updatePlayerProgress", "playerId=1&progress=%5B1%2C2" },
        // Escapes of half a character: valid JSON syntax, but no text can hold them.
        { "updatePlayerProgress", "playerId=1&progress=" + Uri.EscapeDataString("""[{"stepName":"L\ud800","stepCount":1,"stepDuration":1,"status":1}]""") },
        { "updateSession", "playerId=1&duration=10&impressionData=" + Uri.EscapeDataString("""{"impressionDataList":[{"n":"\udfff","c":1,"r":0.5}]}""") },
        { "updateSession", "playerId=1&duration=10&impressionData=" + Uri.EscapeDataString("""{"impressionDataList":[{"v":"1.0\udc00\ud800","c":1,"r":0.5}]}""") },
    };

    [Theory]
    [MemberData(nameof(MalformedForms))]
    public async Task Malformed_fields_are_answered_with_code_1_and_nothing_is_stored(string endpoint, string fields)
    {
        await using var server = await StartAsync();
        await server.InitializeAsync("the-player");
        var rowsBefore = await server.TotalRowsAsync();

        // The body is sent as a raw string so that broken escapes such as %ZZ reach the server
        // unchanged. The common fields are valid, which leaves the row's own fields as the reason
        // for code 1. The key is inserted without escaping, so it may hold only characters that
        // form encoding leaves alone.
        var answer = await server.PostRawAsync(endpoint, $"clientApiVersion=1.1&secretKey={TestServer.SecretKey}&gameId={TestServer.GameId}&{fields}");

        AssertRefused(answer, 1);
        Assert.Equal(rowsBefore, await server.TotalRowsAsync());
    }

    /// <summary>
    /// Covers an empty body, text without pairs, a missing or non-numeric common field, and a pair
    /// with an empty name. A gameId that is absent or not a number gives code 1, whereas a
    /// well-formed but unknown one gives code 2.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("clientApiVersion=1.1&secretKey=test-secret-key-42")]
    [InlineData("clientApiVersion=1.1&secretKey=test-secret-key-42&gameId=forty-two")]
    [InlineData("secretKey=test-secret-key-42&gameId=42&platform=0")]
    [InlineData("clientApiVersion=one&secretKey=test-secret-key-42&gameId=42")]
    [InlineData("=x&clientApiVersion=1.1&secretKey=test-secret-key-42&gameId=42")]
    public async Task Bodies_without_usable_common_fields_are_malformed(string body)
    {
        await using var server = await StartAsync();
        var answer = await server.PostRawAsync("initialize", body);
        AssertRefused(answer, 1);
        Assert.Equal(0, await server.TotalRowsAsync());
    }

    [Fact]
    public async Task A_json_body_is_refused_as_unsupported()
    {
        await using var server = await StartAsync();
        var answer = await server.PostRawAsync("initialize", """{"gameId":42}""", "application/json");
        // The HTTP status is checked as well as the code, because AssertRefused alone would accept
        // any 4xx.
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, answer.Status);
        AssertRefused(answer, 5);
        Assert.Equal(0, await server.TotalRowsAsync());
    }

    [Fact]
    public async Task Too_many_fields_are_malformed()
    {
        await using var server = await StartAsync();
        // Makes 203 fields: the three common ones and f0 to f199. The expected answer is code 1
        // for a malformed form, not code 4, which is kept for bodies over the byte limit.
        var body = $"clientApiVersion=1.1&secretKey={TestServer.SecretKey}&gameId=42&" + string.Join("&", Enumerable.Range(0, 200).Select(i => $"f{i}=1"));
        AssertRefused(await server.PostRawAsync("initialize", body), 1);
        Assert.Equal(0, await server.TotalRowsAsync());
    }

    [Fact]
    public async Task Oversized_body_with_a_length_is_refused_with_code_4()
    {
        await using var server = await StartAsync(maxBodyBytes: 4096);
        await server.InitializeAsync("the-player");
        var rowsBefore = await server.TotalRowsAsync();

        // The token alone is 5000 bytes against a limit of 4096, so the body is too large whatever
        // the other fields add. Its length is known up front, unlike in the chunked test below.
        var answer = await server.PostAsync("updatePlayerPushAttributes", TestServer.Form(("playerId", "1"), ("pushToken", new string('t', 5000))));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.Status);
        AssertRefused(answer, 4);
        Assert.Equal(rowsBefore, await server.TotalRowsAsync());
    }

    [Fact]
    public async Task Oversized_chunked_body_is_refused_with_code_4()
    {
        await using var server = await StartAsync(maxBodyBytes: 4096);
        await server.InitializeAsync("the-player");
        var rowsBefore = await server.TotalRowsAsync();
        var body = Encoding.UTF8.GetBytes($"clientApiVersion=1.1&secretKey={TestServer.SecretKey}&gameId=42&playerId=1&pushToken=" + new string('t', 20_000));

        // Without a Content-Length the server cannot refuse from the headers and has to notice the
        // excess while reading. The body is over 20,000 bytes, nearly five times the limit.
        // StreamContent sets no content type of its own, so the form type is added by hand.
        using var content = new StreamContent(new NoLengthStream(body));
        content.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
        var answer = await server.SendAsync("updatePlayerPushAttributes", content);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.Status);
        AssertRefused(answer, 4);
        Assert.Equal(rowsBefore, await server.TotalRowsAsync());
    }

    [Fact]
    public async Task Wrong_method_and_unknown_endpoint_are_not_server_errors()
    {
        await using var server = await StartAsync();
        using var get = await server.Http.GetAsync("tracker/initialize");
        Assert.True((int)get.StatusCode is >= 400 and < 500);
        // The body lacks the common fields, yet the expected status is 404 and not a
        // malformed-form refusal: the unknown path decides the answer.
        var unknown = await server.PostRawAsync("nosuchendpoint", "a=1");
        Assert.Equal(HttpStatusCode.NotFound, unknown.Status);
    }

    /// <summary>
    /// Requires both a 4xx status and the exact code in the body, so a 500 fails even if it carries
    /// the expected code. The message includes the body to show what the server said instead.
    /// </summary>
    private static void AssertRefused(Answer answer, int expectedCode)
    {
        Assert.True((int)answer.Status is >= 400 and < 500, $"status {answer.Status}: {answer.Body}");
        Assert.Equal(expectedCode, answer.ReturnCode);
    }

    /// <summary>A stream whose length is unknown, so HttpClient sends it chunked.</summary>
    private sealed class NoLengthStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// StreamContent works out a length only for seekable streams. Returning false leaves it
        /// without one, so HttpClient falls back to chunked transfer, while reading still works as
        /// in any MemoryStream.
        /// </summary>
        public override bool CanSeek => false;
    }
}
