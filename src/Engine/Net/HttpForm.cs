/*
 * Collects name and value pairs through chained AddField calls; Encode builds the body afresh from
 * that list without changing it, so a repeated name is sent once per call.
 */
using System.Globalization;
using System.Text;

namespace Engine.Net;

/// <summary>Form fields in the order they are added, sent URL-encoded as UTF-8 (application/x-www-form-urlencoded).</summary>
public sealed class HttpForm
{
    public const string ContentType = "application/x-www-form-urlencoded";
    private readonly List<KeyValuePair<string, string>> _fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    /// <summary>
    /// A null value is stored as empty and goes out as "name=", whereas a null name throws.
    /// </summary>
    public HttpForm AddField(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add(new(name, value ?? ""));
        return this;
    }

    /// <summary>
    /// The invariant culture keeps a negative sign independent of the user's locale.
    /// </summary>
    public HttpForm AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public HttpForm AddField(string name, long value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The body: name=value pairs joined by &amp;, each part percent-encoded, a blank as '+'.</summary>
    public byte[] Encode()
    {
        var builder = new StringBuilder();
        foreach (var (name, value) in _fields)
        {
            // Works as the first-pair test even after an empty name, since each pair writes at
            // least '='.
            if (builder.Length > 0)
                builder.Append('&');
            AppendEncoded(builder, name);
            builder.Append('=');
            AppendEncoded(builder, value);
        }

        // ASCII loses nothing here because AppendEncoded has already escaped everything else.
        return Encoding.ASCII.GetBytes(builder.ToString());
    }

    private static void AppendEncoded(StringBuilder builder, string text)
    {
        const string hex = "0123456789ABCDEF";
        // Works on UTF-8 bytes, not chars: "é" is C3 A9 and becomes "%C3%A9", while a literal '+'
        // becomes "%2B", distinct from a blank.
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'0' and <= (byte)'9') or (byte)'*' or (byte)'-' or (byte)'.' or (byte)'_')
                builder.Append((char)b);
            else if (b == (byte)' ')
                builder.Append('+');
            else
                builder.Append('%').Append(hex[b >> 4]).Append(hex[b & 0xF]);
        }
    }
}
