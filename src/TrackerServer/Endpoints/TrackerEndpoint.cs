using TrackerServer.Protocol;
using TrackerServer.Storage;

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
/// <see cref="Store"/> runs on the storage's writer of the request's owner (<see cref="Route"/>) inside one
/// transaction together with the request log entry, which is written only when the answer is a success, so nothing
/// of a refused request is kept. Which provider stores it is the storage's business.
/// </summary>
internal abstract class TrackerEndpoint<TRequest>(ITrackerStore storage) : ITrackerEndpoint
{
    public abstract string Name { get; }

    protected abstract TRequest Parse(TrackerRequest request);

    /// <summary>Whose rows the request writes: the player's, else nobody's.</summary>
    protected virtual WriteRoute Route(TrackerRequest request, TRequest parsed) =>
        parsed is IPlayerRequest player ? WriteRoute.ForPlayer(player.PlayerId) : WriteRoute.Unowned;

    protected abstract TrackerAnswer Store(IWriteUnit w, TrackerRequest request, TRequest parsed);

    public Task<TrackerAnswer> ProcessAsync(TrackerRequest request)
    {
        var parsed = Parse(request);
        _ = request.FieldsJson; // prepare the log text here rather than on the writer
        return storage.WriteAsync(Route(request, parsed), w =>
        {
            var answer = Store(w, request, parsed);
            if (answer.ReturnCode == ReturnCodes.Ok)
                w.LogRequest(request.ReceivedMs, Name, request.Game.GameId, answer.HttpStatus, answer.ReturnCode, null, request.FieldsJson);
            return answer;
        });
    }

    /// <summary>The answer for a "playerId" that this game never issued; null when the player is known.</summary>
    protected static TrackerAnswer? CheckPlayer(IWriteUnit w, TrackerRequest request, long playerId) =>
        w.PlayerExists(playerId, request.Game.GameId)
            ? null
            : TrackerAnswer.Failure(Microsoft.AspNetCore.Http.StatusCodes.Status404NotFound, ReturnCodes.UnknownPlayer,
                "the playerId was not issued to this game");
}
