using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The generation of the last secure file saved here, kept in a small file of its own beside it and authenticated
/// with the store's key: a whole older file swapped in reads with a lower generation and is reported. (A swap of
/// both files together cannot be told apart locally.)
/// </summary>
internal static class GenerationRecord
{
    private const string GenerationMember = "generation";
    private const string TagMember = "tag";
    private static readonly byte[] Purpose = "secure preferences: last saved generation"u8.ToArray();

    /// <summary>The recorded generation; null when there is no record, it cannot be read, or it was not made with this key.</summary>
    public static long? Read(string path, ValueProtector protector)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty(GenerationMember, out var number) || number.ValueKind != JsonValueKind.Number || !number.TryGetInt64(out var generation) ||
                !root.TryGetProperty(TagMember, out var tag) || tag.ValueKind != JsonValueKind.String || !tag.TryGetBytesFromBase64(out var tagBytes))
                return null;
            return protector.VerifyDocument(Message(generation), tagBytes) ? generation : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <exception cref="IOException">The record could not be written.</exception>
    public static void Write(string path, long generation, ValueProtector protector, bool durable)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber(GenerationMember, generation);
            writer.WriteBase64String(TagMember, protector.TagDocument(Message(generation)));
            writer.WriteEndObject();
        }

        AtomicFile.Write(path, buffer.ToArray(), ownerOnly: true, durable: durable);
    }

    private static byte[] Message(long generation) => DocumentSeal.Message(Purpose, format: 0, generation, []);
}
