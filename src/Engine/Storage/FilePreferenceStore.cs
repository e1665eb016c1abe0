using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// What the plain and the tamper-resistant store share: typed values in memory, a file of the form
/// {"format":1,"values":{key: entry}} written atomically, and a file that cannot be read set aside, logged and
/// replaced by an empty store instead of stopping the game.
/// </summary>
public abstract class FilePreferenceStore : IPreferences
{
    private const int FormatVersion = 1;

    // The file is read by this store and by people, never embedded in a page: only what JSON requires is escaped.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private ArrayBufferWriter<byte>? _buffer;

    private protected FilePreferenceStore(string filePath, EngineLog log, TimeProvider clock)
    {
        FilePath = filePath;
        Log = log;
        Clock = clock;
    }

    public string FilePath { get; }

    /// <summary>True while there are changes that have not been written.</summary>
    public bool HasUnsavedChanges => _dirty;

    public int Count => _values.Count;

    /// <summary>Called halfway through writing the file; tests throw from it to stand in for a crash.</summary>
    internal Action? MidWriteHook { get; set; }

    private protected EngineLog Log { get; }

    private protected TimeProvider Clock { get; }

    private protected abstract string StoreName { get; }

    public string GetString(string key, string defaultValue = "") => TryGet(key, PreferenceKind.String, out var v) ? v.Text! : defaultValue;

    public void SetString(string key, string? value) => Put(key, PreferenceValue.Of(value));

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, PreferenceKind.Int, out var v) ? (int)v.Integer : defaultValue;

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));

    public float GetFloat(string key, float defaultValue = 0f) => TryGet(key, PreferenceKind.Float, out var v) ? v.Real : defaultValue;

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
            _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        _dirty = true;
    }

    public bool Save() => Save(durable: false);

    // True after a quick save whose data may still sit in the system's write cache.
    private bool _notSynced;

    /// <summary>Writes the store if anything changed; a durable save also forces an earlier quick save onto the disk.</summary>
    public bool Save(bool durable)
    {
        if (!_dirty && !(durable && _notSynced))
            return true;
        try
        {
            // One buffer for every save: the store is written often and keeps about the same size.
            var buffer = _buffer ??= new ArrayBufferWriter<byte>(Math.Max(256, _values.Count * 128));
            buffer.ResetWrittenCount();
            using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
            {
                writer.WriteStartObject();
                writer.WriteNumber("format", FormatVersion);
                writer.WriteStartObject("values");
                foreach (var (key, value) in _values)
                {
                    writer.WritePropertyName(key);
                    WriteEntry(writer, key, value);
                }

                writer.WriteEndObject();
                writer.WriteEndObject();
            }

            AtomicFile.Write(FilePath, buffer.WrittenSpan, MidWriteHook, durable: durable);
            _dirty = false;
            _notSynced = !durable;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{StoreName} could not be saved to '{FilePath}': {e.Message}. The changes stay in memory and are written at the next save.");
            return false;
        }
    }

    private protected bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private protected void Put(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value)
            return;
        _values[key] = value;
        _dirty = true;
        OnValueChanged(key, value);
    }

    /// <summary>Reads the file, if any. Called once by the derived constructor, when it is ready to read entries.</summary>
    private protected void Load()
    {
        if (!File.Exists(FilePath))
            return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new JsonException("it has no \"values\" object");
            foreach (var entry in values.EnumerateObject())
            {
                if (ReadEntry(entry.Name, entry.Value) is { } value)
                    _values[entry.Name] = value;
                else
                    _dirty = true;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever is wrong with the file, the game starts with an empty store rather than not at all.
            _values.Clear();
            SetAsideUnreadableFile(e.Message);
        }
    }

    /// <summary>Called when a value is stored, for stores that keep a protected copy per entry.</summary>
    private protected virtual void OnValueChanged(string key, PreferenceValue value)
    {
    }

    /// <summary>The value of one entry of the file, or null (after logging why) when it cannot be used.</summary>
    private protected abstract PreferenceValue? ReadEntry(string key, JsonElement entry);

    private protected abstract void WriteEntry(Utf8JsonWriter writer, string key, PreferenceValue value);

    private void SetAsideUnreadableFile(string reason)
    {
        try
        {
            var aside = AtomicFile.SetAside(FilePath, Clock);
            Log.Error($"{StoreName} file '{FilePath}' is unreadable ({reason}); it was moved to '{aside}' and the store starts empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{StoreName} file '{FilePath}' is unreadable ({reason}) and could not be moved aside ({e.Message}); the store starts empty.");
        }

        // The empty store replaces the unreadable file at the next save.
        _dirty = true;
    }
}
