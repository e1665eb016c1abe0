using TrackerServer.Protocol;
using TrackerServer.Storage;
using TrackerServer.Storage.Repositories;

namespace TrackerServer.Endpoints;

/// <summary>One protocol endpoint, as the request pipeline sees it.</summary>
internal interface ITrackerEndpoint
{
    string Name { get; }

    /// <summary>Validates the endpoint's fields and stores the request; throws FormValidationException on bad fields.</summary>
    Task<TrackerAnswer> ProcessAsync(TrackerRequest request);
}

/// <summary>
/// Base of the eight endpoints: <see cref="Parse"/> validates the form into a request record (off the writer);
/// <see cref="Store"/> runs on the writer of the request's data file (<see cref="Route"/>) inside one transaction
/// together with the request log entry, which is written only when the answer is a success, so nothing of a
/// refused request is kept.
/// </summary>
internal abstract class TrackerEndpoint<TRequest>(DataWriters writers, RequestLogRepository requestLog, PlayerRepository players)
    : ITrackerEndpoint
{
    public abstract string Name { get; }

    protected PlayerRepository Players { get; } = players;

    protected abstract TRequest Parse(TrackerRequest request);

    /// <summary>The writer of the data file the request's rows belong to: the player's file, else the main one.</summary>
    protected virtual WriteQueue Route(DataWriters files, TrackerRequest request, TRequest parsed) =>
        parsed is IPlayerRequest player ? files.ForPlayer(player.PlayerId) : files.Main;

    protected abstract TrackerAnswer Store(WriteContext w, TrackerRequest request, TRequest parsed);

    public Task<TrackerAnswer> ProcessAsync(TrackerRequest request)
    {
        var parsed = Parse(request);
        _ = request.FieldsJson; // prepare the log text here rather than on the writer
        return Route(writers, request, parsed).RunAsync(w =>
        {
            var answer = Store(w, request, parsed);
            if (answer.ReturnCode == ReturnCodes.Ok)
                requestLog.Add(w, request.ReceivedMs, Name, request.Game.GameId, answer.HttpStatus, answer.ReturnCode, null, request.FieldsJson);
            return answer;
        });
    }

    /// <summary>The answer for a "playerId" that this game never issued; null when the player is known.</summary>
    protected TrackerAnswer? CheckPlayer(WriteContext w, TrackerRequest request, long playerId) =>
        Players.Exists(w, playerId, request.Game.GameId)
            ? null
            : TrackerAnswer.Failure(Microsoft.AspNetCore.Http.StatusCodes.Status404NotFound, ReturnCodes.UnknownPlayer,
                "the playerId was not issued to this game");
}
