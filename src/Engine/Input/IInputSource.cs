using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Where the input model reads the device state from, once per frame: the window host reads the mouse and the
/// keyboard, tests use <see cref="FakeInputSource"/>. Positions are screen pixels with the origin at the bottom-left
/// corner and y up.
/// </summary>
public interface IInputSource
{
    /// <summary>The pointer (mouse, or the single touch) in screen pixels, y up.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Whether the primary button (or the finger) is down now.</summary>
    bool IsPointerHeld { get; }

    bool IsKeyHeld(Key key);

    /// <summary>
    /// Fills <paramref name="held"/>, indexed by key, with whether each key is held; slot 0 (<see cref="Key.None"/>)
    /// is left alone. A source that keeps its held keys can write them at once instead of answering per key.
    /// </summary>
    void ReadKeys(Span<bool> held)
    {
        for (var i = 1; i < held.Length; i++)
            held[i] = IsKeyHeld((Key)i);
    }
}
