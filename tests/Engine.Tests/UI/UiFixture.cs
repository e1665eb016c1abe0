/*
 * Builds the headless world the UI tests share and drives its pointer. Pointer helpers change the
 * fake input first and then step the host, so the world has run a frame with the new state when
 * they return.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world with a screen, a fake pointer and one root canvas (1920×1080 reference, so at that size units are pixels).</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        // The order matters: the host needs the log, World reads from the host, and the screen has
        // its size before the canvas is created.
        Log = new MemoryLogSink();
        Host = new HeadlessHost(log: new EngineLog(Log));
        UiScreen.For(World).SetSize(width, height);
        InputState.For(World).Source = Pointer;
        Canvas = UiFactory.CreateCanvas(World, "Canvas");
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log { get; }

    public World World => Host.World;

    public FakeInputSource Pointer { get; } = new();

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Press(float x, float y)
    {
        Pointer.Press(x, y);
        Step();
    }

    public void MoveTo(float x, float y)
    {
        Pointer.MoveTo(x, y);
        Step();
    }

    public void Release()
    {
        Pointer.Release();
        Step();
    }

    /// <summary>
    /// Press and release take a frame each, so a tap advances the world by two frames.
    /// </summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    public void Dispose() => Host.Dispose();
}
