using System.Buffers;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace TrackerServer.Forms;

/// <summary>How reading a body ended.</summary>
internal enum BodyStatus
{
    Ok,
    TooLarge,
    /// <summary>Malformed chunked encoding, or a body that ended before its declared length.</summary>
    Unreadable,
    /// <summary>The body arrived slower than the configured minimum data rate.</summary>
    TooSlow,
    /// <summary>The connection was lost: there is nobody to answer.</summary>
    Aborted,
}

/// <summary>
/// Reads a request body up to a limit, without trusting the declared length. Every way a client can spoil the body
/// (too large, broken framing, too slow, gone) is reported as a status rather than thrown.
/// </summary>
internal static class FormBodyReader
{
    private const string FormType = "application/x-www-form-urlencoded";

    public static bool IsFormContentType(string? contentType)
    {
        if (string.IsNullOrEmpty(contentType)) return true; // lenient: a body without a type is read as a form
        if (contentType.Equals(FormType, StringComparison.OrdinalIgnoreCase)) return true; // what clients send, without parsing
        return MediaTypeHeaderValue.TryParse(contentType, out var media)
               && media.MediaType.Equals(FormType, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Reads the whole body into a pooled buffer of at most <paramref name="limit"/> bytes. The caller returns
    /// <paramref name="buffer"/> to <see cref="ArrayPool{T}.Shared"/> when it is not null.
    /// </summary>
    public static async ValueTask<(BodyStatus Status, byte[]? Buffer, int Length)> ReadAsync(HttpRequest request, int limit, CancellationToken ct)
    {
        if (request.ContentLength > limit) return (BodyStatus.TooLarge, null, 0);

        var capacity = request.ContentLength is { } declared ? (int)declared + 1 : 4096;
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(capacity, limit + 1));
        var length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > limit) break;
                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, limit + 1));
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                var read = await request.Body.ReadAsync(buffer.AsMemory(length, Math.Min(buffer.Length, limit + 1) - length), ct);
                if (read == 0) break;
                length += read;
                if (length > limit) break;
            }
        }
        catch (BadHttpRequestException e)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            return (StatusOf(e), null, 0);
        }
        catch (Exception e) when (e is ConnectionResetException || ((e is OperationCanceledException or IOException) && ct.IsCancellationRequested))
        {
            ArrayPool<byte>.Shared.Return(buffer);
            return (BodyStatus.Aborted, null, 0);
        }
        catch (IOException)
        {
            // Kestrel reports some framing faults this way (a chunk size beyond 64 bits) while the connection lives on.
            ArrayPool<byte>.Shared.Return(buffer);
            return (BodyStatus.Unreadable, null, 0);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }

        if (length > limit)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            return (BodyStatus.TooLarge, null, 0);
        }
        return (BodyStatus.Ok, buffer, length);
    }

    // Kestrel tells the kinds apart by the status it would answer with.
    private static BodyStatus StatusOf(BadHttpRequestException e) => e.StatusCode switch
    {
        StatusCodes.Status413PayloadTooLarge => BodyStatus.TooLarge,
        StatusCodes.Status408RequestTimeout => BodyStatus.TooSlow,
        _ => BodyStatus.Unreadable,
    };
}
