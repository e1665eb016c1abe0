using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Ends a window frame the way the library's EndDrawing does — flush the batch, show the picture, wait for the
/// target frame rate, poll the window's events — but without EndDrawing's built-in capture keys: it saves its own
/// screenshotNNN.png into the working folder on F12 and records a GIF on Ctrl+F12, and no call turns that off.
/// F12 belongs to the engine's own screenshot (<see cref="Engine.Rendering.WindowShortcuts"/>).
/// </summary>
internal sealed class FramePresenter
{
    private double _frameSeconds;
    private double _lastShown = double.NaN;

    /// <summary>Frames per second to wait for; 0 or less shows frames as soon as they are drawn.</summary>
    public void SetTargetFrameRate(int framesPerSecond) => _frameSeconds = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;

    /// <summary>Called once per frame after the last drawing (inside BeginDrawing), in place of EndDrawing.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
        WaitForFrameTime();
        RL.PollInputEvents();
    }

    private void WaitForFrameTime()
    {
        var now = RL.GetTime();
        if (_frameSeconds > 0 && !double.IsNaN(_lastShown) && now - _lastShown < _frameSeconds)
        {
            RL.WaitTime(_frameSeconds - (now - _lastShown));
            now = RL.GetTime();
        }

        _lastShown = now;
    }
}
