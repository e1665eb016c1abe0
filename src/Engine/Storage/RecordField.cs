using System.Reflection;

namespace Engine.Storage;

/// <summary>One stored field of a record: its JSON name and the field it reads and writes.</summary>
internal sealed record RecordField(string Name, FieldInfo Field)
{
    public Type Type => Field.FieldType;
}
