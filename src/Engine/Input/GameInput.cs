using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The input of the current world (<see cref="World.Current"/>); see <see cref="InputState"/>. Named apart from its
/// namespace so code inside the engine's namespaces can call it without qualifying.
/// </summary>
public static class GameInput
{
    public static InputState Current =>
        InputState.For(World.Current ?? throw new InvalidOperationException("No world exists; input needs a running world."));

    public static Vector2 PointerPosition => Current.PointerPosition;

    public static bool IsPointerHeld => Current.IsPointerHeld;

    public static bool IsPointerDown => Current.IsPointerDown;

    public static bool IsPointerUp => Current.IsPointerUp;

    public static int TouchCount => Current.TouchCount;

    public static bool MultiTouchEnabled
    {
        get => Current.MultiTouchEnabled;
        set => Current.MultiTouchEnabled = value;
    }

    public static bool CursorVisible
    {
        get => Current.CursorVisible;
        set => Current.CursorVisible = value;
    }

    public static bool GetKey(Key key) => Current.GetKey(key);

    public static bool GetKeyDown(Key key) => Current.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Current.GetKeyUp(key);
}
