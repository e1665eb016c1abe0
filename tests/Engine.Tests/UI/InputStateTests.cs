/*
 * Checks how InputState turns the raw state of an input source into held flags, one-frame edges
 * and a pointer delta. The tests change the fake source first and then step the host, because the
 * state is sampled once per frame. Results are read from InputState directly or, for code running
 * inside a frame, through KeyProbe and GameInput.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.UI;

public sealed class InputStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeInputSource _source = new();
    private readonly InputState _input;

    public InputStateTests()
    {
        _input = InputState.For(_host.World);
        _input.Source = _source;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void KeyEdges_HoldForExactlyTheFrameTheKeyChanged()
    {
        var seen = new List<string>();
        var probe = new GameObject(_host.World, "Probe").AddComponent<KeyProbe>();
        probe.Seen = seen;

        _source.HoldKey(Key.K);
        _host.Step(2);
        _source.ReleaseKey(Key.K);
        _host.Step(2);

        // One entry per frame: two frames with the key held, then two after its release. Each edge
        // shows in the first frame of its pair only.
        Assert.Equal(["down+held", "held", "up", "-"], seen);
    }

    [Fact]
    public void ThePointer_IsTheSingleTouch_WithPressReleaseEdgesAndFrameDelta()
    {
        _source.MoveTo(10f, 10f);
        _host.Step();
        // The first sample gives no movement, rather than a jump to (10, 10).
        Assert.Equal(Vector2.Zero, _input.PointerDelta);

        _source.Press(15f, 12f);
        _host.Step();
        Assert.True(_input.IsPointerDown);
        Assert.Equal(1, _input.TouchCount);
        // The movement since the previous frame: (15 - 10, 12 - 10).
        Assert.Equal(new Vector2(5f, 2f), _input.PointerDelta);

        _host.Step();
        Assert.False(_input.IsPointerDown);
        Assert.True(_input.IsPointerHeld);
        Assert.Equal(Vector2.Zero, _input.PointerDelta);

        _source.Release();
        _host.Step();
        Assert.True(_input.IsPointerUp);
        Assert.Equal(0, _input.TouchCount);
    }

    [Fact]
    public void WithoutASource_NothingIsHeld_AndAHeldKeyIsReleased()
    {
        _source.HoldKey(Key.Space);
        _host.Step();
        Assert.True(_input.GetKey(Key.Space));

        // Removing the source counts as letting go of the keys, so game code still sees the
        // release edge and no key stays stuck.
        _input.Source = null;
        _host.Step();

        Assert.False(_input.GetKey(Key.Space));
        Assert.True(_input.GetKeyUp(Key.Space));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryKey_IsSeenHeldAndReleased_WhetherTheSourceAnswersPerKeyOrFillsThemAtOnce(bool perKey)
    {
        // Both variants read the same fake source, so the key calls below drive either one. The
        // wrapper offers only the per-key question, which forces that route.
        _input.Source = perKey ? new PerKeySource(_source) : _source;
        // The highest key value is included to catch key storage or a loop that ends one entry too
        // early.
        Key[] keys = [Key.A, Key.Space, Enum.GetValues<Key>().Max()];
        foreach (var key in keys)
            _source.HoldKey(key);
        _host.Step();
        Assert.All(keys, key => Assert.True(_input.GetKeyDown(key), $"{key} down"));
        Assert.False(_input.GetKey(Key.B));
        Assert.False(_input.GetKey(Key.None));

        _source.ReleaseKey(Key.Space);
        _host.Step();

        Assert.True(_input.GetKeyUp(Key.Space));
        Assert.False(_input.GetKey(Key.Space));
        Assert.True(_input.GetKey(Key.A));
        Assert.True(_input.GetKey(keys[^1]));
    }

    /// <summary>A device that can only be asked key by key, as a window host is.</summary>
    private sealed class PerKeySource(FakeInputSource inner) : IInputSource
    {
        public Vector2 PointerPosition => inner.PointerPosition;

        public bool IsPointerHeld => inner.IsPointerHeld;

        /// <summary>
        /// Asks the wrapped source at the moment of the call, so keys changed after wrapping are
        /// seen.
        /// </summary>
        public bool IsKeyHeld(Key key) => inner.IsKeyHeld(key);
    }

    private sealed class KeyProbe : Behaviour
    {
        public List<string>? Seen { get; set; }

        protected override void Update()
        {
            var parts = new List<string>();
            // Three separate checks, not a chain, because a key is both down and held in the frame
            // it is pressed.
            if (GameInput.GetKeyDown(Key.K))
                parts.Add("down");
            if (GameInput.GetKey(Key.K))
                parts.Add("held");
            if (GameInput.GetKeyUp(Key.K))
                parts.Add("up");
            // A frame without input still adds "-", so the list also proves how many frames ran.
            Seen!.Add(parts.Count == 0 ? "-" : string.Join('+', parts));
        }
    }
}
