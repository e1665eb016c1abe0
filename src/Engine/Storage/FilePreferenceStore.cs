using System.Text.Json;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// What the plain and the tamper-resistant store share: typed values in memory, a JSON file with a header and
/// one entry per line, written atomically. Content that cannot be read is set aside and logged and the store
/// starts empty instead of stopping the game; a damaged line costs the entry on it. A file that cannot be read
/// because of the system (permissions, an I/O error) is kept as it is: the store starts empty and writes
/// nothing over it in this run.
/// </summary>
public abstract class FilePreferenceStore : IPreferences
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    // True after a quick save whose data may still sit in the system's write cache.
    private bool _notSynced;

    // Set when this run must not write the file (it could not be read, or no copy of it could be kept).
    private bool _writesRefused;
    private StoredFileWriter? _writer;

    private protected FilePreferenceStore(string filePath, EngineLog log, TimeProvider clock)
    {
        FilePath = filePath;
        Log = log;
        Clock = clock;
    }

    public string FilePath { get; }

    /// <summary>True while there are changes that have not been written.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>False when this run keeps its changes in memory only, to leave a file it could not read untouched.</summary>
    public bool CanSave => !_writesRefused;

    public int Count => _values.Count;

    /// <summary>Called halfway through writing the file; tests throw from it to stand in for a crash.</summary>
    internal Action? MidWriteHook { get; set; }

    private protected EngineLog Log { get; }

    private protected TimeProvider Clock { get; }

    private protected IReadOnlyDictionary<string, PreferenceValue> Values => _values;

    private protected abstract string StoreName { get; }

    private protected abstract int FormatVersion { get; }

    /// <summary>Whether the file is created readable by its owner alone.</summary>
    private protected virtual bool OwnerOnly => false;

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

    /// <summary>
    /// Writes the store if anything changed; a durable save also forces an earlier quick save onto the disk.
    /// False when the write failed (logged) or this run does not write (logged once when that was decided).
    /// </summary>
    public bool Save(bool durable)
    {
        if (_writesRefused)
            return false;
        if (!_dirty && !(durable && _notSynced))
            return true;
        try
        {
            // One writer for every save: the store is written often and keeps about the same size.
            var file = _writer ??= new StoredFileWriter(_values.Count);
            WriteHeader(file.BeginHeader(FormatVersion));
            file.BeginValues();
            foreach (var (key, value) in _values)
            {
                WriteEntry(file.BeginEntry(key), key, value);
                file.EndEntry();
            }

            AtomicFile.Write(FilePath, file.Finish(), MidWriteHook, OwnerOnly, durable);
            _dirty = false;
            _notSynced = !durable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{StoreName} could not be saved to '{FilePath}': {e.Message}. The changes stay in memory and are written at the next save.");
            return false;
        }

        OnSaved(durable);
        return true;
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
        if (!Path.Exists(FilePath))
            return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The content may be fine: only the system stopped the read. Setting it aside or writing over it
            // would lose what the player earned, so this run keeps its changes in memory.
            RefuseWrites($"{StoreName} file '{FilePath}' cannot be read ({e.Message}). It is left as it is and nothing is written over it in this run; the store starts empty.");
            return;
        }

        if (StoredFileReader.Read(bytes) is { } file)
            Apply(file);
        else
            SetAsideFile("corrupt", "is unreadable (it is not a store file)");
    }

    /// <summary>Takes in what the file held, through <see cref="AddLoaded"/>; reports any damage itself.</summary>
    private protected abstract void Apply(StoredFile file);

    private protected void AddLoaded(string key, PreferenceValue value) => _values[key] = value;

    /// <summary>The file is rewritten at the next save even when nothing changes (it held something to drop or upgrade).</summary>
    private protected void MarkDirty() => _dirty = true;

    /// <summary>Logs this one error and keeps the file untouched: saves of this run return false.</summary>
    private protected void RefuseWrites(string error)
    {
        _writesRefused = true;
        Log.Error(error);
    }

    /// <summary>Keeps a copy of a file that held damage before a save drops anything from it, with one error line.</summary>
    private protected void KeepCopyAside(string problem)
    {
        try
        {
            var aside = AtomicFile.CopyAside(FilePath, Clock, "damaged");
            Log.Error($"{StoreName} file '{FilePath}' {problem}. A copy is kept at '{aside}'; the entries that passed their checks are used.");
            _dirty = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RefuseWrites($"{StoreName} file '{FilePath}' {problem}, and no copy of it could be kept ({e.Message}). The entries that passed their checks are used and nothing is written over the file in this run.");
        }
    }

    /// <summary>Moves the file aside under a dated name with one error line; the store starts empty and writes a new file.</summary>
    private protected void SetAsideFile(string label, string problem)
    {
        _values.Clear();
        try
        {
            var aside = AtomicFile.SetAside(FilePath, Clock, label);
            Log.Error($"{StoreName} file '{FilePath}' {problem}; it was moved to '{aside}' and the store starts empty.");
            _dirty = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RefuseWrites($"{StoreName} file '{FilePath}' {problem} and could not be moved aside ({e.Message}); the store starts empty and nothing is written over the file in this run.");
        }
    }

    /// <summary>Called when a value is stored, for stores that keep a protected copy per entry.</summary>
    private protected virtual void OnValueChanged(string key, PreferenceValue value)
    {
    }

    /// <summary>Writes header members after the format number, before the values.</summary>
    private protected virtual void WriteHeader(Utf8JsonWriter writer)
    {
    }

    /// <summary>Called after the file was written.</summary>
    private protected virtual void OnSaved(bool durable)
    {
    }

    private protected abstract void WriteEntry(Utf8JsonWriter writer, string key, PreferenceValue value);
}
