using System.Text;

namespace TrackerServer.Forms;

/// <summary>
/// The values this thread decoded lately for fields whose values repeat from request to request (language, device
/// model, versions, platform): the same text is served as the same string rather than a new one per request. Only
/// short ASCII texts are kept, in a small table by hash; a value pushed out by another is simply made anew.
/// </summary>
internal static class RepeatedValues
{
    public const int MaxLength = 64;
    private const int Slots = 64;

    [ThreadStatic] private static string?[]? t_slots;

    /// <summary>Whether <paramref name="decoded"/> may be served from the table.</summary>
    public static bool Fits(ReadOnlySpan<byte> decoded) => decoded.Length <= MaxLength && Ascii.IsValid(decoded);

    /// <summary>The string of <paramref name="ascii"/>, which <see cref="Fits"/>.</summary>
    public static string Get(ReadOnlySpan<byte> ascii)
    {
        var slots = t_slots ??= new string?[Slots];
        var hash = 2166136261u;
        foreach (var b in ascii) hash = (hash ^ b) * 16777619u;
        ref var slot = ref slots[hash & (Slots - 1)];
        if (slot is { } known && Ascii.Equals(ascii, known)) return known;
        return slot = Encoding.ASCII.GetString(ascii);
    }
}
