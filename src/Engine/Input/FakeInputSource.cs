using System.Numerics;

namespace Engine.Input;

/// <summary>
/// An input source a test or a headless run drives by hand: press, move and release the pointer, hold keys.
/// The input model samples it at the start of each frame, so a press is seen on the next step.
/// </summary>
public sealed class FakeInputSource : IInputSource
{
    private readonly HashSet<Key> _heldKeys = [];

    public Vector2 PointerPosition { get; set; }

    public bool IsPointerHeld { get; set; }

    public bool IsKeyHeld(Key key) => _heldKeys.Contains(key);

    /// <summary>Nothing held (a headless run, most frames of a test) costs a clear, not a lookup per key.</summary>
    public void ReadKeys(Span<bool> held)
    {
        held[1..].Clear();
        foreach (var key in _heldKeys)
        {
            if ((int)key > 0 && (int)key < held.Length)
                held[(int)key] = true;
        }
    }

    public void MoveTo(Vector2 position) => PointerPosition = position;

    public void MoveTo(float x, float y) => PointerPosition = new Vector2(x, y);

    public void Press(Vector2 position)
    {
        PointerPosition = position;
        IsPointerHeld = true;
    }

    public void Press(float x, float y) => Press(new Vector2(x, y));

    public void Release() => IsPointerHeld = false;

    public void HoldKey(Key key) => _heldKeys.Add(key);

    public void ReleaseKey(Key key) => _heldKeys.Remove(key);

    public void ReleaseAllKeys() => _heldKeys.Clear();
}
