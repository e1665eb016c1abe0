/*
 * Checks where the shared dimming background sits and which scene elements are lifted onto it as
 * popups and overlays open and close. An open overlay takes precedence over an open popup, both
 * for the background's parent and for the lifted elements. Elements are listed in
 * NonBlockedObjects with the content name that lifts them; they become children of the background
 * and later return to their former parent. Each test builds its own scene, often listing elements
 * in the Create callback, and most read the result straight after the opening or closing call.
 */
using Engine.Core;
using Zel.Navigation.Dimming;
using Zel.Navigation.Tests.Support;
using Zel.Navigation.Views;
using static Zel.Navigation.Tests.Support.NavigationScene;

namespace Zel.Navigation.Tests.Dimming;

public class BlackenManagerTests
{
    [Fact]
    public void Background_FollowsPopups_AndStaysUntilTheLineRunsEmpty()
    {
        using var scene = Create();
        scene.Popups.Register("A");
        // Registering queues the popup rather than opening it within the call, so frames must pass
        // before the background is in place.
        scene.Step(2);
        AssertBackgroundFirstUnder(scene, scene.Popups.Transform);

        scene.Popups.CloseNow();
        // The last popup has closed; the line is found empty one physics-step interval and one frame end later.
        Assert.True(scene.Background.GameObject.ActiveSelf);
        // After two frames the line still counts as occupied; the third raises the event once and
        // hides the background in the same step.
        scene.Step(2);
        Assert.True(scene.Background.GameObject.ActiveSelf);
        Assert.Empty(scene.EventsOf("Popup.AllPopupsClosed"));
        scene.Step();

        Assert.Single(scene.EventsOf("Popup.AllPopupsClosed"));
        Assert.False(scene.Background.GameObject.ActiveSelf);
    }

    [Fact]
    public void PopupOpeningOverAnOverlay_LeavesTheBackgroundWithTheOverlay()
    {
        using var scene = Create();
        scene.Overlays.Open(OverlayX);
        AssertBackgroundFirstUnder(scene, scene.Overlays.Transform);

        // Opened directly, not through the line, so the result can be checked without a frame; the
        // overlay keeps the background.
        scene.Popups.Open("A");

        AssertBackgroundFirstUnder(scene, scene.Overlays.Transform);
    }

    [Fact]
    public void OverlayClosingOverAnOpenPopup_MovesTheBackgroundBackUnderThePopups()
    {
        using var scene = Create();
        scene.Popups.Open("A");
        // Without animation the overlay finishes closing inside Close, so the background's new
        // parent can be checked at once.
        scene.Overlays.Open(new OverlayParams(OverlayX, animationEnabled: false));
        AssertBackgroundFirstUnder(scene, scene.Overlays.Transform);

        scene.Overlays.Close();

        AssertBackgroundFirstUnder(scene, scene.Popups.Transform);
    }

    [Fact]
    public void OverlayClosingWithNoPopup_HidesTheBackground_UnlessThePopupLineEmptiedWithAnOverlayOpen()
    {
        using var scene = Create();
        scene.Overlays.Open(new OverlayParams(OverlayX, animationEnabled: false));
        scene.Popups.Register("A");
        scene.Step(2);
        scene.Popups.CloseNow();
        // Five frames are more than the three an emptied line needs to be noticed, so the event
        // has been raised while the overlay is still open.
        scene.Step(5);
        Assert.Single(scene.EventsOf("Popup.AllPopupsClosed"));
        // The overlay still needs the background, so the emptied popup line must not hide it.
        Assert.True(scene.Background.GameObject.ActiveSelf);

        scene.Overlays.Close();

        // Closing the overlay hides the background even though the popup line emptied earlier and
        // raises no further event.
        Assert.False(scene.Background.GameObject.ActiveSelf);
    }

    [Fact]
    public void ElementListedForAPopup_IsLiftedWhileItOpens_AndReturnedAsFirstChildWhenItHasClosed()
    {
        Transform hud = null!, element = null!;
        using var scene = Create(s =>
        {
            (hud, element) = AddHud(s, "Coins");
            s.Dimming.NonBlockedObjects.Add(new NonBlockedObjectInfo(element, "A"));
        });
        // The element starts second, after "Frame", which makes its later return to index 0
        // visible as a change.
        Assert.Equal(1, element.GetSiblingIndex());

        scene.Popups.Open("A");
        Assert.Same(scene.Background, element.Parent);

        scene.Popups.CloseNow();
        Assert.Same(hud, element.Parent);
        // The element goes back to its old parent but as first child: its index was 1 before
        // lifting and is 0 now.
        Assert.Equal(0, element.GetSiblingIndex());
    }

    [Fact]
    public void Elevation_LiftsOnlyTheFirstMatchingElement()
    {
        Transform hud = null!, first = null!, second = null!;
        using var scene = Create(s =>
        {
            (hud, first) = AddHud(s, "First");
            second = new GameObject(s.World, "Second").Transform;
            second.SetParent(hud);
            s.Dimming.NonBlockedObjects.Add(new NonBlockedObjectInfo(first, "A"));
            // Both entries name "A", so only their order in the list decides which element is
            // lifted.
            s.Dimming.NonBlockedObjects.Add(new NonBlockedObjectInfo(second, "A"));
        });

        scene.Popups.Open("A");

        Assert.Same(scene.Background, first.Parent);
        Assert.Same(hud, second.Parent);
    }

    [Fact]
    public void WithAnOverlayOpen_AnElementListedOnlyForThePopupGoesBack_EvenWhileThePopupIsOpen()
    {
        Transform hud = null!, element = null!, overlayElement = null!;
        using var scene = Create(s =>
        {
            (hud, element) = AddHud(s, "PopupOnly");
            overlayElement = new GameObject(s.World, "OverlayOnly").Transform;
            overlayElement.SetParent(hud);
            s.Dimming.NonBlockedObjects.Add(new NonBlockedObjectInfo(element, "A"));
            s.Dimming.NonBlockedObjects.Add(new NonBlockedObjectInfo(overlayElement, OverlayX));
        });
        scene.Popups.Open("A");
        Assert.Same(scene.Background, element.Parent);

        // The overlay's name now selects the element to lift: the popup's element returns to the
        // HUD as first child and the overlay's element takes its turn.
        scene.Overlays.Open(OverlayX);

        Assert.Same(hud, element.Parent);
        Assert.Equal(0, element.GetSiblingIndex());
        Assert.Same(scene.Background, overlayElement.Parent);
        // The popup is still the active content, so its element did not go back because the popup
        // had closed.
        Assert.True(scene.Popups.CompareActiveContentType("A"));
    }

    [Fact]
    public void LiftingAndReturning_KeepsTheElementsPlaceOnScreen()
    {
        Transform element = null!;
        using var scene = Create(s =>
        {
            (_, element) = AddHud(s, "Coins");
            element.Position = new System.Numerics.Vector3(120, -40, 0);
            // The offset background exposes a move that keeps local coordinates: the element would
            // shift by (10, 10, 0) when it changes parent.
            s.Background.Position = new System.Numerics.Vector3(10, 10, 0);
            s.Dimming.NonBlockedObjects.Add(new NonBlockedObjectInfo(element, "A"));
        });

        scene.Popups.Open("A");
        Assert.Equal(new System.Numerics.Vector3(120, -40, 0), element.Position);
        scene.Popups.CloseNow();

        Assert.Equal(new System.Numerics.Vector3(120, -40, 0), element.Position);
    }

    [Fact]
    public void DestroyedDimmingManager_NoLongerMovesTheBackground()
    {
        using var scene = Create();
        EngineObject.Destroy(scene.Dimming);
        // The frame lets the destruction take effect before the popup opens.
        scene.Step();

        scene.Popups.Open("A");

        Assert.False(scene.Background.GameObject.ActiveSelf);
        // The background must be neither shown nor moved under the popups, although the popup
        // itself is opened as usual.
        Assert.NotSame(scene.Popups.Transform, scene.Background.Parent);
    }

    /// <summary>A HUD object with a first child and the element as its second child.</summary>
    private static (Transform Hud, Transform Element) AddHud(NavigationScene scene, string elementName)
    {
        var hud = new GameObject(scene.World, "HUD").Transform;
        // This sibling takes index 0, so the element begins at index 1 and tests can tell its
        // starting place from the first place it returns to.
        new GameObject(scene.World, "Frame").Transform.SetParent(hud);
        var element = new GameObject(scene.World, elementName).Transform;
        element.SetParent(hud);
        return (hud, element);
    }

    /// <summary>
    /// Three conditions together mean the background is in use by the given root: active, its
    /// direct child, and ahead of the other children.
    /// </summary>
    private static void AssertBackgroundFirstUnder(NavigationScene scene, Transform root)
    {
        Assert.True(scene.Background.GameObject.ActiveSelf);
        Assert.Same(root, scene.Background.Parent);
        Assert.Equal(0, scene.Background.GetSiblingIndex());
    }
}
