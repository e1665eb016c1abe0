using Engine.Core;
using YardDash.Game.Model;

namespace YardDash.Game.Race.Tools;

/// <summary>
/// Base of the tools a character's bodies hold: the leaf blower, the water tank and the scythe. A tool describes
/// itself by its kind, its cast kind and its id; the tool registries and the tool bar look tools up by id.
/// </summary>
public abstract class Tool : Behaviour
{
    public abstract ToolTypes ToolType { get; }

    public abstract CastType CastType { get; }

    /// <summary>The id the tool bar and the obstacles' counter ids use; every tool of this game reports its kind's value.</summary>
    public abstract int ToolID { get; }
}
