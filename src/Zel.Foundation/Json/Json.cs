namespace Zel.Foundation.Json;

/// <summary>
/// A small, lenient JSON reader. Objects become <see cref="Dictionary{TKey,TValue}"/> of string keys, arrays
/// <see cref="List{T}"/>, numbers without a decimal point <see cref="long"/>, others <see cref="double"/>, texts
/// strings, literals booleans, and null an absent value. There is no writer.
/// </summary>
public static class Json
{
    /// <summary>The deepest nesting of objects and arrays the reader follows; deeper text fails like a cut-short one.</summary>
    public const int MaxDepth = Parser.MaxDepth;

    /// <summary>
    /// Reads one value from the start of <paramref name="text"/> and ignores whatever follows it.
    /// Malformed objects and arrays read as absent; a text that ends where another character is needed
    /// (an empty text among others), a cut-short or non-hexadecimal \u escape, or nesting deeper than
    /// <see cref="MaxDepth"/> raise <see cref="JsonReadException"/>.
    /// </summary>
    public static object? Deserialize(string? text) => text is null ? null : new Parser(text).ReadValue();
}
