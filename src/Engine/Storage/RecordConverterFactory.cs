/*
 * Plugs field-by-field storage into System.Text.Json: for a type RecordContract accepts, it closes
 * RecordConverter over that type by reflection and hands it the cached contract from
 * RecordContract.For.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Storage;

/// <summary>Gives every record type (see <see cref="RecordContract.IsRecordType"/>) its field-based converter.</summary>
internal sealed class RecordConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => RecordContract.IsRecordType(typeToConvert);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(RecordConverter<>).MakeGenericType(typeToConvert), RecordContract.For(typeToConvert))!;
}
