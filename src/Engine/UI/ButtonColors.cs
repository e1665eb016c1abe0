using Engine.Mathematics;

namespace Engine.UI;

/// <summary>The tints a button gives its target graphic in each state, and how long a change of tint takes.</summary>
public readonly record struct ButtonColors(Color Normal, Color Hover, Color Pressed, Color Disabled, float FadeDuration = 0.1f)
{
    public static ButtonColors Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
