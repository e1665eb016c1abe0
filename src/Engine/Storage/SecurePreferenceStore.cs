using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// The tamper-resistant preferences store. Each value is kept encrypted and authenticated (see
/// <see cref="ValueProtector"/>) in the file, and the file as a whole is authenticated too: its set of entries,
/// its format and a save generation that only grows (see <see cref="DocumentSeal"/>, <see cref="GenerationRecord"/>).
/// A value that fails its check reads as missing; a removed or spliced entry or an older file is detected; either
/// way a copy of the file is kept aside and one error is logged. A file of the old format (per-entry checks only,
/// sealed with the old key derivation) is read that way once and rewritten at the next save.
/// Changed values are sealed when they are saved; unchanged ones keep the sealed text they were read with.
/// </summary>
public sealed class SecurePreferenceStore : FilePreferenceStore, ISecurePreferences, IDisposable
{
    private const int LegacyFormat = 1;
    private const int CurrentFormat = 2;
    private const string GenerationMember = "generation";
    private const string TagMember = "tag";
    private const int NamesInAnError = 5;
    private static readonly byte[] DocumentPurpose = "secure preferences: whole file"u8.ToArray();

    private readonly ValueProtector? _protector;
    private readonly Dictionary<string, string> _sealed = new(StringComparer.Ordinal);
    private SecureKey? _keyWhileLoading;

    // The generation of the file last read or written here; a save writes the next one.
    private long _generation;
    private long _savingGeneration;

    /// <param name="allowGcm">False seals with the CBC scheme even where AES-GCM is available (tests of both schemes).</param>
    internal SecurePreferenceStore(string filePath, ReadOnlySpan<byte> masterSecret, EngineLog log, TimeProvider? clock = null, bool allowGcm = true)
        : this(filePath, ExistingKey(masterSecret), log, clock, allowGcm)
    {
    }

    /// <param name="key">The key as it was found; this store reads it while it loads and keeps no copy of the secret.</param>
    internal SecurePreferenceStore(string filePath, SecureKey key, EngineLog log, TimeProvider? clock = null, bool allowGcm = true)
        : base(filePath, log, clock ?? TimeProvider.System)
    {
        GenerationPath = Path.ChangeExtension(filePath, ".generation");
        if (key.Secret is null)
        {
            RefuseWrites(key.Problem ?? "The secure store has no key; nothing of it is saved in this run.");
            return;
        }

        _protector = new ValueProtector(key.Secret, allowGcm);
        _keyWhileLoading = key;
        Load();
        _keyWhileLoading = null;
    }

    /// <summary>The file that records the generation of the last save (see <see cref="GenerationRecord"/>).</summary>
    public string GenerationPath { get; }

    private protected override string StoreName => "Secure preferences";

    private protected override int FormatVersion => CurrentFormat;

    private protected override bool OwnerOnly => true;

    public bool GetBool(string key, bool defaultValue = false) => TryGet(key, PreferenceKind.Bool, out var v) ? v.Integer != 0 : defaultValue;

    public void SetBool(string key, bool value) => Put(key, PreferenceValue.Of(value));

    public long GetLong(string key, long defaultValue = 0) => TryGet(key, PreferenceKind.Long, out var v) ? v.Integer : defaultValue;

    public void SetLong(string key, long value) => Put(key, PreferenceValue.Of(value));

    public void Dispose() => _protector?.Dispose();

    // Sealing waits for the save, so a value set every frame costs nothing until it is written.
    private protected override void OnValueChanged(string key, PreferenceValue value) => _sealed.Remove(key);

    private protected override void Apply(StoredFile file)
    {
        var key = _keyWhileLoading!;
        var format = file.Format;
        if (format is not (LegacyFormat or CurrentFormat))
        {
            SetAsideFile("corrupt", $"is unreadable (format {format} is not one this version reads)");
            return;
        }

        var legacy = format == LegacyFormat;
        if (legacy ? !key.CanReadLegacy : key.MadeBecause is not null)
        {
            SetAsideFile("no-key", $"was sealed with a key that is gone ({key.MadeBecause}), so none of its values can be read");
            return;
        }

        var problems = new List<string>();
        if (legacy)
        {
            var legacySecret = key.DeriveLegacySecret();
            using (var opener = new ValueProtector(legacySecret))
                ReadEntries(file, opener, keepSealed: false, problems);
            CryptographicOperations.ZeroMemory(legacySecret);
        }
        else
        {
            ReadEntries(file, _protector!, keepSealed: true, problems);
        }

        CheckDocument(file, legacy, problems);
        if (problems.Count > 0)
        {
            KeepCopyAside(string.Join("; ", problems));
        }
        else if (legacy)
        {
            Log.Info($"{StoreName} file '{FilePath}' is in the old format; it is read the old way this once and rewritten at the next save.");
            MarkDirty();
        }
    }

    private void ReadEntries(StoredFile file, ValueProtector opener, bool keepSealed, List<string> problems)
    {
        List<string>? failed = null;
        foreach (var (name, entry) in file.Entries)
        {
            if (entry.ValueKind == JsonValueKind.String && entry.GetString() is { } text && opener.TryUnprotect(name, text, out var plain) && TryDecode(plain, out var value))
            {
                AddLoaded(name, value);
                if (keepSealed)
                    _sealed[name] = text;
            }
            else
            {
                (failed ??= []).Add(name);
            }
        }

        if (file.DamagedLines > 0)
            problems.Add($"has {file.DamagedLines} damaged line(s) whose entries are lost");
        if (failed is not null)
            problems.Add($"has {failed.Count} value(s) that failed their integrity check and read as missing ({NameList(failed)})");
    }

    /// <summary>Checks the whole file: its own tag, and its generation against the last one saved here.</summary>
    private void CheckDocument(StoredFile file, bool legacy, List<string> problems)
    {
        var recorded = GenerationRecord.Read(GenerationPath, _protector!);
        if (legacy)
        {
            if (recorded is { } newer)
                problems.Add($"is in the old format although a file of generation {newer} was saved here (an older file was put back)");
            _generation = recorded ?? 0;
            return;
        }

        var header = file.Header;
        var hasGeneration = header.TryGetProperty(GenerationMember, out var number) && number.ValueKind == JsonValueKind.Number && number.TryGetInt64(out _generation);
        var entries = new List<KeyValuePair<string, string>>(file.Entries.Count);
        foreach (var (name, entry) in file.Entries)
            entries.Add(new(name, entry.ValueKind == JsonValueKind.String ? entry.GetString() ?? "" : entry.GetRawText()));
        var tagged = hasGeneration && header.TryGetProperty(TagMember, out var tag) && tag.ValueKind == JsonValueKind.String && tag.TryGetBytesFromBase64(out var tagBytes) &&
                     _protector!.VerifyDocument(DocumentSeal.Message(DocumentPurpose, CurrentFormat, _generation, entries), tagBytes);
        if (!tagged)
            problems.Add("does not match its own check as a whole: entries were removed, added or replaced, or its header was edited");
        if (recorded is { } last && _generation < last)
            problems.Add($"is an older save (generation {_generation}) than the last one made here (generation {last}): an older file was put back");
        else if (recorded is null && problems.Count == 0)
            Log.Warning($"{StoreName} record of the last save '{GenerationPath}' is missing or was not made with this key; whether '{FilePath}' is the latest save cannot be told this once.");
        _generation = Math.Max(_generation, recorded ?? 0);
    }

    private protected override void WriteHeader(Utf8JsonWriter writer)
    {
        var protector = _protector!;
        var generation = _generation + 1;
        var entries = new List<KeyValuePair<string, string>>(Values.Count);
        foreach (var (key, value) in Values)
        {
            if (!_sealed.TryGetValue(key, out var text))
                _sealed[key] = text = protector.Protect(key, Encode(value));
            entries.Add(new(key, text));
        }

        writer.WriteNumber(GenerationMember, generation);
        writer.WriteBase64String(TagMember, protector.TagDocument(DocumentSeal.Message(DocumentPurpose, CurrentFormat, generation, entries)));
        _savingGeneration = generation;
    }

    private protected override void WriteEntry(Utf8JsonWriter writer, string key, PreferenceValue value) => writer.WriteStringValue(_sealed[key]);

    private protected override void OnSaved(bool durable)
    {
        _generation = _savingGeneration;
        try
        {
            GenerationRecord.Write(GenerationPath, _generation, _protector!, durable);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file itself is saved; without the record only a later swap to an older file goes unnoticed.
            Log.Warning($"{StoreName} record of the last save '{GenerationPath}' could not be written ({e.Message}).");
        }
    }

    private static SecureKey ExistingKey(ReadOnlySpan<byte> masterSecret)
    {
        var secret = masterSecret.ToArray();
        return SecureKey.Existing(secret, () => (byte[])secret.Clone());
    }

    private static string NameList(List<string> names) =>
        names.Count <= NamesInAnError
            ? "'" + string.Join("', '", names) + "'"
            : "'" + string.Join("', '", names.GetRange(0, NamesInAnError)) + $"' and {names.Count - NamesInAnError} more";

    private static byte[] Encode(PreferenceValue value)
    {
        switch (value.Kind)
        {
            case PreferenceKind.String:
                var text = Encoding.UTF8.GetBytes(value.Text ?? "");
                var bytes = new byte[1 + text.Length];
                bytes[0] = (byte)value.Kind;
                text.CopyTo(bytes, 1);
                return bytes;
            case PreferenceKind.Float:
                var real = new byte[5];
                real[0] = (byte)value.Kind;
                BinaryPrimitives.WriteSingleLittleEndian(real.AsSpan(1), value.Real);
                return real;
            default:
                var integer = new byte[9];
                integer[0] = (byte)value.Kind;
                BinaryPrimitives.WriteInt64LittleEndian(integer.AsSpan(1), value.Integer);
                return integer;
        }
    }

    private static bool TryDecode(byte[] plain, out PreferenceValue value)
    {
        value = default;
        if (plain.Length == 0)
            return false;
        var body = plain.AsSpan(1);
        switch ((PreferenceKind)plain[0])
        {
            case PreferenceKind.String:
                value = PreferenceValue.Of(Encoding.UTF8.GetString(body));
                return true;
            case PreferenceKind.Float when body.Length == 4:
                value = PreferenceValue.Of(BinaryPrimitives.ReadSingleLittleEndian(body));
                return true;
            case PreferenceKind.Int or PreferenceKind.Long or PreferenceKind.Bool when body.Length == 8:
                value = new PreferenceValue((PreferenceKind)plain[0], BinaryPrimitives.ReadInt64LittleEndian(body));
                return true;
            default:
                return false;
        }
    }
}
