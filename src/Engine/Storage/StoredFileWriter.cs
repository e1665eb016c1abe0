using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Lays out a store file as JSON with the header on the first line and one entry per line, so that
/// <see cref="StoredFileReader"/> can read around a damaged entry. One writer serves every save of a store.
/// </summary>
internal sealed class StoredFileWriter
{
    // The file is read by this store and by people, never embedded in a page: only what JSON requires is escaped.
    // Validation is off because each entry is written on its own as a bare member, its line built here.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };
    private readonly ArrayBufferWriter<byte> _buffer;
    private readonly Utf8JsonWriter _json;
    private bool _firstEntry;

    public StoredFileWriter(int expectedEntries)
    {
        _buffer = new ArrayBufferWriter<byte>(Math.Max(256, expectedEntries * 128));
        _json = new Utf8JsonWriter(_buffer, Options);
    }

    /// <summary>Starts a file: the writer is inside the root object, after the format member, for more header members.</summary>
    public Utf8JsonWriter BeginHeader(int format)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteNumber(StoredFile.FormatMember, format);
        return _json;
    }

    /// <summary>Starts an entry line: the writer has written the entry's name and takes its value.</summary>
    public Utf8JsonWriter BeginEntry(string key)
    {
        if (_firstEntry)
            _firstEntry = false;
        else
            _buffer.Write(","u8);
        _buffer.Write("\n"u8);
        _json.Reset(_buffer);
        _json.WritePropertyName(key);
        return _json;
    }

    public void EndEntry() => _json.Flush();

    /// <summary>Ends the header and opens the values object.</summary>
    public void BeginValues()
    {
        _json.WritePropertyName(StoredFile.ValuesMember);
        _json.WriteStartObject();
        _json.Flush();
        _firstEntry = true;
    }

    public ReadOnlySpan<byte> Finish()
    {
        _buffer.Write("\n}}\n"u8);
        return _buffer.WrittenSpan;
    }
}
