using System.Text;

namespace TrackerServer.Forms;

/// <summary>One name=value pair of a URL-encoded form, decoded.</summary>
internal readonly record struct FormField(string Name, string Value);

/// <summary>
/// Parses an <c>application/x-www-form-urlencoded</c> body into its fields, keeping their order and duplicates.
/// Decoding is strict: a broken percent escape or bytes that are not UTF-8 make the whole body malformed.
/// </summary>
internal static class FormParser
{
    public const int MaxFields = 128;
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // The protocol's field names: a name in this list is served as the shared string instead of a new one per request.
    // Values of the names marked as repeating, which most players share, are served through RepeatedValues. Not the
    // secret key's: that table compares texts byte by byte, and its time would tell a guess how much of a key seen
    // before it matches.
    private static readonly KnownName[] KnownNames = [.. new[]
    {
        ("clientApiVersion", true), ("secretKey", false), ("gameId", true), ("platform", true), ("environment", true),
        ("deviceId", false), ("userAge", true), ("lang", true), ("deviceModel", true), ("deviceOs", true),
        ("clientVersion", true), ("advertiserId", false), ("refSource", true), ("adjustId", false), ("playerId", false),
        ("progress", false), ("duration", false), ("rewardedWatched", true), ("interstitialWatched", true),
        ("bannerWatched", true), ("impressionData", false), ("isSubscription", true), ("receipt", false), ("price", true),
        ("currency", true), ("userInitiated", true), ("pushToken", false), ("abTestId", true), ("abTestGroup", true),
        ("qualitySetting", true), ("initialFps", false), ("finalFps", false),
    }.Select(n => new KnownName(Encoding.UTF8.GetBytes(n.Item1), n.Item1, n.Item2))];

    private readonly record struct KnownName(byte[] Utf8, string Name, bool ValueRepeats);

    public static bool TryParse(ReadOnlySpan<byte> body, out List<FormField> fields, out string? error)
    {
        fields = new List<FormField>(16);
        error = null;
        var scratch = body.Length <= 4096 ? stackalloc byte[body.Length] : new byte[body.Length];

        while (!body.IsEmpty)
        {
            var amp = body.IndexOf((byte)'&');
            var pair = amp < 0 ? body : body[..amp];
            body = amp < 0 ? ReadOnlySpan<byte>.Empty : body[(amp + 1)..];
            if (pair.IsEmpty) continue;

            if (fields.Count == MaxFields)
            {
                error = $"more than {MaxFields} fields";
                return false;
            }

            var eq = pair.IndexOf((byte)'=');
            var rawName = eq < 0 ? pair : pair[..eq];
            var rawValue = eq < 0 ? ReadOnlySpan<byte>.Empty : pair[(eq + 1)..];
            if (!TryDecodeName(rawName, scratch, out var name, out var repeats) || !TryDecodeValue(rawValue, scratch, repeats, out var value))
            {
                error = "a field is not valid URL-encoded UTF-8";
                return false;
            }
            if (name.Length == 0)
            {
                error = "a field has no name";
                return false;
            }
            fields.Add(new FormField(name, value));
        }
        return true;
    }

    // A name in the protocol's list is served as its shared string and tells whether its values repeat.
    private static bool TryDecodeName(ReadOnlySpan<byte> raw, Span<byte> scratch, out string name, out bool valueRepeats)
    {
        name = "";
        valueRepeats = false;
        var length = Unescape(raw, scratch);
        if (length < 0) return false;
        var decoded = scratch[..length];
        foreach (var known in KnownNames)
        {
            if (!decoded.SequenceEqual(known.Utf8)) continue;
            name = known.Name;
            valueRepeats = known.ValueRepeats;
            return true;
        }
        return TryUtf8(decoded, out name);
    }

    private static bool TryDecodeValue(ReadOnlySpan<byte> raw, Span<byte> scratch, bool repeats, out string value)
    {
        value = "";
        var length = Unescape(raw, scratch);
        if (length < 0) return false;
        var decoded = scratch[..length];
        if (repeats && RepeatedValues.Fits(decoded))
        {
            value = RepeatedValues.Get(decoded); // ASCII: valid UTF-8 as it is
            return true;
        }
        return TryUtf8(decoded, out value);
    }

    // URL-decodes raw into scratch; the decoded length, or -1 when an escape is broken.
    private static int Unescape(ReadOnlySpan<byte> raw, Span<byte> scratch)
    {
        var length = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            var b = raw[i];
            if (b == (byte)'+') scratch[length++] = (byte)' ';
            else if (b == (byte)'%')
            {
                if (i + 2 >= raw.Length) return -1;
                var hi = HexValue(raw[i + 1]);
                var lo = HexValue(raw[i + 2]);
                if (hi < 0 || lo < 0) return -1;
                scratch[length++] = (byte)((hi << 4) | lo);
                i += 2;
            }
            else scratch[length++] = b;
        }
        return length;
    }

    private static bool TryUtf8(ReadOnlySpan<byte> decoded, out string text)
    {
        try
        {
            text = StrictUtf8.GetString(decoded);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return false;
        }
    }

    private static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };
}
