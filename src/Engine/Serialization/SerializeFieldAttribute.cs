namespace Engine.Serialization;

/// <summary>Marks a non-public field that the record serializer stores by its name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
