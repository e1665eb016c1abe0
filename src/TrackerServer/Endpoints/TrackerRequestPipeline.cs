/*
 * Carries a tracker request from raw body to answer and records how it ended. HandleAsync counts
 * the request and turns exceptions into answers, while HandleCoreAsync runs the checks in order
 * and stops at the first that fails. Refusals go through Refused, which feeds both the counter and
 * the recent list; RefuseAsync also writes the answer. Forced faults branch off to
 * AnswerWithFaultAsync after authentication, and ping takes a shorter path of its own.
 */
using System.Buffers;
using System.Data.Common;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using TrackerServer.Configuration;
using TrackerServer.Diagnostics;
using TrackerServer.Faults;
using TrackerServer.Forms;
using TrackerServer.Protocol;
using TrackerServer.Storage;

namespace TrackerServer.Endpoints;

/// <summary>
/// What every tracker request goes through: size-limited body → form parse → common fields → game and secret
/// key → injected fault → endpoint validation → storage → JSON answer. Bad client input is always answered with
/// a non-zero "ServerReturnCode" and a 4xx status, and nothing of it is stored.
/// </summary>
internal sealed class TrackerRequestPipeline(
    TrackerOptions options,
    GameCatalog games,
    FaultRegistry faults,
    ITrackerStore storage,
    RequestCounters counters,
    RecentRefusals refusals,
    ActivityLog activity,
    TimeProvider time,
    ILogger<TrackerRequestPipeline> log)
{
    /// <summary>
    /// Sent for a fault that asks for a non-JSON body without giving its own text.
    /// </summary>
    private static readonly byte[] DefaultNonJsonBody =
        "<html><head><title>502 Bad Gateway</title></head><body><h1>Bad Gateway</h1></body></html>"u8.ToArray();

    /// <summary>Handles one request of <paramref name="endpoint"/>, counted in <paramref name="slot"/> of the request counters.</summary>
    public async Task HandleAsync(HttpContext context, ITrackerEndpoint endpoint, int slot)
    {
        // Counted before any check, so a refused request appears in both the served and the
        // refused totals.
        counters.CountServed(slot);
        try
        {
            await HandleCoreAsync(context, endpoint);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
        catch (Exception e) when (e is DbException or TimeoutException)
        {
            // Storage trouble gets 503 with RetryLater, apart from the 500 below. Neither goes
            // through Refused, so failures of the server do not show up as refused requests.
            log.LogError(e, "Storage failed for {Endpoint}", endpoint.Name);
            await TryAnswerAsync(context, TrackerAnswer.Failure(StatusCodes.Status503ServiceUnavailable, ReturnCodes.RetryLater,
                "storage unavailable, try again"));
        }
        catch (Exception e)
        {
            log.LogError(e, "Unexpected failure in {Endpoint}", endpoint.Name);
            await TryAnswerAsync(context, TrackerAnswer.Failure(StatusCodes.Status500InternalServerError, ReturnCodes.InternalError,
                "internal error"));
        }
    }

    /// <summary>The trivial endpoint: the body is read (and checked like any other) and discarded; the answer is constant.</summary>
    public async Task HandlePingAsync(HttpContext context, int slot)
    {
        // No content type check or form parse follows here, so the body's content does not affect
        // the answer, only whether it could be read.
        counters.CountServed(slot);
        var (status, buffer, _) = await FormBodyReader.ReadAsync(context.Request, options.MaxRequestBodyBytes, context.RequestAborted);
        // Returned before the status is looked at, so the refusal path cannot leak the rented
        // array; nothing reads it afterwards.
        if (buffer is not null) ArrayPool<byte>.Shared.Return(buffer);
        if (status != BodyStatus.Ok)
        {
            await RefuseBodyAsync(context, EndpointNames.Ping, status);
            return;
        }
        await AnswerWriter.WriteAsync(context, TrackerAnswer.Ok);
    }

    private async Task HandleCoreAsync(HttpContext context, ITrackerEndpoint endpoint)
    {
        // Taken before the body is read, so a slow upload does not shift the stored time.
        var receivedMs = time.GetUtcNow().ToUnixTimeMilliseconds();
        var request = context.Request;

        // Checked first because it needs only the headers; a wrong type is refused without reading
        // the body here.
        if (!FormBodyReader.IsFormContentType(request.ContentType))
        {
            await RefuseAsync(context, endpoint.Name, null, TrackerAnswer.Failure(StatusCodes.Status415UnsupportedMediaType, ReturnCodes.UnsupportedMediaType,
                "the body must be application/x-www-form-urlencoded"));
            return;
        }

        var (status, buffer, length) = await FormBodyReader.ReadAsync(request, options.MaxRequestBodyBytes, context.RequestAborted);
        if (status != BodyStatus.Ok)
        {
            await RefuseBodyAsync(context, endpoint.Name, status);
            return;
        }

        List<FormField> fields;
        string? parseError;
        try
        {
            // A rented array can be longer than the body, so only the first length bytes are
            // parsed. The fields are used after the buffer goes back to the pool, so they must not
            // refer to it.
            FormParser.TryParse(buffer.AsSpan(0, length), out fields, out parseError);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer!);
        }
        if (parseError is not null)
        {
            await RefuseAsync(context, endpoint.Name, null, TrackerAnswer.Malformed(parseError));
            return;
        }

        FormFieldReader reader;
        // Declared outside the try so that a refusal can name the game. It is read last: with a
        // bad secretKey it is still null in the refusal.
        int? gameId = null;
        string secretKey, clientApiVersion;
        try
        {
            reader = new FormFieldReader(fields);
            clientApiVersion = reader.DecimalText("clientApiVersion");
            secretKey = reader.Text("secretKey", allowEmpty: false);
            gameId = reader.Int32("gameId");
        }
        catch (FormValidationException e)
        {
            await RefuseAsync(context, endpoint.Name, gameId, TrackerAnswer.Malformed(e.Message));
            return;
        }

        // An unknown game and a wrong key share one result, so the answer does not tell the client
        // which it was.
        var game = games.Authenticate(gameId.Value, secretKey);
        if (game is null)
        {
            activity.Refused(endpoint.Name, context.Connection.RemoteIpAddress, "unknown game or wrong secret key", gameId);
            await RefuseAsync(context, endpoint.Name, gameId, TrackerAnswer.Failure(StatusCodes.Status403Forbidden, ReturnCodes.AuthenticationFailed,
                "unknown game or wrong secret key"));
            return;
        }

        var tracked = new TrackerRequest(endpoint.Name, game, reader, receivedMs, clientApiVersion);

        // Comes after authentication, so requests refused above never reach Take, and before
        // validation, so a forced answer also covers bad endpoint fields. A fault with only a
        // delay, say 500 ms, waits and then continues as a normal request.
        if (faults.Take(endpoint.Name) is { } fault)
        {
            if (fault.DelayMs > 0) await Task.Delay(fault.DelayMs, context.RequestAborted); // real time, by design
            if (fault.ForcesAnswer)
            {
                await AnswerWithFaultAsync(context, tracked, fault);
                return;
            }
        }

        TrackerAnswer answer;
        try
        {
            answer = await endpoint.ProcessAsync(tracked);
        }
        catch (FormValidationException e)
        {
            await RefuseAsync(context, endpoint.Name, gameId, TrackerAnswer.Malformed(e.Message));
            return;
        }
        // Records refusals that storage returned instead of throwing, such as an unknown player;
        // the write below answers both outcomes.
        if (answer.ReturnCode != ReturnCodes.Ok) Refused(context, endpoint.Name, gameId, answer.HttpStatus, answer.ReturnCode, answer.Error);
        else if (tracked.RegisteredPlayerId is { } newPlayer) activity.PlayerRegistered(game.GameId, newPlayer); // stored: committed
        await AnswerWriter.WriteAsync(context, answer);
    }

    private async Task AnswerWithFaultAsync(HttpContext context, TrackerRequest request, FaultPlan fault)
    {
        // A plan with only status 503 gives 503 with InjectedFault; one with only a body gives 200
        // and a null code, as raw text carries no return code.
        var status = fault.HttpStatus ?? StatusCodes.Status200OK;
        int? code = fault.NonJsonBody || fault.Body is not null ? null : fault.ReturnCode ?? ReturnCodes.InjectedFault;
        var description = fault.Describe();
        _ = request.FieldsJson;
        // Logged before the answer is sent; if this write fails, the exception reaches HandleAsync
        // and the client gets its error instead of the fault.
        await storage.WriteAsync(WriteRoute.Unowned, w => // a faulted request is not processed, so it has no player
        {
            w.LogRequest(request.ReceivedMs, request.Endpoint, request.Game.GameId, status, code, description, request.FieldsJson);
            return true;
        });

        // A body of its own wins over NonJsonBody when both are set. In the last branch neither
        // is, so code is not null.
        if (fault.Body is not null)
            await AnswerWriter.WriteBytesAsync(context, status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(fault.Body));
        else if (fault.NonJsonBody)
            await AnswerWriter.WriteBytesAsync(context, status, "text/html; charset=utf-8", DefaultNonJsonBody);
        else
            await AnswerWriter.WriteAsync(context, TrackerAnswer.Failure(status, code!.Value,
                "injected fault " + description));
    }

    /// <summary>
    /// Records before writing, so a refusal counts even if the client disconnects during the
    /// answer.
    /// </summary>
    private Task RefuseAsync(HttpContext context, string endpoint, int? gameId, TrackerAnswer answer)
    {
        Refused(context, endpoint, gameId, answer.HttpStatus, answer.ReturnCode, answer.Error);
        return AnswerWriter.WriteAsync(context, answer);
    }

    private void Refused(HttpContext context, string endpoint, int? gameId, int httpStatus, int returnCode, string? reason)
    {
        counters.CountRefused();
        refusals.Add(new RefusedRequest(time.GetUtcNow(), endpoint, gameId, httpStatus, returnCode, reason ?? "refused",
            context.Connection.RemoteIpAddress?.ToString()));
    }

    // A body the client spoiled: too large is an expected refusal, the rest are worth a (budgeted) warning.
    private Task RefuseBodyAsync(HttpContext context, string endpoint, BodyStatus status)
    {
        // The zeros for Aborted are never sent; they only mark the entry in the recent list.
        var (http, code, reason) = status switch
        {
            BodyStatus.TooLarge => (StatusCodes.Status413PayloadTooLarge, ReturnCodes.BodyTooLarge,
                $"the body is larger than {options.MaxRequestBodyBytes} bytes"),
            BodyStatus.TooSlow => (StatusCodes.Status408RequestTimeout, ReturnCodes.MalformedRequest,
                "the body arrived slower than the minimum data rate"),
            BodyStatus.Aborted => (0, 0, "the connection was lost while the body was read"),
            _ => (StatusCodes.Status400BadRequest, ReturnCodes.MalformedRequest,
                "the body could not be read: malformed chunked encoding, or shorter than its declared length"),
        };
        if (status != BodyStatus.TooLarge) activity.Refused(endpoint, context.Connection.RemoteIpAddress, reason);
        if (status != BodyStatus.Aborted) return RefuseAsync(context, endpoint, null, TrackerAnswer.Failure(http, code, reason));
        Refused(context, endpoint, null, http, code, reason); // nobody to answer
        return Task.CompletedTask;
    }

    private static async Task TryAnswerAsync(HttpContext context, TrackerAnswer answer)
    {
        // Once the response has started its status and headers are fixed, and Clear would throw.
        if (context.Response.HasStarted || context.RequestAborted.IsCancellationRequested) return;
        context.Response.Clear();
        // Clear also drops headers set earlier, so they are applied again.
        AnswerHeaders.Apply(context.Response);
        await AnswerWriter.WriteAsync(context, answer);
    }
}
