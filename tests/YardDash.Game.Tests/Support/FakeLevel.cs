using YardDash.Game.Model;
using YardDash.Game.Ui;

namespace YardDash.Game.Tests.Support;

/// <summary>The level as the in-game panel sees it, with a first tap and a finish the test raises.</summary>
public sealed class FakeLevel : IInGameLevel
{
    public ToolTypes FirstToolToUse { get; set; }

    public event Action? FirstTap;

    public event Action? PlayerPassedFinishLine;

    public int FirstTapSubscribers => FirstTap?.GetInvocationList().Length ?? 0;

    public int FinishSubscribers => PlayerPassedFinishLine?.GetInvocationList().Length ?? 0;

    public void RaiseFirstTap() => FirstTap?.Invoke();

    public void RaisePlayerPassedFinishLine() => PlayerPassedFinishLine?.Invoke();
}
