namespace Engine.Storage;

/// <summary>
/// Replaces a file as one step: the new content goes to a temporary file beside it, is flushed, and is then
/// renamed over the old one. A crash of the game at any point leaves either the old file or the new one whole.
/// A durable write also forces the data onto the disk before the rename, so it survives a power cut too; that
/// costs a disk sync (milliseconds), so in-game saves skip it and the save on quit does it.
/// </summary>
internal static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    /// <param name="midWrite">Called after half of the data is written; tests throw from it to stand in for a crash.</param>
    /// <param name="ownerOnly">Creates the file readable and writable by its owner alone (for secrets).</param>
    public static void Write(string path, ReadOnlySpan<byte> data, Action? midWrite = null, bool ownerOnly = false, bool durable = true)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temporary = path + TemporarySuffix;
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        {
            var half = data.Length / 2;
            stream.Write(data[..half]);
            midWrite?.Invoke();
            stream.Write(data[half..]);
            stream.Flush(flushToDisk: durable);
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file out of the way under a dated name and returns that name.</summary>
    public static string SetAside(string path, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, aside);
        return aside;
    }
}
