/*
 * Answers queries about the pointer, the left mouse button and the keyboard straight from Raylib's
 * current state, keeping nothing between frames. Keyboard queries go through Map, a table built
 * once when the type is initialised and indexed by the numeric value of the engine's Key. Slots
 * that BuildMap leaves unset stay KeyboardKey.Null, which IsKeyHeld reports as not held.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Input;

/// <summary>
/// The mouse as the single touch and the keyboard, read from Raylib (which polls the window when a frame is
/// shown). Positions flip to the UI's y-up screen space.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly KeyboardKey[] Map = BuildMap();

    public Vector2 PointerPosition
    {
        get
        {
            // Raylib measures y down from the top of the window, so subtracting it from the height
            // flips it: at height 720, a mouse y of 100 becomes 620.
            var mouse = RL.GetMousePosition();
            return new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y);
        }
    }

    public bool IsPointerHeld => RL.IsMouseButtonDown(MouseButton.Left);

    public bool IsKeyHeld(Key key)
    {
        // The range tests come first, so 0 and values beyond the table give false without indexing
        // it.
        var index = (int)key;
        return index > 0 && index < Map.Length && Map[index] != KeyboardKey.Null && RL.IsKeyDown(Map[index]);
    }

    internal static KeyboardKey ToRaylib(Key key) => (int)key < Map.Length ? Map[(int)key] : KeyboardKey.Null;

    private static KeyboardKey[] BuildMap()
    {
        // One slot more than the highest Key value, so that value is still a valid index.
        var map = new KeyboardKey[Enum.GetValues<Key>().Max(k => (int)k) + 1];
        // The range loops copy by offset and rely on both enums numbering each run consecutively:
        // Key.C, two after Key.A, lands on KeyboardKey.A + 2.
        for (var k = Key.A; k <= Key.Z; k++)
            map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
            map[(int)k] = KeyboardKey.Zero + (k - Key.Alpha0);
        for (var k = Key.F1; k <= Key.F12; k++)
            map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++)
            map[(int)k] = KeyboardKey.Kp0 + (k - Key.Keypad0);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.LeftArrow] = KeyboardKey.Left;
        map[(int)Key.RightArrow] = KeyboardKey.Right;
        map[(int)Key.UpArrow] = KeyboardKey.Up;
        map[(int)Key.DownArrow] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        return map;
    }
}
