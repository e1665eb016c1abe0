using Engine.Core;

namespace Zel.Sdk.Controller;

/// <summary>The static side of the SDK controller (its events and readiness), kept per world so every test starts fresh.</summary>
internal sealed class ControllerState
{
    public static ControllerState Current =>
        (World.Current ?? throw new InvalidOperationException("The SDK controller needs a world; create a World (or a host) first."))
        .GetOrAddService(static () => new ControllerState());

    public bool IsInitialized { get; set; }

    public Action? Initialized { get; set; }

    public Action<bool>? PauseStateChanged { get; set; }

    public Action<bool>? FocusStateChanged { get; set; }

    public Action? ApplicationQuit { get; set; }

    public Action? UpdateRequired { get; set; }

    public Action<int, int>? ResolutionChanged { get; set; }
}
