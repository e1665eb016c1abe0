using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;

namespace YardDash.Benchmarks.UI;

/// <summary>
/// One frame of UI pointer work over a HUD-sized tree (100 buttons, each with a label, on one canvas): the event
/// system's hit test, hover and press dispatch with the pointer sweeping across the buttons, against a plain loop
/// that tests the same pointer against the same 200 screen rects in an array. The allocation column shows that a
/// steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiDispatchBenchmarks
{
    public const int ButtonCount = 100;

    private readonly Rect[] _rects = new Rect[ButtonCount * 2];
    private HeadlessHost _host = null!;
    private InputState _input = null!;
    private EventSystem _events = null!;
    private FakeInputSource _pointer = null!;
    private int _frame;
    private int _hits;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        UiScreen.For(_host.World).SetSize(1920, 1080);
        _pointer = new FakeInputSource();
        _input = InputState.For(_host.World);
        _input.Source = _pointer;
        var canvas = UiFactory.CreateCanvas(_host.World, "Hud");
        for (var i = 0; i < ButtonCount; i++)
        {
            var position = new Vector2(-900f + i % 10 * 180f, -450f + i / 10 * 100f);
            var button = UiFactory.CreateButton(canvas.Transform, $"Button {i}", new Vector2(160f, 80f), position, Color.White, text: "OK");
            button.OnClick.AddListener(static () => { });
            _rects[i * 2] = button.GetComponent<Image>()!.RectTransform.WorldRect;
            _rects[i * 2 + 1] = button.Transform.GetChild(0).GameObject.RectTransform().WorldRect;
        }

        _events = EventSystem.For(_host.World);
        for (var i = 0; i < 200; i++)
        {
            DispatchFrame();
            HitTestRects();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int HitTestRects()
    {
        var point = NextPoint();
        for (var i = _rects.Length - 1; i >= 0; i--)
        {
            if (_rects[i].Contains(point))
                return _hits += i;
        }

        return _hits;
    }

    [Benchmark]
    public int DispatchFrame()
    {
        var point = NextPoint();
        _pointer.MoveTo(point);
        _pointer.IsPointerHeld = (_frame & 8) != 0;
        _input.Sample();
        _events.Dispatch();
        return _hits += _events.Hovered is null ? 0 : 1;
    }

    /// <summary>The pointer sweeps the button grid row by row, pressing and releasing every few frames.</summary>
    private Vector2 NextPoint()
    {
        _frame++;
        return new Vector2(60f + _frame * 7 % 1800, 90f + _frame / 257 * 100 % 900);
    }
}
