using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.UI;

namespace YardDash.Game.Tests.Support;

/// <summary>
/// A headless world with a 1280×720 screen of a chosen dpi, a fake pointer and keyboard, and one canvas whose
/// units are pixels. The UI event system begins drags at the first movement (its threshold is a hundredth of a
/// pixel), so the game's own thresholds are what a test sees. A press first moves the pointer there, as a mouse does.
/// </summary>
public class UiScene : IDisposable
{
    public const float FrameTime = 1f / 50f;

    public UiScene(float dpi = 96f)
    {
        Sink = new MemoryLogSink();
        Host = new HeadlessHost(log: new EngineLog(Sink));
        DisplayService.UseHost(World, new HeadlessDisplay(1280, 720, dpi));
        UiScreen.For(World).SetSize(1280, 720);
        InputState.For(World).Source = Input;
        EventSystem.For(World).DragThreshold = 0.01f;
        Canvas = UiFactory.CreateCanvas(World, "Canvas");
        Canvas.GameObject.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(1280f, 720f);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public MemoryLogSink Sink { get; }

    public FakeInputSource Input { get; } = new();

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    /// <summary>The engine log's lines so far, as "Level: text".</summary>
    public IEnumerable<string> LogLines => Sink.Entries.Select(e => $"{e.Level}: {e.Text}");

    public void Step(int frames = 1) => Host.Step(frames, FrameTime);

    public void Press(float x, float y)
    {
        Input.MoveTo(x, y);
        Step();
        Input.Press(x, y);
        Step();
    }

    public void MoveTo(float x, float y)
    {
        Input.MoveTo(x, y);
        Step();
    }

    public void Release()
    {
        Input.Release();
        Step();
    }

    /// <summary>Holds a key for one frame and lets it go on the next.</summary>
    public void TapKey(Key key)
    {
        Input.HoldKey(key);
        Step();
        Input.ReleaseKey(key);
        Step();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
