/*
 * Checks pictures of the common screens by sampling single pixels at places worked out from the
 * layout. The window fixture is shared by the tests of the class and supplies a shot for each
 * content type, the rectangles of the cards and the two consent buttons, and the colour of the
 * sky. Each sample is compared with a palette colour within a tolerance, and a failure message
 * describes the pixel that was found.
 */
using Engine.Mathematics;
using YardDash.Art;
using Zel.Navigation.Views;

namespace YardDash.Tests.CommonScreens;

public sealed class CommonScreensRenderTests(CommonScreensWindowFixture window) : IClassFixture<CommonScreensWindowFixture>
{
    // The face of the green button between its caption and its rim, and the cream of the card.
    private static readonly Color AllowGreen = Color.FromHex("#3AD166");

    [Fact]
    public void TheConsentOverlay_DrawsTheGreenAllowButton_OnTheCreamCard_AtFullSize()
    {
        var shot = window.Shot(CommonContentTypes.IDFAAuthorizationOverlay);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // The rectangle is in screen pixels, so a card laid out 1120 wide should measure about
        // 746.7 here, give or take 2.
        var card = window.Cards[CommonContentTypes.IDFAAuthorizationOverlay];
        var allow = window.AllowButton;

        // On a 720-pixel-high screen the 1920×1080 layout shows at two thirds.
        Assert.InRange(card.Width, 1120f * 2f / 3f - 2f, 1120f * 2f / 3f + 2f);
        var (x, y) = (allow.X + 24f, allow.Center.Y);
        Assert.True(shot.IsNear(x, y, AllowGreen, 30), "the Allow button's face: " + shot.Describe(x, y));
        var (cardX, cardY) = (card.X + 40f, card.Center.Y);
        Assert.True(shot.IsNear(cardX, cardY, ArtPalette.UiPanelFill, 20), "the card: " + shot.Describe(cardX, cardY));
        var later = window.LaterButton;
        // Sampled near the left edge at half height, to stay clear of the caption in the middle.
        var (laterX, laterY) = (later.X + 16f, later.Center.Y);
        Assert.True(shot.IsNear(laterX, laterY, ArtPalette.UiButtonInactive, 30), "the quiet Later button: " + shot.Describe(laterX, laterY));
    }

    [Theory]
    [InlineData(CommonContentTypes.IDFAAuthorizationOverlay)]
    [InlineData(CommonContentTypes.UpdateRequiredPopup)]
    [InlineData(CommonContentTypes.LoadingOverlay)]
    [InlineData(CommonContentTypes.NoInternetOverlay)]
    public void EveryScreen_ShowsItsCreamCardInTheMiddle_OverTheDimmedScreen(string contentType)
    {
        var shot = window.Shot(contentType);

        Assert.True(File.Exists(Path.Combine(window.Folder, contentType + ".png")));
        var card = window.Cards[contentType];
        // The middle of a 1280×720 screen is (640, 360), with one pixel allowed either way.
        Assert.InRange(card.Center.X, 639f, 641f);
        Assert.InRange(card.Center.Y, 359f, 361f);
        // Thirty pixels in from the left edge lies inside the card but away from its centred
        // content.
        var (x, y) = (card.X + 30f, card.Center.Y);
        Assert.True(shot.IsNear(x, y, ArtPalette.UiPanelFill, 20), "the card: " + shot.Describe(x, y));
        // Top left lies in the sky: dimmed to well under half of its own brightness.
        var corner = shot[4, 4];
        var sky = CommonScreensWindowFixture.Sky;
        // The pixel's channels run from 0 to 255 and those of the sky from 0 to 1, hence the
        // factor 255. The message names the same pixel counted from the bottom: row 4 from the top
        // is 719 - 4 = 715.
        Assert.True(corner.R + corner.G + corner.B < (sky.R + sky.G + sky.B) * 255f * 0.5f, "the backdrop dims the sky: " + shot.Describe(4f, 715f));
    }
}
