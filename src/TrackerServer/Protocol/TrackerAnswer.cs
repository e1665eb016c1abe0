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

    public static Task WriteAsync(HttpContext context, TrackerAnswer answer)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            json.WriteStartObject();
            json.WriteNumber("ServerReturnCode", answer.ReturnCode);
            answer.Members?.Invoke(json);
            if (answer.Error is not null) json.WriteString("error", answer.Error);
            json.WriteEndObject();
        }
        return WriteBytesAsync(context, answer.HttpStatus, "application/json; charset=utf-8", buffer.WrittenMemory);
    }

    public static async Task WriteBytesAsync(HttpContext context, int status, string contentType, ReadOnlyMemory<byte> body)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        response.Headers.CacheControl = "no-store";
        await response.Body.WriteAsync(body, context.RequestAborted);
    }
}
