namespace Zel.Foundation.Json;

/// <summary>Raised by <see cref="Json.Deserialize"/> for a text that stops too early or holds a broken \u escape.</summary>
public sealed class JsonReadException(string message, int position) : FormatException(message)
{
    /// <summary>The character position at which reading failed.</summary>
    public int Position { get; } = position;
}
