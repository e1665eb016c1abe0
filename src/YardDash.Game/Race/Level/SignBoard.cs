using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace YardDash.Game.Race.Level;

/// <summary>The board beside an obstacle segment that shows the icon of the tool the obstacle needs.</summary>
public sealed class SignBoard : Behaviour
{
    /// <summary>The renderer of the icon; its sprite is set when the level's template is built.</summary>
    public SpriteRenderer? IconSprite { get; set; }

    /// <summary>Shows <paramref name="icon"/> on the board.</summary>
    public void Init(Sprite? icon)
    {
        if (IconSprite is { } renderer)
            renderer.Sprite = icon;
    }
}
