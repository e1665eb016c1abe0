using Engine.Core;
using Zel.Sdk.Controller;
using Zel.Sdk.Core;

namespace YardDash.Composition.Scene;

/// <summary>
/// Hands the SDK controller's pause and focus events to session reporting and progress tracking, which the
/// controller itself does not call: a pause ends the session and pauses the running steps.
/// </summary>
public sealed class SdkLifecycleForwarder : Behaviour
{
    private readonly Action<bool> _onPause = OnPause;
    private readonly Action<bool> _onFocus = OnFocus;

    protected override void Awake()
    {
        ZelGmControllerBase.PauseStateChanged += _onPause;
        ZelGmControllerBase.FocusStateChanged += _onFocus;
    }

    protected override void OnDestroy()
    {
        ZelGmControllerBase.PauseStateChanged -= _onPause;
        ZelGmControllerBase.FocusStateChanged -= _onFocus;
    }

    private static void OnPause(bool paused)
    {
        ZelGm.Reporting.OnPauseStateChanged(paused);
        ZelGm.PlayerProgress.OnPauseStateChanged(paused);
    }

    private static void OnFocus(bool focused) => ZelGm.PlayerProgress.OnFocusStateChanged(focused);
}
