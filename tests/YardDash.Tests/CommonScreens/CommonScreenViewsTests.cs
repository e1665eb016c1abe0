/*
 * Drives the update, loading, no-connection and consent screens in a headless world and checks
 * their parts, texts, buttons, glow and backdrop. Most tests ask the shared scene to open a screen
 * through the navigation managers. Opening runs no frames itself, so a test that wants the settled
 * look steps 25 frames of 1/50 s, half a second, and one that wants the first moment looks at
 * once. Clicks travel through the fake mouse and take three frames. The last two tests build
 * worlds of their own, because they need managers or a root placed off the canvas.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using YardDash.Art;
using YardDash.Composition.CommonScreens;
using YardDash.Game.CommonUi;
using Zel.Navigation.Managers;
using Zel.Navigation.Views;

namespace YardDash.Tests.CommonScreens;

/// <summary>The four common screens as the composition registers them, opened through navigation.</summary>
public sealed class CommonScreenViewsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so every case gets its own
    /// world and storage folder, and no screen left open reaches the next one.
    /// </summary>
    private readonly CommonScreensScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Register_BuildsEveryScreenHidden_OnTheCanvas_WithTheConsentParts()
    {
        // IsType fails on null and on a derived type alike, so this proves both that the view is
        // registered and that it has exactly this class.
        Assert.IsType<UpdateRequiredPopup>(_scene.Popups.GetPopupView(CommonContentTypes.UpdateRequiredPopup));
        Assert.IsType<LoadingOverlay>(_scene.Overlays.GetOverlayView(CommonContentTypes.LoadingOverlay));
        Assert.IsType<NoInternetOverlay>(_scene.Overlays.GetOverlayView(CommonContentTypes.NoInternetOverlay));
        var consent = _scene.Consent;
        Assert.NotNull(consent.HeaderText);
        Assert.NotNull(consent.DescriptionText);
        Assert.NotNull(consent.AllowButton);
        Assert.NotNull(consent.LaterButton);
        Assert.NotNull(consent.GlowImage);
        Assert.NotNull(_scene.UpdatePopup.OkButton);
        foreach (var view in Views())
        {
            // ActiveSelf reads the view's own flag, so a view that is merely hidden by an inactive
            // parent would still fail here.
            Assert.False(view.GameObject.ActiveSelf, view.ContentType + " is shown before it is opened");
            Assert.Same(_scene.Canvas, view.GetComponentInParent<Canvas>());
        }
    }

    /// <summary>
    /// Each row lists the complete set of texts for its screen: one label too many fails the case
    /// just as a missing one does.
    /// </summary>
    [Theory]
    [InlineData(CommonContentTypes.UpdateRequiredPopup, new[] { CommonScreenViews.UpdateTitle, CommonScreenViews.UpdateMessage, CommonScreenViews.UpdateCaption })]
    [InlineData(CommonContentTypes.LoadingOverlay, new[] { CommonScreenViews.LoadingCaption })]
    [InlineData(CommonContentTypes.NoInternetOverlay, new[] { CommonScreenViews.NoInternetTitle, CommonScreenViews.NoInternetHint, CommonScreenViews.NoInternetWaiting })]
    [InlineData(CommonContentTypes.IDFAAuthorizationOverlay, new[]
    {
        "Allow now, so you will not be distracted by random ads later!", "97% of users want to see tailored ads.", "Allow", "Later",
    })]
    public void OpeningThroughNavigation_ShowsTheScreenWithItsTexts_ScaledInFully(string contentType, string[] texts)
    {
        var view = _scene.Open(contentType);
        _scene.Step(25);

        Assert.True(view.GameObject.ActiveInHierarchy);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
        // Both sides are sorted, so the order of labels in the hierarchy does not matter, while a
        // text shown twice still counts twice. Labels with an empty text are left out.
        Assert.Equal(texts.Order(), CommonScreensScene.ShownTexts(view).Where(t => t.Length > 0).Order());
        // The laid-out text may exceed its box by up to one unit, which leaves room for rounding;
        // a label 200 wide passes with text of 201 and fails above that.
        Assert.All(view.GameObject.GetComponentsInChildren<TextLabel>(), label =>
            Assert.True(label.Layout.Size.X <= label.RectTransform.Rect.Width + 1f, $"'{label.DisplayText}' overflows its box"));
    }

    [Fact]
    public void TheConsentHeader_ShowsAllowNowInGreen()
    {
        _scene.Open(CommonContentTypes.IDFAAuthorizationOverlay);
        _scene.Step(25);

        // Single throws unless exactly one run carries a colour of its own, so the rest of the
        // header has to keep the label's colour.
        var green = _scene.Consent.HeaderText!.Runs.Single(r => r.Color is not null);
        Assert.Equal(("Allow now", true, Color.FromHex("#02CE55")), (green.Text, green.Bold, green.Color!.Value));
    }

    [Fact]
    public void TheConsentButtons_AreWired_LaterClosesTheOverlay_AllowWaitsForThePlatform()
    {
        _scene.Open(CommonContentTypes.IDFAAuthorizationOverlay);
        _scene.Step(25);
        _scene.Click(_scene.Consent.AllowButton!);
        // The button is disabled by the click while the overlay stays active: the request is still
        // waiting for an answer.
        Assert.False(_scene.Consent.AllowButton!.Interactable);
        Assert.Same(_scene.Consent, _scene.Overlays.ActiveOverlayView);

        // Allow left the overlay open with its button disabled, so it is closed through the
        // manager and opened again before Later is tried.
        _scene.Overlays.Close();
        _scene.Step(25);
        _scene.Open(CommonContentTypes.IDFAAuthorizationOverlay);
        _scene.Step(25);
        _scene.Click(_scene.Consent.LaterButton!);
        _scene.Step(25);

        Assert.Null(_scene.Overlays.ActiveOverlayView);
        Assert.False(_scene.Consent.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheGlowBehindAllow_PulsesWhileThePlayerDecides()
    {
        _scene.Open(CommonContentTypes.IDFAAuthorizationOverlay);
        // Read before any frame runs, so this is the colour that the pulse starts from.
        var designed = _scene.Consent.GlowImage!.Color;
        _scene.Step(20);

        var glow = _scene.Consent.GlowImage;
        // After 20 frames, 0.4 s, the alpha must have dropped by at least a fifth: from 1 to 0.8
        // or less, for example.
        Assert.InRange(glow.Color.A, 0f, designed.A * 0.8f);
        var allow = _scene.Consent.AllowButton!.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(glow.RectTransform.WorldRect.Contains(allow.Center), "the glow lies behind the Allow button");
        var order = UiRoot.For(_scene.World).DrawOrder.ToList();
        Assert.True(order.IndexOf(glow) < order.IndexOf(_scene.Consent.AllowButton.GetComponent<Image>()!), "the glow is drawn under the button");
    }

    [Fact]
    public void TheUpdateButton_OpensTheStorePage_AndThePopupStays()
    {
        _scene.Open(CommonContentTypes.UpdateRequiredPopup);
        _scene.Step(25);
        _scene.Click(_scene.UpdatePopup.OkButton!);

        // The recorder keeps each address it is handed, so Single also catches a click that opens
        // the page twice. The digits after "id" are left unchecked.
        Assert.Single(_scene.Browser.Opened, url => url.StartsWith("https://apps.apple.com/app/id", StringComparison.Ordinal));
        Assert.Same(_scene.UpdatePopup, _scene.Popups.ActivePopupView);
    }

    [Theory]
    [InlineData(CommonContentTypes.UpdateRequiredPopup)]
    [InlineData(CommonContentTypes.LoadingOverlay)]
    [InlineData(CommonContentTypes.NoInternetOverlay)]
    [InlineData(CommonContentTypes.IDFAAuthorizationOverlay)]
    public void TheBackdrop_CoversTheWholeScreen_EvenAtTheStartOfTheScaleIn(string contentType)
    {
        var view = _scene.Open(contentType);

        // No frame is stepped after opening, and this guards the premise of the test: at full
        // scale the next check would prove little.
        Assert.True(view.Transform.LocalScale.X < 0.5f, "the view has only begun to scale in");
        var backdrop = view.Transform.Find("Backdrop")!.GetComponent<RectTransform>()!.WorldRect;
        // The limits are the 1280×720 screen that the scene sets up. At a scale of 0.5 a centred
        // child only as large as the screen would span 640 of the 1280, so the backdrop has to
        // reach far beyond its view.
        Assert.True(backdrop.X <= 0f && backdrop.Y <= 0f && backdrop.XMax >= 1280f && backdrop.YMax >= 720f, $"the backdrop covers only {backdrop}");
    }

    [Fact]
    public void ManagersOffTheCanvas_BuildTheirViewsUnderTheCanvasRoot()
    {
        using var world = new World();
        world.BeginConstruction();
        var canvas = UiFactory.CreateCanvas(world, "Canvas");
        var popups = new GameObject(world, "Popups").AddComponent<PopupManager>();
        var overlays = new GameObject(world, "Overlays").AddComponent<OverlayManager>();
        // Neither manager has a canvas above it, so the last argument is the only thing that ties
        // the new views to one.
        CommonScreenViews.Register(new ArtKit(), popups, overlays, canvas.Transform);
        world.EndConstruction();

        Assert.Same(canvas, popups.GetPopupView(CommonContentTypes.UpdateRequiredPopup)!.GetComponentInParent<Canvas>());
        Assert.Same(canvas, overlays.GetOverlayView(CommonContentTypes.LoadingOverlay)!.GetComponentInParent<Canvas>());
    }

    [Fact]
    public void ACanvasRootOutsideAnyCanvas_IsRefusedWithAClearMessage()
    {
        using var world = new World();
        var popups = new GameObject(world, "Popups").AddComponent<PopupManager>();
        var overlays = new GameObject(world, "Overlays").AddComponent<OverlayManager>();
        var stray = new GameObject(world, "Stray");

        var error = Assert.Throws<ArgumentException>(() => CommonScreenViews.Register(new ArtKit(), popups, overlays, stray.Transform));
        Assert.Contains("'Stray' lies in none", error.Message, StringComparison.Ordinal);
    }

    private IEnumerable<ContentBase> Views() =>
    [
        _scene.UpdatePopup, _scene.Consent,
        _scene.Overlays.GetOverlayView(CommonContentTypes.LoadingOverlay)!, _scene.Overlays.GetOverlayView(CommonContentTypes.NoInternetOverlay)!,
    ];
}
