/*
 * Turns JSON files, environment variables and command-line arguments into entries of one
 * dictionary that the caller passes to each reader. The order of the calls therefore decides which
 * source wins. Nested names are joined with ":", the form SettingsBinder looks up, and their
 * casing is kept as written, apart from the fixed keys of the two switches.
 */
using System.Text.Json;
using Engine.Logging;

namespace Engine.Configuration;

/// <summary>Flattens each kind of settings source into "section:key" entries; later sources overwrite earlier ones.</summary>
internal static class SettingsReader
{
    public static void ReadFile(string? path, Dictionary<string, string?> into, EngineLog log)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            return;
        try
        {
            // The whole text is parsed before anything is flattened, so a file with a syntax error
            // adds no entries.
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            // Thrown to reach the catch below, which turns it into a warning. Without this check a
            // bare value such as 5 would be stored under an empty key.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            Flatten(document.RootElement, "", into);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file '{path}' is not used: {e.Message}");
        }
    }

    /// <summary>With the prefix "GAME_", GAME_TRACKER__BASEADDRESS sets "tracker:baseaddress".</summary>
    public static void ReadEnvironment(IReadOnlyDictionary<string, string?> environment, string prefix, Dictionary<string, string?> into)
    {
        foreach (var (name, value) in environment)
        {
            // The name must be longer than the prefix, or the key would be empty. Single
            // underscores stay: with "GAME_", GAME_AUDIO__MAX_GAIN becomes "AUDIO:MAX_GAIN".
            if (name.Length > prefix.Length && name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
                into[name[prefix.Length..].Replace("__", ":", StringComparison.Ordinal)] = value;
        }
    }

    /// <summary>
    /// "--section.key=value", "--section.key value", and the switches "--offline" and "--headless".
    /// Other arguments belong to the host and are passed over.
    /// </summary>
    public static void ReadArguments(IReadOnlyList<string> arguments, Dictionary<string, string?> into)
    {
        for (var i = 0; i < arguments.Count; i++)
        {
            var argument = arguments[i];
            if (!argument.StartsWith("--", StringComparison.Ordinal))
                continue;
            var body = argument[2..];
            switch (body.ToLowerInvariant())
            {
                case "offline":
                    into["network:offline"] = "true";
                    continue;
                case "headless":
                    into["window:headless"] = "true";
                    continue;
            }

            // Only the first "=" splits, so "--a.b=x=y" stores "x=y" under "a:b". The section test
            // looks at the key alone; a dot in the value does not make an argument a setting.
            var equals = body.IndexOf('=');
            var key = equals >= 0 ? body[..equals] : body;
            if (!key.Contains('.') && !key.Contains(':'))
                continue;
            key = key.Replace('.', ':');
            if (equals >= 0)
                into[key] = body[(equals + 1)..];
            else if (i + 1 < arguments.Count && !arguments[i + 1].StartsWith("--", StringComparison.Ordinal))
                into[key] = arguments[++i];
            else
                into[key] = "true";
        }
    }

    /// <summary>
    /// Recurses until it reaches plain values, with array positions as key parts: {"a":{"b":[1,2]}}
    /// gives "a:b:0" = "1" and "a:b:1" = "2". Empty objects and arrays leave no entry.
    /// </summary>
    private static void Flatten(JsonElement element, string prefix, Dictionary<string, string?> into)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                    Flatten(property.Value, prefix.Length == 0 ? property.Name : prefix + ":" + property.Name, into);
                break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                    Flatten(item, prefix + ":" + index++, into);
                break;
            case JsonValueKind.String:
                into[prefix] = element.GetString();
                break;
            case JsonValueKind.Null:
                // Null replaces an earlier source's value, and SettingsBinder then keeps the
                // record's default.
                into[prefix] = null;
                break;
            default:
                // Numbers and booleans keep the text written in the file, so 0.50 stays "0.50"
                // until it is converted.
                into[prefix] = element.GetRawText();
                break;
        }
    }
}
