/*
 * Builds the UI of four system screens in code and hands the builders to the popup and overlay
 * managers. Register checks the canvas, gives each manager a view root where it needs one, then
 * registers one template per screen; a template holds a callback that fills the root object it is
 * given. Each Build method stretches the root, lays the backdrop, puts a card on it, fills the
 * card and adds the component that runs the screen. All builders share one CommonScreenStyle, and
 * with it the sprites it caches. Children are added from back to front, so the order of the calls
 * is also the drawing order.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using YardDash.Art;
using YardDash.Game.CommonUi;
using Zel.Navigation.Managers;
using Zel.Navigation.Views;

namespace YardDash.Composition.CommonScreens;

/// <summary>
/// The object trees of the four common system screens (update required, loading, no internet, consent), laid
/// out on a 1920×1080 canvas, registered on the popup and overlay managers under the shared content types with
/// the parts their logic drives. The managers build them hidden when they wake; navigation opens them.
/// </summary>
public static class CommonScreenViews
{
    public const string UpdateTitle = "Update required";
    /// <summary>
    /// Labels wrap inside fixed boxes, so a longer text here may also need a taller box in the
    /// Build method that shows it.
    /// </summary>
    public const string UpdateMessage = "A new version of YardDash is out. Update to keep playing!";
    public const string UpdateCaption = "Update";
    public const string LoadingCaption = "Loading…";
    public const string NoInternetTitle = "No internet connection";
    public const string NoInternetHint = "Check your Wi-Fi or mobile data. This closes by itself as soon as you are back online.";
    public const string NoInternetWaiting = "Waiting for the connection…";
    /// <summary>
    /// Both captions are the overlay's own decision strings, so changing one there also changes
    /// what the button says.
    /// </summary>
    public const string AllowCaption = IDFAAuthorizationOverlay.AllowDecision;
    public const string LaterCaption = IDFAAuthorizationOverlay.LaterDecision;

    /// <summary>
    /// Registers the four screens. A manager without a view root of its own that does not lie in the canvas gets
    /// <paramref name="canvasRoot"/> as its view root, so its views always draw on that canvas.
    /// </summary>
    public static void Register(ArtKit art, PopupManager popups, OverlayManager overlays, Transform canvasRoot)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(popups);
        ArgumentNullException.ThrowIfNull(overlays);
        ArgumentNullException.ThrowIfNull(canvasRoot);
        // Checked before either manager is touched, so a root outside a canvas leaves both as they
        // were.
        if (canvasRoot.GameObject.GetComponentInParent<Canvas>() is null)
            throw new ArgumentException($"The common screens need a UI canvas to draw on; '{canvasRoot.GameObject.Name}' lies in none.", nameof(canvasRoot));
        PlaceViews(popups, canvasRoot);
        PlaceViews(overlays, canvasRoot);

        // The callbacks below capture this one style, so a sprite drawn for one screen is reused
        // by the others.
        var style = new CommonScreenStyle(art);
        // The content type is both the registration key and the template's first argument; the two
        // must stay equal for each screen.
        popups.RegisterView(CommonContentTypes.UpdateRequiredPopup, new Template(CommonContentTypes.UpdateRequiredPopup, root => BuildUpdateRequired(style, root)));
        overlays.RegisterView(CommonContentTypes.LoadingOverlay, new Template(CommonContentTypes.LoadingOverlay, root => BuildLoading(style, root)));
        overlays.RegisterView(CommonContentTypes.NoInternetOverlay, new Template(CommonContentTypes.NoInternetOverlay, root => BuildNoInternet(style, root)));
        overlays.RegisterView(CommonContentTypes.IDFAAuthorizationOverlay, new Template(CommonContentTypes.IDFAAuthorizationOverlay, root => BuildConsent(style, root)));
    }

    private static void PlaceViews(ContentManagerBase manager, Transform canvasRoot)
    {
        // A view root that is already set wins, and a manager lying on a canvas keeps a null root;
        // only a manager with neither gets the shared one.
        if (manager.ViewRoot is null && !IsOnCanvas(manager.Transform))
            manager.ViewRoot = canvasRoot;
    }

    /// <summary>
    /// Both conditions count: a manager with a plain Transform is treated as off the canvas even
    /// when a canvas is among its parents.
    /// </summary>
    private static bool IsOnCanvas(Transform transform) => transform is RectTransform && transform.GameObject.GetComponentInParent<Canvas>() is not null;

    // No close button: the popup stays until the player has updated.
    private static void BuildUpdateRequired(CommonScreenStyle style, GameObject root)
    {
        CommonScreenStyle.Root(root);
        CommonScreenStyle.Backdrop(root.Transform);
        // Positions inside the card are measured from its centre, so the badge's y of 310 is half
        // the card's height of 620 and centres the badge on the top edge. The other cards with a
        // badge follow the same rule (300 of 600, 380 of 760); change height and badge together.
        var card = style.Card(root.Transform, "Card", new Vector2(1000f, 620f), Vector2.Zero).Transform;
        DrawUpArrow(style, style.Badge(card, CommonScreenStyle.Green, new Vector2(0f, 310f)));
        CommonScreenStyle.Text(card, "Title", UpdateTitle, 72f, new Vector2(900f, 100f), new Vector2(0f, 140f), CommonScreenStyle.Ink);
        CommonScreenStyle.Text(card, "Message", UpdateMessage, 42f, new Vector2(820f, 130f), new Vector2(0f, 20f), CommonScreenStyle.SoftInk, bold: false);
        var popup = root.AddComponent<UpdateRequiredPopup>();
        popup.OkButton = style.GreenButton(card, "UpdateButton", UpdateCaption, new Vector2(500f, 136f), new Vector2(0f, -170f));
    }

    private static void BuildLoading(CommonScreenStyle style, GameObject root)
    {
        CommonScreenStyle.Root(root);
        CommonScreenStyle.Backdrop(root.Transform);
        // This card has no badge. The spinner's lowest dot ends near y -24 and the caption's box
        // starts at -55, which keeps them apart.
        var card = style.Card(root.Transform, "Card", new Vector2(560f, 340f), Vector2.Zero).Transform;
        AddSpinner(style, card, new Vector2(0f, 50f), 58f, CommonScreenStyle.Green);
        CommonScreenStyle.Text(card, "Caption", LoadingCaption, 56f, new Vector2(480f, 80f), new Vector2(0f, -95f), CommonScreenStyle.Ink);
        root.AddComponent<LoadingOverlay>();
    }

    // Closes by itself when the connection returns; the hint says so, and nothing else lets it go.
    private static void BuildNoInternet(CommonScreenStyle style, GameObject root)
    {
        CommonScreenStyle.Root(root);
        CommonScreenStyle.Backdrop(root.Transform);
        var card = style.Card(root.Transform, "Card", new Vector2(1000f, 600f), Vector2.Zero).Transform;
        DrawSignalBars(style, style.Badge(card, ArtPalette.LeafOrange, new Vector2(0f, 300f)));
        CommonScreenStyle.Text(card, "Title", NoInternetTitle, 68f, new Vector2(920f, 100f), new Vector2(0f, 130f), CommonScreenStyle.Ink);
        CommonScreenStyle.Text(card, "Hint", NoInternetHint, 42f, new Vector2(820f, 140f), new Vector2(0f, 0f), CommonScreenStyle.SoftInk, bold: false);
        // The spinner and the text form one row at y -185. The text box is 600 wide around x 150,
        // so its left edge is at -150, just right of the spinner, whose dots end near -167. Left
        // alignment keeps the text beside it, and without wrapping it stays on one line.
        AddSpinner(style, card, new Vector2(-200f, -185f), 26f, CommonScreenStyle.SoftInk);
        var waiting = CommonScreenStyle.Text(card, "Waiting", NoInternetWaiting, 38f, new Vector2(600f, 60f), new Vector2(150f, -185f), CommonScreenStyle.SoftInk);
        waiting.Alignment = TextAlignment.MiddleLeft;
        waiting.WordWrap = false;
        root.AddComponent<NoInternetOverlay>();
    }

    // The glow lies under the Allow button and pulses while the player decides; Later is smaller and grey.
    private static void BuildConsent(CommonScreenStyle style, GameObject root)
    {
        CommonScreenStyle.Root(root);
        CommonScreenStyle.Backdrop(root.Transform);
        var card = style.Card(root.Transform, "Card", new Vector2(1120f, 760f), Vector2.Zero).Transform;
        DrawCheck(style, style.Badge(card, CommonScreenStyle.Green, new Vector2(0f, 380f)));
        // Added before its parts so that each can be assigned as it is made. Header and
        // description start without text here.
        var overlay = root.AddComponent<IDFAAuthorizationOverlay>();
        overlay.HeaderText = CommonScreenStyle.Text(card, "Header", "", 58f, new Vector2(980f, 200f), new Vector2(0f, 170f), CommonScreenStyle.Ink);
        overlay.DescriptionText = CommonScreenStyle.Text(card, "Description", "", 42f, new Vector2(960f, 70f), new Vector2(0f, 25f), CommonScreenStyle.SoftInk, bold: false);
        // Must be created before the Allow button, which shares its centre, or it would cover the
        // button. At 820×340 behind 580×144 it shows 120 units at each side and 98 above and
        // below.
        overlay.GlowImage = style.Glow(card, "Glow", CommonScreenStyle.GlowGreen, new Vector2(820f, 340f), new Vector2(0f, -135f));
        overlay.AllowButton = style.GreenButton(card, "AllowButton", AllowCaption, new Vector2(580f, 144f), new Vector2(0f, -135f));
        overlay.LaterButton = style.QuietButton(card, "LaterButton", LaterCaption, new Vector2(300f, 84f), new Vector2(0f, -300f));
    }

    /// <summary>Eight dots round a circle, fading along it, turning as one.</summary>
    private static void AddSpinner(CommonScreenStyle style, Transform parent, Vector2 position, float radius, Color color)
    {
        const int Dots = 8;
        var wheel = UiFactory.CreateElement(parent, "Spinner", new Vector2(radius * 2f), position);
        wheel.GameObject.AddComponent<Spinner>();
        for (var i = 0; i < Dots; i++)
        {
            // Starts at the top and goes counter-clockwise in steps of 45 degrees.
            var angle = MathF.PI * 0.5f + i * MathF.Tau / Dots;
            // Falls from 1 for the first dot to 1/8 for the last, and drives both size and
            // opacity. Opacity goes from 1 to 0.3; with a radius of 58 the dot's width goes from
            // about 32 to 16.
            var share = 1f - i / (float)Dots;
            var size = radius * (0.12f + 0.16f * share);
            var dot = UiFactory.CreateImage(wheel, "Dot" + i, color.WithAlpha(0.2f + 0.8f * share), new Vector2(size * 2f),
                new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius, style.Dot);
            dot.RaycastTarget = false;
        }
    }

    private static void DrawUpArrow(CommonScreenStyle style, Transform badge)
    {
        var green = CommonScreenStyle.Green;
        style.Stroke(badge, "Shaft", green, new Vector2(22f, 84f), new Vector2(0f, -4f));
        // A negative angle turns the stroke clockwise, so its top end leans right, to about (4,
        // 41). The right half mirrors it, and the two cross at the arrow's tip just above the
        // shaft's end at y 38.
        style.Stroke(badge, "HeadLeft", green, new Vector2(22f, 60f), new Vector2(-17f, 20f), -45f);
        style.Stroke(badge, "HeadRight", green, new Vector2(22f, 60f), new Vector2(17f, 20f), 45f);
        style.Stroke(badge, "Base", green, new Vector2(84f, 18f), new Vector2(0f, -54f));
    }

    private static void DrawSignalBars(CommonScreenStyle style, Transform badge)
    {
        for (var i = 0; i < 4; i++)
        {
            // Heights are 20, 36, 52 and 68. Adding half the height to -36 puts every bar's foot
            // on the same line, whatever its height.
            var height = 20f + i * 16f;
            // Only the shortest bar is in full colour; the other three are faded, as for a weak
            // signal.
            var color = i < 1 ? ArtPalette.LeafOrange : CommonScreenStyle.SoftInk.WithAlpha(0.3f);
            style.Stroke(badge, "Bar" + i, color, new Vector2(20f, height), new Vector2(-46f + i * 24f, -36f + height * 0.5f));
        }

        // Two equal strokes at opposite angles share one centre and form a cross, drawn after the
        // bars so that it lies over the top of the tallest.
        style.Stroke(badge, "CrossA", ArtPalette.LeafRed, new Vector2(16f, 46f), new Vector2(34f, 34f), 45f);
        style.Stroke(badge, "CrossB", ArtPalette.LeafRed, new Vector2(16f, 46f), new Vector2(34f, 34f), -45f);
    }

    private static void DrawCheck(CommonScreenStyle style, Transform badge)
    {
        // The white tint leaves the sprite's own colours unchanged, and at 110 units the picture
        // fits inside the 184-unit badge.
        var check = UiFactory.CreateImage(badge, "Check", Color.White, new Vector2(110f), Vector2.Zero, style.Check);
        check.PreserveAspect = true;
        check.RaycastTarget = false;
    }
}
