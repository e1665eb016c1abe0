/*
 * Drives the consent overlay through a CommonUiScene started without a tracker, so the SDK is
 * offline and the overlay shows its built-in texts. A test raises the SDK's consent request by
 * hand, steps frames for the animations, then decides with a click or Escape and checks the
 * overlay, its buttons, the glow and the stored show count. Allow leaves the overlay open until a
 * consent status arrives, while Later closes it directly. The closing counter listens to the view
 * itself, so it also catches a closing that the overlay manager would miss.
 */
using Engine.Input;
using Engine.Mathematics;
using Engine.Storage;
using Engine.UI;
using Zel.Navigation.Views;
using Zel.Sdk.Consent;
using YardDash.Game.CommonUi;

namespace YardDash.Game.Tests.CommonUi;

/// <summary>The consent overlay on a desktop without a tracker: its opening, texts, glow, counter and the two decisions.</summary>
public sealed class ConsentOverlayTests : IDisposable
{
    /// <summary>
    /// Absorbs the rounding that builds up when the glow's alpha is animated over many frames.
    /// </summary>
    private const float Tolerance = 1e-4f;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own scene,
    /// temporary folder and show count. The initializer runs before the constructor body, which
    /// already needs the overlay to subscribe to it.
    /// </summary>
    private readonly CommonUiScene _scene = new();
    private int _overlayClosings;

    // The view's own event: the manager stops hearing a view once it has closed, so a stray closing shows only here.
    public ConsentOverlayTests() => _scene.Consent.Closed += _ => _overlayClosings++;

    /// <summary>
    /// Also puts the global debug-log switch back and deletes the scene's temporary folder, which
    /// it owns because no folder was passed in.
    /// </summary>
    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Request_OpensTheOverlayWithItsFlags_TheDefaultTexts_AndBothButtonsLive(bool atStart, bool isInitial)
    {
        CommonUiScene.RequestConsent(atStart, isInitial);
        _scene.Step(20);

        var consent = _scene.Consent;
        Assert.Same(consent, _scene.Overlays.ActiveOverlayView);
        Assert.Equal((atStart, isInitial), (consent.CurrentParams!.OpenedAtStart, consent.CurrentParams.IsInitial));
        Assert.Equal((false, true, true), (consent.CurrentParams.IgnoreCloseButton, consent.CurrentParams.ShowBackgroundImage, consent.CurrentParams.AnimationEnabled));
        Assert.Equal("<b><color=#02CE55>Allow now</color></b>, so you will not be distracted by random ads later!", consent.HeaderText!.Text);
        // The markup is split into two runs: the tagged words are bold and green, and the rest is
        // plain with a null colour, meaning that no tag set one.
        Assert.Equal(
            [new TextRun("Allow now", true, Color.FromHex("#02CE55")), new TextRun(", so you will not be distracted by random ads later!", false, null)],
            consent.HeaderText.Runs);
        Assert.Equal("97% of users want to see tailored ads.", consent.DescriptionText!.Text);
        Assert.True(consent.AllowButton!.IsInteractable && consent.LaterButton!.IsInteractable);
    }

    [Fact]
    public void EveryOpening_CountsInThePlainPreferences_NotInTheSecureStore()
    {
        // ShowCount falls back to -1 when the key is absent, so this proves that nothing has been
        // stored yet, which a stored 0 would not.
        Assert.Equal(-1, _scene.ShowCount);
        CommonUiScene.RequestConsent(false, false);
        _scene.Step(20);
        Assert.Equal(1, _scene.ShowCount);

        // The overlay has to be closed before the second request, so that the count of 2 comes
        // from two separate openings.
        _scene.Click(CommonUiScene.LaterButtonCentre);
        _scene.Step(20);
        CommonUiScene.RequestConsent(false, false);
        _scene.Step(20);

        Assert.Equal(2, _scene.ShowCount);
        Assert.False(SecurePreferences.Store.HasKey("attOverlayTotalShowCountKey"));
    }

    [Fact]
    public void Glow_PulsesToTransparentAndBack_Every0point6Seconds_KeepingItsColour()
    {
        var glow = _scene.Consent.GlowImage!;
        CommonUiScene.RequestConsent(true, true);

        var alphas = new List<float>();
        for (var half = 0; half < 4; half++)
        {
            // Each fade lasts 30 frames: the alpha goes from 0.8 to 0 in the first 30 and is back
            // at 0.8 after 60. Sampling at the turning points gives 0, 0.8, 0, 0.8.
            _scene.Step(30);
            alphas.Add(glow.Color.A);
            Assert.Equal((CommonUiScene.GlowColor.R, CommonUiScene.GlowColor.G, CommonUiScene.GlowColor.B), (glow.Color.R, glow.Color.G, glow.Color.B));
        }

        Assert.Equal([0f, CommonUiScene.GlowColor.A, 0f, CommonUiScene.GlowColor.A], alphas, new FloatComparer(Tolerance));
        // Half a fade further on, the alpha must lie strictly between the two ends, which shows a
        // gradual change and not a jump every 30 frames.
        _scene.Step(15);
        Assert.InRange(glow.Color.A, 0.05f, CommonUiScene.GlowColor.A - 0.05f);
    }

    [Fact]
    public void Allow_DisablesBothButtonsAtOnce_StopsTheGlowOpaque_AndAsksThePlatform_ThenWaitsForTheStatus()
    {
        CommonUiScene.RequestConsent(true, true);
        // 45 frames is one and a half fades, so the glow is partly transparent when Allow is
        // pressed and the opaque colour checked below can't be left over from the pulse.
        _scene.Step(45);
        var consent = _scene.Consent;
        Assert.False(ZelGmIDFAController.IDFAAuthorizationRequested);

        _scene.Press(CommonUiScene.AllowButtonCentre.X, CommonUiScene.AllowButtonCentre.Y);
        _scene.Release();

        // Checked with no Step call after the release: the click itself must disable the buttons,
        // or a second click could decide again.
        Assert.False(consent.AllowButton!.Interactable || consent.LaterButton!.Interactable);
        Assert.Equal(CommonUiScene.GlowColor.WithAlpha(1f), consent.GlowImage!.Color);
        Assert.True(ZelGmIDFAController.IDFAAuthorizationRequested);
        // With no status reported, the overlay must stay open however many frames pass, and the
        // pulse must not resume and change the alpha.
        _scene.Step(100);
        Assert.Equal(CommonUiScene.GlowColor.WithAlpha(1f), consent.GlowImage.Color);
        Assert.Same(consent, _scene.Overlays.ActiveOverlayView);
        Assert.Equal(0, _overlayClosings);

        CommonUiScene.ChangeConsentStatus(IDFAAuthorizationStatus.Authorized);
        _scene.Step(15);
        Assert.Null(_scene.Overlays.ActiveOverlayView);
        Assert.Equal(1, _overlayClosings);

        // Closed, it no longer listens.
        CommonUiScene.ChangeConsentStatus(IDFAAuthorizationStatus.Denied);
        // A handler that was still subscribed would raise the view's Closed event again and take
        // the counter to 2.
        _scene.Step(15);
        Assert.Equal(1, _overlayClosings);
    }

    [Fact]
    public void Later_DisablesBothButtons_ClosesTheOverlay_AndRestoresTheGlow()
    {
        CommonUiScene.RequestConsent(false, true);
        // Frame 40 falls within the fade back up, so the glow is still partly transparent when
        // Later is clicked. Closing must leave it at alpha 1, not at the 0.8 it was built with.
        _scene.Step(40);
        var consent = _scene.Consent;

        _scene.Click(CommonUiScene.LaterButtonCentre);

        Assert.False(consent.AllowButton!.Interactable || consent.LaterButton!.Interactable);
        _scene.Step(15);
        Assert.Null(_scene.Overlays.ActiveOverlayView);
        Assert.False(consent.GameObject.ActiveSelf);
        Assert.Equal(CommonUiScene.GlowColor.WithAlpha(1f), consent.GlowImage!.Color);
        Assert.False(ZelGmIDFAController.IDFAAuthorizationRequested);
        Assert.Equal(1, _overlayClosings);
    }

    [Fact]
    public void RequestWhileTheLoadingOverlayShows_OpensRightAfterItCloses_WithTheLatestFlags_OncePerRequest()
    {
        _scene.Overlays.Open(new LoadingOverlayParams());
        _scene.Step(20);
        // Subscribed only after the loading overlay has opened, so that its own opening is not in
        // the list.
        var events = new List<string>();
        _scene.Overlays.Closed += type => events.Add($"{_scene.World.Time.FrameCount}: closed {type}");
        _scene.Overlays.Opening += type => events.Add($"{_scene.World.Time.FrameCount}: opening {type}");

        CommonUiScene.RequestConsent(true, true);
        // Both requests wait behind the loading overlay. Neither is dropped: each gives its own
        // opening and adds one to the count, and the second one's flags (false, true) are those
        // that remain.
        CommonUiScene.RequestConsent(false, true);
        _scene.Step(30);
        Assert.Equal(CommonContentTypes.LoadingOverlay, _scene.Overlays.ActiveOverlayView!.ContentType);
        Assert.Equal(-1, _scene.ShowCount);

        _scene.Overlays.Close();
        _scene.Step(15);

        // The closing ends on the 10th of the 15 frames just stepped, hence the current frame
        // minus 5. Both openings must carry that same frame number, so no frame passes between the
        // loading overlay and the consent screen.
        var frame = _scene.World.Time.FrameCount - 5;
        Assert.Equal([$"{frame}: closed LoadingOverlay", $"{frame}: opening IDFAAuthorizationOverlay", $"{frame}: opening IDFAAuthorizationOverlay"], events);
        Assert.Equal((false, true), (_scene.Consent.CurrentParams!.OpenedAtStart, _scene.Consent.CurrentParams.IsInitial));
        Assert.Equal(2, _scene.ShowCount);
    }

    [Fact]
    public void SecondInitialize_DoesNotSubscribeTwice()
    {
        // The scene's constructor has already called Initialize once. A second subscription would
        // handle one request twice, and the show count would then be 2 instead of 1.
        CommonUiController.Initialize();

        CommonUiScene.RequestConsent(true, false);
        _scene.Step(20);
        _scene.Click(CommonUiScene.LaterButtonCentre);
        _scene.Step(30);

        Assert.Null(_scene.Overlays.ActiveOverlayView);
        Assert.Equal(1, _scene.ShowCount);
    }

    [Fact]
    public void Escape_OverTheConsentOverlay_DecidesLater_ButNotOnceAllowWaitsForThePlatform()
    {
        CommonUiScene.RequestConsent(true, true);
        _scene.Step(20);
        // Escape goes to the common screens first and reaches the navigation framework only if
        // they don't handle it. The disabled Later button afterwards shows that the Later decision
        // ran, not just a plain close.
        _scene.TapKey(Key.Escape);
        _scene.Step(15);
        Assert.Null(_scene.Overlays.ActiveOverlayView);
        Assert.False(_scene.Consent.LaterButton!.Interactable);

        CommonUiScene.RequestConsent(false, false);
        _scene.Step(20);
        // This click works only if reopening has made the buttons live again after the first
        // decision disabled them.
        _scene.Click(CommonUiScene.AllowButtonCentre);
        _scene.TapKey(Key.Escape);
        _scene.Step(30);

        Assert.Same(_scene.Consent, _scene.Overlays.ActiveOverlayView);
        // The single closing is the one from the first Escape; the second Escape must add none
        // while the platform's answer is pending.
        Assert.Equal(1, _overlayClosings);
    }

    /// <summary>
    /// Lets Assert.Equal compare lists of floats element by element, with a difference of exactly
    /// the tolerance still counting as equal.
    /// </summary>
    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that count as equal must share a hash code, and nearness chains from one float to
        /// the next, so only a constant can satisfy this for all values.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
