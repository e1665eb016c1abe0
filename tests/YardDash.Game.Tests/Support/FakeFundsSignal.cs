using YardDash.Game.Ui;

namespace YardDash.Game.Tests.Support;

/// <summary>The game's insufficient-funds event as a test raises it.</summary>
public sealed class FakeFundsSignal : IInsufficientFundsSignal
{
    public event Action? InsufficientFundOccured;

    public int Subscribers => InsufficientFundOccured?.GetInvocationList().Length ?? 0;

    public void Raise() => InsufficientFundOccured?.Invoke();
}
