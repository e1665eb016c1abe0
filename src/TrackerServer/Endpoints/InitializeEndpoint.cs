/*
 * Handles a device's first contact, when no player id exists yet. Parse builds the record, Route
 * picks the writer by device id, and Store registers the player and leaves the result on the
 * request for the pipeline to read after the commit. The answer body is a callback over that
 * registration.
 */
using TrackerServer.Protocol;
using TrackerServer.Storage;

namespace TrackerServer.Endpoints;

/// <summary>"initialize": registers the device, answers the player id, A/B test, settings and server time.</summary>
internal sealed class InitializeEndpoint(ITrackerStore storage, TimeProvider time) : TrackerEndpoint<InitializeRequest>(storage)
{
    public override string Name => EndpointNames.Initialize;

    protected override InitializeRequest Parse(TrackerRequest request)
    {
        var f = request.Fields;
        // An empty id is treated like a missing one: both become null in the record.
        var advertiserId = f.OptionalText("advertiserId");
        return new InitializeRequest(
            Platform: f.Int32("platform"),
            Environment: f.Int32("environment"),
            DeviceId: f.Text("deviceId", allowEmpty: false, maxLength: 256),
            UserAge: f.Int32("userAge"),
            Lang: f.Text("lang"),
            DeviceModel: f.Text("deviceModel"),
            DeviceOs: f.Text("deviceOs"),
            ClientVersion: f.FloatText("clientVersion"),
            AdvertiserId: string.IsNullOrEmpty(advertiserId) ? null : advertiserId,
            RefSource: f.Text("refSource"),
            AdjustId: f.Text("adjustId"))
        {
            // The group a new player gets, computed here rather than on the writer.
            AbTestGroup = request.Game.AbTest is null ? null : request.Game.AbTestGroupFor(f.Text("deviceId")),
        };
    }

    /// <summary>
    /// Replaces the base route, which looks for a player id that this request cannot have.
    /// </summary>
    protected override WriteRoute Route(TrackerRequest request, InitializeRequest parsed) =>
        WriteRoute.ForDevice(request.Game.GameId, parsed.DeviceId);

    protected override TrackerAnswer Store(IWriteUnit w, TrackerRequest request, InitializeRequest r)
    {
        var game = request.Game;
        var registration = w.RegisterPlayer(game.GameId, request.ReceivedMs, request.ClientApiVersion, r, game.AbTest?.Id, r.AbTestGroup);
        // A rerun of the write overwrites this, so the last run's registration remains.
        request.Registration = registration;
        var serverTime = time.GetUtcNow().ToUnixTimeMilliseconds();

        return TrackerAnswer.Success(json => // written after the commit, when the player is known
        {
            var player = registration.Player;
            json.WriteNumber("playerId", player.Id);
            // Test and group are written as a pair; if either is null, both are left out.
            if (player.AbTestId is { } testId && player.AbTestGroup is { } group)
            {
                json.WriteNumber("abTestId", testId);
                json.WriteNumber("abTestGroup", group);
            }
            // Written as a JSON string, not a nested object, so the client has to parse the text a
            // second time.
            json.WriteString("gameSettings", game.GameSettingsJsonText);
            json.WriteNumber("serverTime", serverTime);
            json.WriteString("settings", game.RemoteSettingsJsonText);
            if (game.QualitySetting is { } quality) json.WriteNumber("qualitySetting", quality);
        });
    }
}
