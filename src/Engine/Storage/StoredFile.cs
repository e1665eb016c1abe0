using System.Text.Json;

namespace Engine.Storage;

/// <summary>What a store file held: its header members, its entries in file order, and what could not be read.</summary>
internal sealed class StoredFile
{
    public const string FormatMember = "format";
    public const string ValuesMember = "values";

    public StoredFile(JsonElement header, List<KeyValuePair<string, JsonElement>> entries, int damagedLines)
    {
        Header = header;
        Entries = entries;
        DamagedLines = damagedLines;
    }

    /// <summary>The root object (when the file parsed whole) or its first line (when it was read around damage).</summary>
    public JsonElement Header { get; }

    public List<KeyValuePair<string, JsonElement>> Entries { get; }

    /// <summary>Lines that could not be read; 0 when the file parsed whole.</summary>
    public int DamagedLines { get; }

    /// <summary>The format number of the header, 0 when it has none.</summary>
    public int Format => Header.TryGetProperty(FormatMember, out var format) && format.ValueKind == JsonValueKind.Number && format.TryGetInt32(out var n) ? n : 0;
}
