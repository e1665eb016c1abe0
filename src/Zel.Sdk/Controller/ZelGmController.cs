namespace Zel.Sdk.Controller;

/// <summary>The SDK controller placed in the game's first scene; all behaviour is the base's.</summary>
public sealed class ZelGmController : ZelGmControllerBase
{
    protected override void OnAwake() => base.OnAwake();

    protected override void OnApplicationPause(bool paused) => base.OnApplicationPause(paused);

    protected override void OnApplicationFocus(bool focused) => base.OnApplicationFocus(focused);

    protected override void OnQualitySettingsApplied(int qualitySetting) => base.OnQualitySettingsApplied(qualitySetting);
}
