using System.Text.Json;

namespace Engine.Storage;

/// <summary>Fills an existing record from JSON, for overwrite-style loading.</summary>
internal interface IRecordPopulator
{
    void Populate(ref Utf8JsonReader reader, object record, JsonSerializerOptions options);
}
