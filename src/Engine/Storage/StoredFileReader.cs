using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Reads a store file. A file that is not valid JSON is read line by line, as <see cref="StoredFileWriter"/> lays
/// it out (the header on the first line, one entry per line), so a damaged byte costs the entry on its line and
/// not the whole store. Null when not even the header can be read. Every text it hands out decodes: a JSON
/// parse does not check the UTF-8 inside texts, so a byte that breaks it is looked for here.
/// </summary>
internal static class StoredFileReader
{
    public static StoredFile? Read(byte[] bytes) => ReadWhole(bytes) ?? ReadAroundDamage(bytes);

    private static StoredFile? ReadWhole(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(StoredFile.ValuesMember, out var values) || values.ValueKind != JsonValueKind.Object ||
                !Decodes(root))
                return null;
            var entries = new List<KeyValuePair<string, JsonElement>>();
            foreach (var entry in values.EnumerateObject())
                entries.Add(new(entry.Name, entry.Value.Clone()));
            return new StoredFile(root.Clone(), entries, damagedLines: 0);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static StoredFile? ReadAroundDamage(byte[] bytes)
    {
        var lines = new ReadOnlySpan<byte>(bytes);
        var end = lines.IndexOf((byte)'\n');
        if (end < 0)
            return null;
        var header = ParseObject("", lines[..end], "}}");
        if (header is not { } headerElement || !headerElement.TryGetProperty(StoredFile.ValuesMember, out _))
            return null;

        var entries = new List<KeyValuePair<string, JsonElement>>();
        var damaged = 0;
        lines = lines[(end + 1)..];
        while (!lines.IsEmpty)
        {
            end = lines.IndexOf((byte)'\n');
            var line = end < 0 ? lines : lines[..end];
            lines = end < 0 ? [] : lines[(end + 1)..];
            if (line.EndsWith(","u8))
                line = line[..^1];
            if (line.IsEmpty || line.SequenceEqual("}}"u8))
                continue;
            if (ParseObject("{", line, "}") is { } entry && SingleMember(entry) is { } member)
                entries.Add(member);
            else
                damaged++;
        }

        return new StoredFile(headerElement, entries, damaged);
    }

    private static JsonElement? ParseObject(string before, ReadOnlySpan<byte> line, string after)
    {
        var text = new byte[before.Length + line.Length + after.Length];
        System.Text.Encoding.ASCII.GetBytes(before, text);
        line.CopyTo(text.AsSpan(before.Length));
        System.Text.Encoding.ASCII.GetBytes(after, text.AsSpan(before.Length + line.Length));
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object && Decodes(document.RootElement) ? document.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool Decodes(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    _ = element.GetString();
                    break;
                case JsonValueKind.Object:
                    foreach (var member in element.EnumerateObject())
                    {
                        _ = member.Name;
                        if (!Decodes(member.Value))
                            return false;
                    }

                    break;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                    {
                        if (!Decodes(item))
                            return false;
                    }

                    break;
            }

            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static KeyValuePair<string, JsonElement>? SingleMember(JsonElement entry)
    {
        KeyValuePair<string, JsonElement>? found = null;
        foreach (var member in entry.EnumerateObject())
        {
            if (found is not null)
                return null;
            found = new(member.Name, member.Value);
        }

        return found;
    }
}
