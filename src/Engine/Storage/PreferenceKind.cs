namespace Engine.Storage;

/// <summary>The type a preference was stored with; a getter of another type reads it as missing.</summary>
internal enum PreferenceKind : byte
{
    Int = 1,
    Float = 2,
    String = 3,
    Bool = 4,
    Long = 5,
}
