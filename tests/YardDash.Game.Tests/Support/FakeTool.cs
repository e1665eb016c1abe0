using YardDash.Game.Model;
using YardDash.Game.Race.Tools;

namespace YardDash.Game.Tests.Support;

/// <summary>A tool that reports whatever kind and id a test gives it.</summary>
public sealed class FakeTool(ToolTypes type, int id, CastType cast = CastType.Channel) : Tool
{
    public override ToolTypes ToolType => type;

    public override CastType CastType => cast;

    public override int ToolID => id;
}
