using Engine.UI;
using YardDash.Game.Race.Tools;

namespace YardDash.Game.Model;

/// <summary>
/// The data of one tool, made once when the game's content is composed: the tool's template component, which
/// tells its kind, cast kind and id, and the sprites of its tool-bar button.
/// </summary>
public sealed class ToolDataObject
{
    /// <summary>The tool's template component; read for its kind, cast kind and id. Absent means the data names no tool.</summary>
    public Tool? Tool { get; init; }

    /// <summary>The picture on the tool's tool-bar button.</summary>
    public Sprite? Icon { get; init; }

    /// <summary>The button's background while the tool is not selected.</summary>
    public Sprite? InActiveSprite { get; init; }

    /// <summary>The button's background while the tool is selected.</summary>
    public Sprite? ActiveSprite { get; init; }
}
