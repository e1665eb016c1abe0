using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>Saves what has been drawn to the window so far as a PNG file.</summary>
internal static class Screenshots
{
    /// <summary>Call after the frame is drawn and before it is shown; returns false when the file could not be written.</summary>
    public static bool SaveWindow(string path)
    {
        // Queued 2D drawing only reaches the framebuffer when the batch is flushed.
        Rlgl.DrawRenderBatchActive();
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        var image = RL.LoadImageFromScreen();
        try
        {
            return RL.ExportImage(image, path);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
