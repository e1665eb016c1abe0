/*
 * Checks the keys that WindowShortcuts binds for a world: Escape, F11 and F12. The constructor
 * swaps in a fake key source, installs the shortcuts and fetches the world's AppWindow, whose
 * event and properties show the effects. A key press is noticed when the host steps, so tests hold
 * or release a key and then step.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class WindowShortcutsTests : IDisposable
{
    /// <summary>
    /// A fixed start time makes the time in the screenshot name predictable.
    /// </summary>
    private readonly HeadlessHost _host = new(start: new DateTimeOffset(2026, 5, 4, 13, 14, 15, 678, TimeSpan.Zero));
    private readonly FakeInputSource _keys = new();
    private readonly AppWindow _window;

    public WindowShortcutsTests()
    {
        InputState.For(_host.World).Source = _keys;
        WindowShortcuts.Install(_host.World, "/data/Screenshots", "Back Yard");
        _window = AppWindow.For(_host.World);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The second step lets the release be seen, so that a following tap counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        _keys.HoldKey(key);
        _host.Step();
        _keys.ReleaseKey(key);
        _host.Step();
    }

    [Fact]
    public void Escape_RaisesTheBackActionOncePerPress()
    {
        var backs = 0;
        _window.BackRequested += () => backs++;
        _keys.HoldKey(Key.Escape);
        // Five frames with the key held must still raise one request.
        _host.Step(5);
        Assert.Equal(1, backs);
        _keys.ReleaseKey(Key.Escape);
        _host.Step();
        Tap(Key.Escape);
        Assert.Equal(2, backs);
    }

    [Fact]
    public void F11_TogglesFullscreen()
    {
        Tap(Key.F11);
        Assert.True(_window.IsFullscreen);
        Tap(Key.F11);
        Assert.False(_window.IsFullscreen);
    }

    [Fact]
    public void F12_AsksForAScreenshotNamedByTheAppAndTheTime()
    {
        // The key is held for a single step, so the clock read below is still that of the frame
        // that made the name.
        _keys.HoldKey(Key.F12);
        _host.Step();
        var expected = Path.Combine("/data/Screenshots", $"Back Yard-{_host.World.Time.UtcNow:yyyyMMdd-HHmmss-fff}.png");
        Assert.Equal(expected, _window.PendingScreenshot);
        // The literal stops at the minute because the step has already moved the clock past its
        // start value.
        Assert.StartsWith(Path.Combine("/data/Screenshots", "Back Yard-20260504-1314"), _window.PendingScreenshot);
    }

    [Fact]
    public void OtherKeys_DoNothing()
    {
        var backs = 0;
        _window.BackRequested += () => backs++;
        Tap(Key.Space);
        Tap(Key.F10);
        Assert.Equal(0, backs);
        Assert.False(_window.IsFullscreen);
        Assert.Null(_window.PendingScreenshot);
    }
}
