/*
 * Loads resources embedded in the assembly by manifest name, as raw bytes or as UTF-8 text decoded
 * from them.
 */
using System.Reflection;

namespace Engine.Raylib.Rendering;

/// <summary>Reads the shaders and fonts compiled into this assembly.</summary>
internal static class EmbeddedAssets
{
    public static byte[] ReadBytes(string name)
    {
        // An unknown name yields a null stream, turned here into an error naming the asset.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The embedded asset '{name}' is missing from Engine.Raylib.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public static string ReadText(string name) => System.Text.Encoding.UTF8.GetString(ReadBytes(name));
}
