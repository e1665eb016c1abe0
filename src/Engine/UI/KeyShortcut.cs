using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>Clicks a button when a key goes down (the tool bar's 1, 2, 3), as long as the button could be clicked by the pointer.</summary>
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
        if (Key == Key.None || !InputState.For(World).GetKeyDown(Key))
            return;
        Button?.Click();
    }
}
