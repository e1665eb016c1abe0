/*
 * Translates between the JSON entries of a preferences file and typed values. The constructor ends
 * by calling Load, Apply sends each entry of a StoredFile through ReadEntry, and WriteEntry
 * produces the same one-member objects again. The member name carries the type, so reader and
 * writer must agree on "int", "float" and "string".
 */
using System.Globalization;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>The plain preferences store: each entry is {"int": n}, {"float": x} or {"string": "text"}.</summary>
public sealed class PreferenceStore : FilePreferenceStore
{
    public PreferenceStore(string filePath, EngineLog log, TimeProvider? clock = null)
        : base(filePath, log, clock ?? TimeProvider.System) => Load();

    private protected override string StoreName => "Preferences";

    private protected override int FormatVersion => 1;

    private protected override void Apply(StoredFile file)
    {
        foreach (var (key, entry) in file.Entries)
        {
            // An unreadable entry counts as a change, so the next save has a reason to write the
            // file without it.
            if (ReadEntry(key, entry) is { } value)
                AddLoaded(key, value);
            else
                MarkDirty();
        }

        if (file.DamagedLines > 0)
            KeepCopyAside($"has {file.DamagedLines} damaged line(s) whose entries are lost");
    }

    private PreferenceValue? ReadEntry(string key, JsonElement entry)
    {
        if (entry.ValueKind == JsonValueKind.Object)
        {
            // The first member whose name and value both fit wins, and others are passed over:
            // {"int": 1.5, "string": "a"} reads as the text "a", while {"int": 1.5} alone falls
            // through to the warning and null.
            foreach (var typed in entry.EnumerateObject())
            {
                var value = typed.Value;
                switch (typed.Name)
                {
                    case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                        return PreferenceValue.Of(i);
                    case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f):
                        return PreferenceValue.Of(f);
                    // Counterpart of the named form in WriteEntry: "NaN" comes back from a JSON
                    // string, parsed culture-independently.
                    case "float" when value.ValueKind == JsonValueKind.String &&
                                      float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named):
                        return PreferenceValue.Of(named);
                    case "string" when value.ValueKind == JsonValueKind.String:
                        return PreferenceValue.Of(value.GetString());
                }
            }
        }

        Log.Warning($"Preference '{key}' in '{FilePath}' has an unknown form and is dropped.");
        return null;
    }

    private protected override void WriteEntry(Utf8JsonWriter writer, string key, PreferenceValue value)
    {
        writer.WriteStartObject();
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                // The cast loses nothing, because an Int value was widened from an int by
                // PreferenceValue.Of.
                writer.WriteNumber("int", (int)value.Integer);
                break;
            case PreferenceKind.Float when float.IsFinite(value.Real):
                writer.WriteNumber("float", value.Real);
                break;
            case PreferenceKind.Float:
                // JSON numbers have no NaN or infinities; those are written by name.
                writer.WriteString("float", value.Real.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteString("string", value.Text);
                break;
        }

        writer.WriteEndObject();
    }
}
