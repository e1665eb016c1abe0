namespace Engine.Raylib.Hosting;

/// <summary>Raised when a window is asked for on a machine without a display to show it on.</summary>
public sealed class NoDisplayException()
    : InvalidOperationException("No display is available to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set).");
