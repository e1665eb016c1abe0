using System.Buffers.Binary;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A picture for images, described without a graphics device: either RGBA pixels made in code (8 bits per channel,
/// rows from top to bottom) or a PNG file. The renderer uploads it to a texture on first use and again whenever
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Sprite
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private byte[]? _pixels;

    private Sprite(string name, int width, int height, byte[]? pixels, string? filePath)
    {
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
        FilePath = filePath;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The PNG file the pixels come from, or null for a sprite made in code.</summary>
    public string? FilePath { get; }

    /// <summary>RGBA bytes, rows top to bottom; empty for a file sprite (the renderer reads the file).</summary>
    public ReadOnlyMemory<byte> Pixels => _pixels;

    public bool HasPixels => _pixels is not null;

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Bumped when the pixels change.</summary>
    public int Version { get; private set; }

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes of RGBA for {width}x{height}, got {rgba.Length}.", nameof(rgba));
        return new Sprite(name, width, height, rgba, null);
    }

    /// <summary>A sprite backed by a PNG file; its size is read from the file's header now, so a bad path fails here.</summary>
    public static Sprite FromFile(string path, string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path))
            throw new FileNotFoundException($"The sprite file '{path}' does not exist.", path);
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(path))
        {
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header[..8].SequenceEqual(PngSignature))
                throw new InvalidDataException($"The sprite file '{path}' is not a PNG image.");
        }

        // The first chunk of a PNG is IHDR: width and height as big-endian 32-bit values.
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        if (width < 1 || height < 1)
            throw new InvalidDataException($"The sprite file '{path}' has an invalid size {width}x{height}.");
        return new Sprite(name ?? Path.GetFileNameWithoutExtension(path), width, height, null, path);
    }

    /// <summary>Replaces the pixels of a code-made sprite (same size); the renderer uploads them again.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (_pixels is null)
            throw new InvalidOperationException($"Sprite '{Name}' comes from a file; its pixels cannot be replaced.");
        if (rgba.Length != _pixels.Length)
            throw new ArgumentException($"Sprite '{Name}' needs {_pixels.Length} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(_pixels);
        Version++;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
