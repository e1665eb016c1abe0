/*
 * Keeps one GPU texture per Sprite object, stored with the sprite version it was made from. Get
 * returns the cached texture while the versions match; otherwise it unloads the stale one, has
 * Upload build another and stores that. Dispose unloads what is still cached, so it must run while
 * the graphics context exists.
 */
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.UI;

/// <summary>Textures of the sprites being drawn: uploaded on first use and again when a sprite's pixels change.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Sprite> _failed = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texture, or null when the sprite's file cannot be read (reported once).</summary>
    public Texture2D? Get(Sprite sprite, Engine.Logging.EngineLog log)
    {
        if (_textures.TryGetValue(sprite, out var entry) && entry.Version == sprite.Version)
            return entry.Texture;
        // Remembering failures keeps a bad sprite from repeating the load and the log line on each
        // draw.
        if (_failed.Contains(sprite))
            return null;
        // Unloads before the entry is replaced, since overwriting it would lose the old texture
        // id: cached version 3 against sprite version 4 ends here.
        if (_textures.Remove(sprite, out var stale))
            RL.UnloadTexture(stale.Texture);
        var texture = Upload(sprite);
        if (texture is not { } loaded)
        {
            _failed.Add(sprite);
            log.Error($"The sprite '{sprite.Name}' could not be loaded{(sprite.FilePath is { } path ? " from " + path : string.Empty)}.");
            return null;
        }

        _textures[sprite] = (loaded, sprite.Version);
        return loaded;
    }

    private static Texture2D? Upload(Sprite sprite)
    {
        Texture2D texture;
        if (sprite.HasPixels)
        {
            // The pin need only last for the upload call; the pixels stay the sprite's, so the
            // image is not unloaded.
            fixed (byte* pixels = sprite.Pixels.Span)
            {
                var image = new Raylib_cs.Image
                {
                    Data = pixels,
                    Width = sprite.Width,
                    Height = sprite.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = RL.LoadTextureFromImage(image);
            }
        }
        else
        {
            texture = RL.LoadTexture(sprite.FilePath!);
        }

        if (texture.Id == 0)
            return null;
        // Trilinear filtering blends between mipmap levels, so they are generated first.
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values)
            RL.UnloadTexture(texture);
        _textures.Clear();
    }
}
