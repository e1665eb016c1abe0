using System.Globalization;

namespace Zel.Sdk.Core;

/// <summary>
/// The fields of one tracker request in the order they are added; sent as a URL-encoded form. Numbers are
/// written with the invariant culture and booleans as "1" or "0".
/// </summary>
public sealed class TrackerForm
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public void AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        _fields.Add(new KeyValuePair<string, string>(name, value));
    }

    public void AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public void AddField(string name, long value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public void AddField(string name, bool value) => AddField(name, value ? "1" : "0");

    /// <summary>The value of the first field with the name, or null.</summary>
    public string? this[string name]
    {
        get
        {
            foreach (var field in _fields)
            {
                if (field.Key == name)
                    return field.Value;
            }

            return null;
        }
    }
}
