using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// The tamper-resistant preferences store. Each value is kept encrypted and authenticated (see
/// <see cref="ValueProtector"/>) in the file; a value that fails its check reads as missing and is logged.
/// Changed values are sealed when they are saved; unchanged ones keep the sealed text they were read with.
/// </summary>
public sealed class SecurePreferenceStore : FilePreferenceStore, ISecurePreferences, IDisposable
{
    private readonly ValueProtector _protector;
    private readonly Dictionary<string, string> _sealed = new(StringComparer.Ordinal);

    /// <param name="allowGcm">False seals with the CBC scheme even where AES-GCM is available (tests of both schemes).</param>
    internal SecurePreferenceStore(string filePath, ReadOnlySpan<byte> masterSecret, EngineLog log, TimeProvider? clock = null, bool allowGcm = true)
        : base(filePath, log, clock ?? TimeProvider.System)
    {
        _protector = new ValueProtector(masterSecret, allowGcm);
        Load();
    }

    private protected override string StoreName => "Secure preferences";

    public bool GetBool(string key, bool defaultValue = false) => TryGet(key, PreferenceKind.Bool, out var v) ? v.Integer != 0 : defaultValue;

    public void SetBool(string key, bool value) => Put(key, PreferenceValue.Of(value));

    public long GetLong(string key, long defaultValue = 0) => TryGet(key, PreferenceKind.Long, out var v) ? v.Integer : defaultValue;

    public void SetLong(string key, long value) => Put(key, PreferenceValue.Of(value));

    public void Dispose() => _protector.Dispose();

    // Sealing waits for the save, so a value set every frame costs nothing until it is written.
    private protected override void OnValueChanged(string key, PreferenceValue value) => _sealed.Remove(key);

    private protected override PreferenceValue? ReadEntry(string key, JsonElement entry)
    {
        if (entry.ValueKind == JsonValueKind.String && _protector.TryUnprotect(key, entry.GetString()!, out var plain) && TryDecode(plain, out var value))
        {
            _sealed[key] = entry.GetString()!;
            return value;
        }

        Log.Warning($"Secure preference '{key}' in '{FilePath}' failed its integrity check; it reads as missing.");
        return null;
    }

    private protected override void WriteEntry(Utf8JsonWriter writer, string key, PreferenceValue value)
    {
        if (!_sealed.TryGetValue(key, out var text))
            _sealed[key] = text = _protector.Protect(key, Encode(value));
        writer.WriteStringValue(text);
    }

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
