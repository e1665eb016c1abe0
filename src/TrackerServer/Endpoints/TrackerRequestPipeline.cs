using System.Buffers;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using TrackerServer.Admin;
using TrackerServer.Configuration;
using TrackerServer.Faults;
using TrackerServer.Forms;
using TrackerServer.Protocol;
using TrackerServer.Storage;
using TrackerServer.Storage.Repositories;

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
    DataWriters writes,
    RequestLogRepository requestLog,
    TrackerAdmin admin,
    TimeProvider time,
    ILogger<TrackerRequestPipeline> log)
{
    private static readonly byte[] DefaultNonJsonBody =
        "<html><head><title>502 Bad Gateway</title></head><body><h1>Bad Gateway</h1></body></html>"u8.ToArray();

    public async Task HandleAsync(HttpContext context, ITrackerEndpoint endpoint)
    {
        try
        {
            await HandleCoreAsync(context, endpoint);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
        catch (Exception e) when (e is SqliteException or TimeoutException)
        {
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

    private async Task HandleCoreAsync(HttpContext context, ITrackerEndpoint endpoint)
    {
        var receivedMs = time.GetUtcNow().ToUnixTimeMilliseconds();
        var request = context.Request;

        if (!FormBodyReader.IsFormContentType(request.ContentType))
        {
            await RefuseAsync(context, TrackerAnswer.Failure(StatusCodes.Status415UnsupportedMediaType, ReturnCodes.UnsupportedMediaType,
                "the body must be application/x-www-form-urlencoded"));
            return;
        }

        var (status, buffer, length) = await FormBodyReader.ReadAsync(request, options.MaxRequestBodyBytes, context.RequestAborted);
        if (status == BodyStatus.TooLarge)
        {
            await RefuseAsync(context, TrackerAnswer.Failure(StatusCodes.Status413PayloadTooLarge, ReturnCodes.BodyTooLarge,
                $"the body is larger than {options.MaxRequestBodyBytes} bytes"));
            return;
        }

        List<FormField> fields;
        string? parseError;
        try
        {
            FormParser.TryParse(buffer.AsSpan(0, length), out fields, out parseError);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer!);
        }
        if (parseError is not null)
        {
            await RefuseAsync(context, TrackerAnswer.Malformed(parseError));
            return;
        }

        FormFieldReader reader;
        int gameId;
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
            await RefuseAsync(context, TrackerAnswer.Malformed(e.Message));
            return;
        }

        var game = games.Authenticate(gameId, secretKey);
        if (game is null)
        {
            log.LogWarning("Refused {Endpoint}: unknown game {GameId} or wrong secret key", endpoint.Name, gameId);
            await RefuseAsync(context, TrackerAnswer.Failure(StatusCodes.Status403Forbidden, ReturnCodes.AuthenticationFailed,
                "unknown game or wrong secret key"));
            return;
        }

        var tracked = new TrackerRequest(endpoint.Name, game, reader, receivedMs, clientApiVersion);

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
            await RefuseAsync(context, TrackerAnswer.Malformed(e.Message));
            return;
        }
        if (answer.ReturnCode != ReturnCodes.Ok) admin.CountRefused();
        await AnswerWriter.WriteAsync(context, answer);
    }

    private async Task AnswerWithFaultAsync(HttpContext context, TrackerRequest request, FaultPlan fault)
    {
        var status = fault.HttpStatus ?? StatusCodes.Status200OK;
        int? code = fault.NonJsonBody || fault.Body is not null ? null : fault.ReturnCode ?? ReturnCodes.InjectedFault;
        var description = fault.Describe();
        _ = request.FieldsJson;
        await writes.Main.RunAsync(w => // a faulted request is not processed, so it has no player's file
        {
            requestLog.Add(w, request.ReceivedMs, request.Endpoint, request.Game.GameId, status, code, description, request.FieldsJson);
            return true;
        });

        if (fault.Body is not null)
            await AnswerWriter.WriteBytesAsync(context, status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(fault.Body));
        else if (fault.NonJsonBody)
            await AnswerWriter.WriteBytesAsync(context, status, "text/html; charset=utf-8", DefaultNonJsonBody);
        else
            await AnswerWriter.WriteAsync(context, TrackerAnswer.Failure(status, code!.Value,
                "injected fault " + description));
    }

    private Task RefuseAsync(HttpContext context, TrackerAnswer answer)
    {
        admin.CountRefused();
        return AnswerWriter.WriteAsync(context, answer);
    }

    private static async Task TryAnswerAsync(HttpContext context, TrackerAnswer answer)
    {
        if (context.Response.HasStarted || context.RequestAborted.IsCancellationRequested) return;
        context.Response.Clear();
        await AnswerWriter.WriteAsync(context, answer);
    }
}
