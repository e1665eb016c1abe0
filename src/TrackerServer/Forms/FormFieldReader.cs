using System.Globalization;

namespace TrackerServer.Forms;

/// <summary>
/// Typed, validating access to the fields of a request. Every failure throws
/// <see cref="FormValidationException"/>, which the pipeline answers with return code 1.
/// </summary>
internal sealed class FormFieldReader
{
    /// <summary>Upper bound for short text fields (ids, names, tokens).</summary>
    public const int MaxShortText = 1024;

    // A protocol form has about a dozen fields: a scan of the list beats building a dictionary per request, which is
    // only built for long forms.
    private const int MaxScannedFields = 24;
    private readonly List<FormField> _fields; // the list type itself: lookups index it directly, not through an interface
    private readonly Dictionary<string, string>? _values;

    public FormFieldReader(List<FormField> fields)
    {
        _fields = fields;
        if (fields.Count > MaxScannedFields) _values = new Dictionary<string, string>(fields.Count, StringComparer.Ordinal);
        for (var i = 0; i < fields.Count; i++)
        {
            var name = fields[i].Name;
            var twice = _values is null ? IndexOf(name, i) >= 0 : !_values.TryAdd(name, fields[i].Value);
            // Named by position: a field name is client text, and an answer never carries client text.
            if (twice) throw new FormValidationException($"field {i + 1} of the form repeats the name of an earlier field");
        }
    }

    public IReadOnlyList<FormField> Fields => _fields;

    public bool Has(string name) => TryGet(name, out _);

    public string? Optional(string name) => TryGet(name, out var v) ? v : null;

    /// <summary>Index of the field called <paramref name="name"/> among the first <paramref name="count"/>, or -1.</summary>
    private int IndexOf(string name, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (string.Equals(_fields[i].Name, name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private bool TryGet(string name, out string value)
    {
        if (_values is not null) return _values.TryGetValue(name, out value!);
        var index = IndexOf(name, _fields.Count);
        value = index < 0 ? "" : _fields[index].Value;
        return index >= 0;
    }

    public string Text(string name, bool allowEmpty = true, int maxLength = MaxShortText)
    {
        if (!TryGet(name, out var value)) throw Missing(name);
        if (!allowEmpty && value.Length == 0) throw new FormValidationException($"field '{name}' is empty");
        if (value.Length > maxLength) throw new FormValidationException($"field '{name}' is longer than {maxLength} characters");
        return value;
    }

    public string? OptionalText(string name, bool allowEmpty = true, int maxLength = MaxShortText) =>
        Has(name) ? Text(name, allowEmpty, maxLength) : null;

    public int Int32(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var text = Text(name, allowEmpty: false, maxLength: 32);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw new FormValidationException($"field '{name}' is not a 32-bit integer");
        if (value < min || value > max) throw new FormValidationException($"field '{name}' is out of range {min}..{max}");
        return value;
    }

    public int? OptionalInt32(string name, int min = int.MinValue, int max = int.MaxValue) =>
        Has(name) ? Int32(name, min, max) : null;

    public long PositiveInt64(string name)
    {
        var text = Text(name, allowEmpty: false, maxLength: 32);
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw new FormValidationException($"field '{name}' is not a 64-bit integer");
        if (value <= 0) throw new FormValidationException($"field '{name}' must be positive");
        return value;
    }

    public bool Flag(string name)
    {
        var text = Text(name, allowEmpty: false, maxLength: 8);
        return text switch
        {
            "1" => true,
            "0" => false,
            _ => throw new FormValidationException($"field '{name}' must be 1 or 0"),
        };
    }

    /// <summary>A decimal number written with the invariant culture (point as separator); returns the text.</summary>
    public string DecimalText(string name)
    {
        var text = Text(name, allowEmpty: false, maxLength: 64);
        if (!decimal.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out _))
            throw new FormValidationException($"field '{name}' is not a decimal number");
        return text;
    }

    /// <summary>A finite 32-bit float written with the invariant culture; returns the text.</summary>
    public string FloatText(string name)
    {
        var text = Text(name, allowEmpty: false, maxLength: 64);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new FormValidationException($"field '{name}' is not a number");
        return text;
    }

    private static FormValidationException Missing(string name) => new($"field '{name}' is missing");
}
