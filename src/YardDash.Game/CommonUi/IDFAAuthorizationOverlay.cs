using System.Globalization;
using Engine.Mathematics;
using Engine.Storage;
using Engine.Tweens;
using Engine.UI;
using Zel.Foundation.Log;
using Zel.Navigation.Views;
using Zel.Sdk.Consent;
using Zel.Sdk.Core;
using Zel.Sdk.Facebook;
using Zel.Sdk.RemoteSettings;

namespace YardDash.Game.CommonUi;

/// <summary>
/// The game's own consent screen, shown before the platform's ad-tracking request: a header, a description and
/// two decisions, with a glow that pulses while the player decides. Every opening counts in the plain
/// preferences store; each decision is reported to Facebook once the SDK is initialized. "Allow" hands over to
/// the platform's request and waits for its outcome; "Later" closes at once and lets the SDK go on.
/// </summary>
public sealed class IDFAAuthorizationOverlay : OverlayView
{
    public const string DefaultTotalShowCountKey = "attOverlayTotalShowCountKey";
    public const string HeaderKey = "idfaAuthorizationHeader";
    public const string DescriptionKey = "idfaAuthorizationDesc";
    public const string DefaultHeader = "<b><color=#02CE55>Allow now</color></b>, so you will not be distracted by random ads later!";
    public const string DefaultDescription = "97% of users want to see tailored ads.";
    public const string ReportEventName = "ATTCustomOverlay";
    public const string AllowDecision = "Allow";
    public const string LaterDecision = "Later";
    public const float GlowPulseSeconds = 0.6f;

    private const string ReportedMessage = "Facebook - ATTCustomOverlay event Reported!\nAbTestId: {0}\nAbTestGroup: {1}\nResult: {2}\nAtStart: {3}\nIsInitial: {4}\nShowCount: {5}";

    private readonly Action<IDFAAuthorizationStatus> _onStatusChanged;
    private Color _initialGlowColor = Color.White;
    private Tween _glowTween;
    private RemoteString? _headerString;
    private RemoteString? _descriptionString;
    private IDFAAuthorizationOverlayParams? _params;
    private bool _awaitingDecision;

    public IDFAAuthorizationOverlay() => _onStatusChanged = OnAuthorizationStatusChanged;

    /// <summary>Key of the show counter in the plain preferences store.</summary>
    public string TotalShowCountKey { get; set; } = DefaultTotalShowCountKey;

    public TextLabel? HeaderText { get; set; }

    public TextLabel? DescriptionText { get; set; }

    public Button? LaterButton { get; set; }

    public Button? AllowButton { get; set; }

    /// <summary>The picture that pulses while the overlay waits; its colour as set when the overlay wakes is the designed one.</summary>
    public Image? GlowImage { get; set; }

    public ZelLog Log { get; } = new(nameof(IDFAAuthorizationOverlay), DebugLevels.Debug);

    /// <summary>The parameters of the current opening; null after an opening with parameters of another kind.</summary>
    public IDFAAuthorizationOverlayParams? CurrentParams => _params;

    /// <summary>How often the overlay has been opened, over every launch; a missing key reads as 0.</summary>
    private int _totalShowCount
    {
        get => Preferences.GetInt(TotalShowCountKey);
        set => Preferences.SetInt(TotalShowCountKey, value);
    }

    public override void Open(OverlayParams parameters)
    {
        _params = parameters as IDFAAuthorizationOverlayParams;
        _totalShowCount += 1;
        ZelGmIDFAController.AuthorizationStatusChanged -= _onStatusChanged;
        ZelGmIDFAController.AuthorizationStatusChanged += _onStatusChanged;
        base.Open(parameters);
        SetButtonsInteractable(true);
        _awaitingDecision = true;
        if (HeaderText is not null)
            HeaderText.Text = _headerString!;
        if (DescriptionText is not null)
            DescriptionText.Text = _descriptionString!;
        PulseGlow();
    }

    public override void Close()
    {
        ZelGmIDFAController.AuthorizationStatusChanged -= _onStatusChanged;
        base.Close();
        StopGlow();
    }

    /// <summary>Hands the decision to the platform's request; the overlay stays until the consent status changes.</summary>
    public void AllowClicked()
    {
        StopGlow();
        SetButtonsInteractable(false);
        _awaitingDecision = false;
        ReportDecision(AllowDecision);
        ZelGmIDFAController.RequestAuthorization(_params?.OpenedAtStart ?? false, _params?.IsInitial ?? false);
    }

    /// <summary>Closes the overlay and lets the SDK go on with its consent flow without the platform's request.</summary>
    public void LaterClicked()
    {
        SetButtonsInteractable(false);
        _awaitingDecision = false;
        ReportDecision(LaterDecision);
        CloseOverlay();
        ZelGmIDFAController.ExecuteCallback();
    }

    /// <summary>The back action: "Later" while the player may still decide, nothing once "Allow" waits for the platform.</summary>
    public void OnBackAction()
    {
        if (_awaitingDecision)
            LaterClicked();
    }

    protected override void Awake()
    {
        if (GlowImage is not null)
            _initialGlowColor = GlowImage.Color;
        _headerString = new RemoteString(HeaderKey, DefaultHeader);
        _descriptionString = new RemoteString(DescriptionKey, DefaultDescription);
        AllowButton?.OnClick.AddListener(AllowClicked);
        LaterButton?.OnClick.AddListener(LaterClicked);
    }

    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status) => CloseOverlay();

    private void SetButtonsInteractable(bool interactable)
    {
        if (LaterButton is not null)
            LaterButton.Interactable = interactable;
        if (AllowButton is not null)
            AllowButton.Interactable = interactable;
    }

    private void PulseGlow()
    {
        if (GlowImage is null)
            return;
        _glowTween.Kill();
        _glowTween = GlowImage.TweenColor(_initialGlowColor.WithAlpha(0f), GlowPulseSeconds).WithLoops(-1, LoopMode.Yoyo);
    }

    private void StopGlow()
    {
        _glowTween.Kill();
        _glowTween = default;
        if (GlowImage is not null)
            GlowImage.Color = _initialGlowColor.WithAlpha(1f);
    }

    /// <summary>Reported once the SDK is initialized; the show counter is read then, the flags are those of this opening.</summary>
    private void ReportDecision(string decision)
    {
        var atStart = _params?.OpenedAtStart ?? false;
        var isInitial = _params?.IsInitial ?? false;
        ZelGm.DoAfterInitialized(() =>
        {
            var config = ZelGm.Config!;
            var count = _totalShowCount;
            Log.Debug(string.Format(CultureInfo.InvariantCulture, ReportedMessage,
                config.AbTestId, config.AbTestGroup, decision, BoolText(atStart), BoolText(isInitial), count));
            ZelFacebookController.Report(ReportEventName, null, new Dictionary<string, object?>
            {
                ["AbTestId"] = config.AbTestId,
                ["AbTestGroup"] = config.AbTestGroup,
                ["Result"] = decision,
                ["AtStart"] = BoolText(atStart),
                ["IsInitial"] = BoolText(isInitial),
                ["Count"] = count,
            });
        });
    }

    private static string BoolText(bool value) => value ? "True" : "False";
}
