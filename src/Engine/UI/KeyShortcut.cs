using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Presses a button with a key (the tool bar's 1, 2, 3) the way the pointer does: the button looks pressed while
/// the key is held and clicks when it goes up, as long as the button could be clicked by the pointer.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    private Button? _button;

    public Key Key { get; set; }

    /// <summary>The button to click; by default the one on this object.</summary>
    public Button? Button
    {
        get => _button ??= GetComponent<Button>();
        set => _button = value;
    }

    protected override void Update()
    {
        if (Key == Key.None || Button is not { } button)
            return;
        var input = InputState.For(World);
        if (input.GetKeyDown(Key))
            button.PressKey();
        else if (input.GetKeyUp(Key))
            button.ReleaseKey();
    }
}
