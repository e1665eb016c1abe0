using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace TrackerServer.Protocol;

/// <summary>
/// An answer of a tracker endpoint: HTTP status, "ServerReturnCode" and, on success, the endpoint's further
/// members; on failure an "error" member with a short reason (never a field value).
/// </summary>
internal sealed class TrackerAnswer
{
    private TrackerAnswer(int httpStatus, int returnCode, string? error, Action<Utf8JsonWriter>? members)
    {
        HttpStatus = httpStatus;
        ReturnCode = returnCode;
        Error = error;
        Members = members;
    }

    public static readonly TrackerAnswer Ok = new(StatusCodes.Status200OK, ReturnCodes.Ok, null, null);

    public int HttpStatus { get; }
    public int ReturnCode { get; }
    public string? Error { get; }
    public Action<Utf8JsonWriter>? Members { get; }

    public static TrackerAnswer Success(Action<Utf8JsonWriter> members) => new(StatusCodes.Status200OK, ReturnCodes.Ok, null, members);

    public static TrackerAnswer Failure(int httpStatus, int returnCode, string error) => new(httpStatus, returnCode, error, null);

    public static TrackerAnswer Malformed(string error) => Failure(StatusCodes.Status400BadRequest, ReturnCodes.MalformedRequest, error);
}

/// <summary>Writes answers as compact JSON with a Content-Length (never chunked).</summary>
internal static class AnswerWriter
{
    public static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private const string JsonType = "application/json; charset=utf-8";

    // The plain success answer of most endpoints, as Serialize would write it. A literal, because a static
    // initializer that used the thread's JSON writer could run in the middle of that thread's own text.
    private static readonly byte[] OkBody = "{\"ServerReturnCode\":0}"u8.ToArray();

    public static Task WriteAsync(HttpContext context, TrackerAnswer answer) =>
        ReferenceEquals(answer, TrackerAnswer.Ok) ? WriteBytesAsync(context, answer.HttpStatus, JsonType, OkBody) : WriteSerializedAsync(context, answer);

    // The answer is serialized into the thread's buffer and copied straight into the response, without an array of its own.
    private static async Task WriteSerializedAsync(HttpContext context, TrackerAnswer answer)
    {
        var response = context.Response;
        var json = ThreadJsonWriter.Start();
        json.WriteStartObject();
        json.WriteNumber("ServerReturnCode", answer.ReturnCode);
        answer.Members?.Invoke(json);
        if (answer.Error is not null) json.WriteString("error", answer.Error);
        json.WriteEndObject();
        var body = ThreadJsonWriter.Written(json);
        SetHeaders(response, answer.HttpStatus, JsonType, body.Length);
        response.BodyWriter.Write(body); // before the await: the thread's buffer serves its next text
        await response.BodyWriter.FlushAsync(context.RequestAborted);
    }

    public static async Task WriteBytesAsync(HttpContext context, int status, string contentType, ReadOnlyMemory<byte> body)
    {
        var response = context.Response;
        SetHeaders(response, status, contentType, body.Length);
        await response.Body.WriteAsync(body, context.RequestAborted);
    }

    private static void SetHeaders(HttpResponse response, int status, string contentType, int length)
    {
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = length;
        response.Headers.CacheControl = "no-store";
    }
}
