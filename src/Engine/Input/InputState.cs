using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Input;

/// <summary>
/// The input of one world for the current frame: the pointer (the mouse acts as the single touch) and the keys,
/// with "went down this frame" and "went up this frame" edges. It samples its <see cref="Source"/> at the start of
/// the input phase, before the UI event system runs, so every update of the frame sees the same state.
/// </summary>
public sealed class InputState : IWorldSystem
{
    /// <summary>Runs before every other input-phase system (the UI event system reads this state).</summary>
    public const int SystemOrder = -1000;

    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wasHeld = new bool[KeyCount];
    private bool _pointerHeld;
    private bool _pointerWasHeld;
    private bool _hasPointerSample;

    private InputState()
    {
    }

    /// <summary>The input of a world, created (and hooked into its frame) on first use.</summary>
    public static InputState For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Looked up first: a creating lambda would capture the world and allocate on every call.
        var existing = world.GetService<InputState>();
        if (existing is not null)
            return existing;
        var state = new InputState();
        world.SetService(state);
        world.AddSystem(FramePhase.Input, state, SystemOrder);
        return state;
    }

    /// <summary>The device the state is read from; without one, nothing is ever pressed.</summary>
    public IInputSource? Source { get; set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer movement since the previous frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool IsPointerHeld => _pointerHeld;

    public bool IsPointerDown => _pointerHeld && !_pointerWasHeld;

    public bool IsPointerUp => !_pointerHeld && _pointerWasHeld;

    /// <summary>Touches in contact: the mouse is the only one, so 0 or 1.</summary>
    public int TouchCount => _pointerHeld ? 1 : 0;

    /// <summary>The game switches it off; the desktop has a single pointer either way.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Whether the host shows the system pointer (a recording aid hides it).</summary>
    public bool CursorVisible { get; set; } = true;

    public int FrameCount { get; private set; }

    public bool GetKey(Key key) => _held[Index(key)];

    public bool GetKeyDown(Key key)
    {
        var i = Index(key);
        return _held[i] && !_wasHeld[i];
    }

    public bool GetKeyUp(Key key)
    {
        var i = Index(key);
        return !_held[i] && _wasHeld[i];
    }

    /// <summary>Reads the source now; the input phase calls this once per frame.</summary>
    public void Sample()
    {
        FrameCount++;
        Array.Copy(_held, _wasHeld, KeyCount);
        _pointerWasHeld = _pointerHeld;
        var source = Source;
        if (source is null)
        {
            Array.Clear(_held);
            _pointerHeld = false;
            PointerDelta = Vector2.Zero;
            return;
        }

        var position = source.PointerPosition;
        PointerDelta = _hasPointerSample ? position - PointerPosition : Vector2.Zero;
        PointerPosition = position;
        _hasPointerSample = true;
        _pointerHeld = source.IsPointerHeld;
        source.ReadKeys(_held);
    }

    void IWorldSystem.Run(World world, FramePhase phase) => Sample();

    private static int Index(Key key)
    {
        var i = (int)key;
        return i > 0 && i < KeyCount ? i : 0;
    }
}
