using System.Buffers;
using System.Text.Json;

namespace TrackerServer.Protocol;

/// <summary>
/// One JSON writer and buffer per thread, for small texts that are written synchronously and then copied out
/// (answers into the response, request-log fields into an array): a new writer and buffer per request were a large
/// share of the allocations.
/// </summary>
internal static class ThreadJsonWriter
{
    private const int KeptCapacity = 16 * 1024;

    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    /// <summary>The thread's writer, empty. Not reentrant: finish one text before starting the next.</summary>
    public static Utf8JsonWriter Start()
    {
        if (t_buffer is { Capacity: > KeptCapacity }) (t_buffer, t_writer) = (null, null); // a rare big text is not kept
        var options = AnswerWriter.Options;
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(1024);
        var writer = t_writer ??= new Utf8JsonWriter(buffer, options);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        return writer;
    }

    /// <summary>The text written since <see cref="Start"/>, as a new array.</summary>
    public static byte[] Finish(Utf8JsonWriter writer) => Written(writer).ToArray();

    /// <summary>
    /// The text written since <see cref="Start"/>, in the thread's own buffer: valid only until the thread's next
    /// <see cref="Start"/>, so it is copied out before anything awaits.
    /// </summary>
    public static ReadOnlySpan<byte> Written(Utf8JsonWriter writer)
    {
        writer.Flush();
        return t_buffer!.WrittenSpan;
    }
}
