
namespace YardDash.Game.CommonUi;

/// <summary>The state behind <see cref="CommonUiController"/>, in a service of the running world like the other facades' state.</summary>
internal sealed class CommonUiState
{
    public static CommonUiState Current => WorldSignals.Of<CommonUiState>();

    public bool IsInitialized { get; set; }

    public bool OpenedAtStart { get; set; }

    public bool IsInitial { get; set; }
}
