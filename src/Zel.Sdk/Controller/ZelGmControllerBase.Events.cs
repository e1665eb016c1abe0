namespace Zel.Sdk.Controller;

public abstract partial class ZelGmControllerBase
{
    /// <summary>Raised when <see cref="IsInitialized"/> turns true.</summary>
    public static event Action? Initialized
    {
        add => State.Initialized += value;
        remove => State.Initialized -= value;
    }

    /// <summary>The app paused (true) or resumed (false); not raised during the first physics-step interval.</summary>
    public static event Action<bool>? PauseStateChanged
    {
        add => State.PauseStateChanged += value;
        remove => State.PauseStateChanged -= value;
    }

    /// <summary>The app gained (true) or lost (false) focus; not raised during the first physics-step interval.</summary>
    public static event Action<bool>? FocusStateChanged
    {
        add => State.FocusStateChanged += value;
        remove => State.FocusStateChanged -= value;
    }

    public static event Action? ApplicationQuit
    {
        add => State.ApplicationQuit += value;
        remove => State.ApplicationQuit -= value;
    }

    /// <summary>The app's version is below the tracker's minimum; raised once, after readiness.</summary>
    public static event Action? UpdateRequired
    {
        add => State.UpdateRequired += value;
        remove => State.UpdateRequired -= value;
    }

    /// <summary>The resolution was set to something other than the initial one, with (width, height).</summary>
    public static event Action<int, int>? ResolutionChanged
    {
        add => State.ResolutionChanged += value;
        remove => State.ResolutionChanged -= value;
    }

    /// <summary>Ready for the game: the remote settings were delivered (server, stored copy, or none offline). Never false again.</summary>
    public static bool IsInitialized
    {
        get => State.IsInitialized;
        set
        {
            var state = State;
            if (state.IsInitialized == value)
                return;
            state.IsInitialized = value;
            state.Initialized?.Invoke();
        }
    }

    private static ControllerState State => ControllerState.Current;

    /// <summary>Runs the action now when ready, otherwise once, when readiness comes.</summary>
    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }

        void OnInitialized()
        {
            if (!IsInitialized)
                return;
            Initialized -= OnInitialized;
            action();
        }

        Initialized += OnInitialized;
    }
}
