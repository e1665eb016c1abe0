/*
 * Builds a settings object from its own defaults and overwrites just the members for which the map
 * holds a usable value. Bind walks the public instance members and passes each text found to
 * TryConvert, which parses it independently of the system's culture. Text that does not convert is
 * logged and skipped, so one bad entry does not stop the rest.
 */
using System.Globalization;
using System.Reflection;
using Engine.Logging;

namespace Engine.Configuration;

/// <summary>Fills a record's public members of plain types from the flat settings map.</summary>
internal static class SettingsBinder
{
    public static object Bind(Type type, string section, IReadOnlyDictionary<string, string?> values, EngineLog log)
    {
        // The type needs a public parameterless constructor; its initializers supply the defaults.
        var record = Activator.CreateInstance(type)!;
        foreach (var member in type.GetMembers(BindingFlags.Instance | BindingFlags.Public))
        {
            // Init-only properties count as writable through reflection, which is how the settings
            // records can be filled after construction. Methods, constructors, get-only properties
            // and readonly fields get no setter and are skipped.
            var (memberType, set) = member switch
            {
                PropertyInfo { CanWrite: true } p => (p.PropertyType, (Action<object?>)(v => p.SetValue(record, v))),
                FieldInfo { IsInitOnly: false, IsLiteral: false } f => (f.FieldType, v => f.SetValue(record, v)),
                _ => (null!, null!),
            };
            // The key uses the member's own casing, such as "audio:Volume", so finding
            // "audio:volume" depends on the map's comparer. A null text keeps the default without
            // a warning.
            if (set is null || !values.TryGetValue(section + ":" + member.Name, out var text) || text is null)
                continue;
            if (TryConvert(text, memberType, out var value))
                set(value);
            else
                log.Warning($"Setting '{section}:{member.Name}' = '{text}' is not a valid {memberType.Name}; the default is kept.");
        }

        return record;
    }

    private static bool TryConvert(string text, Type type, out object? value)
    {
        var invariant = CultureInfo.InvariantCulture;
        text = text.Trim();
        value = null;
        if (type == typeof(string))
        {
            value = text;
            return true;
        }

        if (type == typeof(bool))
        {
            var known = text.ToLowerInvariant() switch
            {
                "true" or "1" or "yes" or "on" => (bool?)true,
                "false" or "0" or "no" or "off" => false,
                _ => null,
            };
            value = known;
            return known.HasValue;
        }

        // Overflow and malformed text give false, as does an unlisted type. "0.5" is a valid float
        // on any system, while "0,5" is refused.
        bool ok;
        (ok, value) = type switch
        {
            _ when type == typeof(int) => (int.TryParse(text, NumberStyles.Integer, invariant, out var i), (object)i),
            _ when type == typeof(long) => (long.TryParse(text, NumberStyles.Integer, invariant, out var l), l),
            _ when type == typeof(float) => (float.TryParse(text, NumberStyles.Float, invariant, out var f), f),
            _ when type == typeof(double) => (double.TryParse(text, NumberStyles.Float, invariant, out var d), d),
            _ when type.IsEnum => (Enum.TryParse(type, text, ignoreCase: true, out var e), e),
            _ => (false, null),
        };
        return ok;
    }
}
