namespace Engine.Storage;

/// <summary>
/// Replaces a file as one step: the new content goes to a temporary file beside it, created fresh with the mode it
/// is meant to have, is flushed, and is then renamed over the old one. A crash of the game at any point leaves
/// either the old file or the new one whole. A durable write also forces the data onto the disk before the rename
/// and the folder entry after it, so it survives a power cut too; that costs disk syncs (milliseconds), so the
/// autosave skips it and the saves on pause and quit do it.
/// </summary>
internal static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    private const UnixFileMode OwnerOnlyMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode SharedReadMode = OwnerOnlyMode | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <param name="midWrite">Called after half of the data is written; tests throw from it to stand in for a crash.</param>
    /// <param name="ownerOnly">Creates the file readable and writable by its owner alone (for secrets).</param>
    /// <param name="replace">False refuses to replace a file that exists (an IOException): keys are made once.</param>
    public static void Write(string path, ReadOnlySpan<byte> data, Action? midWrite = null, bool ownerOnly = false, bool durable = true, bool replace = true)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temporary = path + TemporarySuffix;

        // A temporary file left by a crash (or planted) is removed, not reused: reusing it would keep its mode,
        // and opening it would follow a link planted in its place. The exclusive create then fails if anything
        // appears there again in between.
        File.Delete(temporary);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = ownerOnly ? OwnerOnlyMode : SharedReadMode;
        using (var stream = new FileStream(temporary, options))
        {
            var half = data.Length / 2;
            stream.Write(data[..half]);
            midWrite?.Invoke();
            stream.Write(data[half..]);
            stream.Flush(flushToDisk: durable);
        }

        File.Move(temporary, path, overwrite: replace);
        if (durable && !string.IsNullOrEmpty(folder))
            FolderSync.Flush(folder);
    }

    /// <summary>Moves a file out of the way under a dated name (<c>file.label-stamp</c>) and returns that name.</summary>
    public static string SetAside(string path, TimeProvider clock, string label = "corrupt")
    {
        var aside = AsideName(path, clock, label);
        File.Move(path, aside);
        return aside;
    }

    /// <summary>Keeps a copy of a file under a dated name (<c>file.label-stamp</c>) and returns that name.</summary>
    public static string CopyAside(string path, TimeProvider clock, string label)
    {
        var aside = AsideName(path, clock, label);
        File.Copy(path, aside);
        return aside;
    }

    private static string AsideName(string path, TimeProvider clock, string label)
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.{label}-{stamp}";
        for (var n = 2; Path.Exists(aside); n++)
            aside = $"{path}.{label}-{stamp}-{n}";
        return aside;
    }
}
