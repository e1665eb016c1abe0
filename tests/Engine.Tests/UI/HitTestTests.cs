/*
 * Checks which element lies topmost under a screen point, mostly by calling RaycastTopmost
 * directly. The tests place overlapping elements around the screen centre, then change one thing,
 * such as sibling order, canvas sorting, a blocking flag or the transform, and ask again. The last
 * test sends real pointer input instead, to show that a transparent image still receives it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class HitTestTests : IDisposable
{
    /// <summary>
    /// Centre of the 1920 x 1080 screen, where elements created without a position are placed.
    /// </summary>
    private static readonly Vector2 Centre = new(960f, 540f);
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private EventSystem Events => EventSystem.For(_ui.World);

    [Fact]
    public void TheLaterSibling_IsOnTop_UntilItIsMadeTheFirstChild()
    {
        var back = UiFactory.CreateImage(_ui.Root, "Back", Color.Red, new Vector2(300f, 300f));
        var front = UiFactory.CreateImage(_ui.Root, "Front", Color.Blue, new Vector2(300f, 300f));
        Assert.Same(front.GameObject, Events.RaycastTopmost(Centre));

        front.Transform.SetAsFirstSibling();

        Assert.Same(back.GameObject, Events.RaycastTopmost(Centre));
        // DrawOrder runs from back to front, so the element moved to first sibling is listed
        // first. The filter drops graphics that are not images.
        Assert.Equal([front, back], UiRoot.For(_ui.World).DrawOrder.Where(g => g is Image).ToArray());
    }

    [Fact]
    public void AChild_IsAboveItsParent_AndAboveTheParentsEarlierSiblingsChildren()
    {
        var panelA = UiFactory.CreateImage(_ui.Root, "A", Color.Red, new Vector2(400f, 400f));
        var childA = UiFactory.CreateImage(panelA.Transform, "A child", Color.Red, new Vector2(100f, 100f));
        var panelB = UiFactory.CreateImage(_ui.Root, "B", Color.Blue, new Vector2(200f, 200f));

        Assert.Same(panelB.GameObject, Events.RaycastTopmost(Centre));
        // At x = 1110 the point is outside B (to 1060) and A's child (to 1010) but still inside A
        // (to 1160).
        Assert.Same(panelA.GameObject, Events.RaycastTopmost(Centre + new Vector2(150f, 0f)));
        // With B gone the child must win over its own parent, which also covers the centre.
        panelB.GameObject.SetActive(false);
        Assert.Same(childA.GameObject, Events.RaycastTopmost(Centre));
    }

    [Fact]
    public void AHigherCanvasSortOrder_WinsOverCreationOrder_AndANestedCanvasCanOverrideIt()
    {
        var popups = UiFactory.CreateCanvas(_ui.World, "Popups", sortOrder: 10);
        var popup = UiFactory.CreateImage(popups.Transform, "Popup", Color.White, new Vector2(300f, 300f));
        var late = UiFactory.CreateCanvas(_ui.World, "Late", sortOrder: 0);
        UiFactory.CreateImage(late.Transform, "Hud", Color.White, new Vector2(300f, 300f));
        Assert.Same(popup.GameObject, Events.RaycastTopmost(Centre));

        // A nested canvas that overrides sorting leaves its parent's order: here it goes above the popups.
        var nestedHost = UiFactory.CreateElement(late.Transform, "Nested", new Vector2(300f, 300f));
        var nested = nestedHost.GameObject.AddComponent<Canvas>();
        var overlay = UiFactory.CreateImage(nestedHost, "Overlay", Color.White, new Vector2(300f, 300f));
        // Without the override the nested canvas sorts with its parent at 0, so the popup at 10
        // stays on top.
        Assert.Same(popup.GameObject, Events.RaycastTopmost(Centre));
        nested.OverrideSorting = true;
        // 20 beats the popups' 10, although the parent canvas still has 0.
        nested.SortOrder = 20;
        Assert.Same(overlay.GameObject, Events.RaycastTopmost(Centre));
    }

    /// <summary>
    /// The ways to take the top element out of hit testing. It is public because a public theory
    /// method has it as a parameter.
    /// </summary>
    public enum Skip
    {
        InactiveObject,
        DisabledImage,
        NotARaycastTarget,
        GroupThatDoesNotBlock,
        DisabledCanvas,
    }

    [Theory]
    [InlineData(Skip.InactiveObject)]
    [InlineData(Skip.DisabledImage)]
    [InlineData(Skip.NotARaycastTarget)]
    [InlineData(Skip.GroupThatDoesNotBlock)]
    [InlineData(Skip.DisabledCanvas)]
    public void ATopElementThatCannotBeHit_LetsThePointerThroughToTheOneBelow(Skip how)
    {
        var below = UiFactory.CreateImage(_ui.Root, "Below", Color.White, new Vector2(300f, 300f));
        // The host has no image of its own, so it can carry the group or canvas under test without
        // being a target itself.
        var host = UiFactory.CreateElement(_ui.Root, "Host", new Vector2(300f, 300f));
        var top = UiFactory.CreateImage(host, "Top", Color.White, new Vector2(300f, 300f));
        // Proves that the top image really covers the one below first. Otherwise the final check
        // could pass without the switch having any effect.
        Assert.Same(top.GameObject, Events.RaycastTopmost(Centre));

        switch (how)
        {
            case Skip.InactiveObject:
                host.GameObject.SetActive(false);
                break;
            case Skip.DisabledImage:
                top.Enabled = false;
                break;
            case Skip.NotARaycastTarget:
                top.RaycastTarget = false;
                break;
            case Skip.GroupThatDoesNotBlock:
                // The group sits on the parent, so this also shows that the setting reaches
                // elements below it.
                host.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case Skip.DisabledCanvas:
                // Adds a nested canvas and disables only that one. The root canvas, which holds
                // the image below, keeps working.
                host.GameObject.AddComponent<Canvas>().Enabled = false;
                break;
        }

        Assert.Same(below.GameObject, Events.RaycastTopmost(Centre));
    }

    [Fact]
    public void HitTesting_FollowsRotationAndScale()
    {
        var bar = UiFactory.CreateImage(_ui.Root, "Bar", Color.White, new Vector2(400f, 20f));
        Assert.Same(bar.GameObject, Events.RaycastTopmost(Centre + new Vector2(150f, 0f)));

        // A quarter turn makes the 400 x 20 bar upright: it now reaches 10 px sideways and 200 px
        // up, so the old point misses.
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Assert.Null(Events.RaycastTopmost(Centre + new Vector2(150f, 0f)));
        Assert.Same(bar.GameObject, Events.RaycastTopmost(Centre + new Vector2(0f, 150f)));

        // Scale acts along the bar's own X axis, which now points up. Its half length drops from
        // 200 to 100, so 150 misses and 90 hits.
        bar.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
        Assert.Null(Events.RaycastTopmost(Centre + new Vector2(0f, 150f)));
        Assert.Same(bar.GameObject, Events.RaycastTopmost(Centre + new Vector2(0f, 90f)));
    }

    [Fact]
    public void AFullScreenTransparentCatcher_ReceivesPressDragAndRelease_AnywhereOnScreen()
    {
        var catcher = UiFactory.CreateImage(_ui.Root, "Catcher", Color.Clear);
        catcher.RectTransform.Stretch();
        var recorder = catcher.GameObject.AddComponent<PointerRecorder>();

        // Y grows upwards, so this is 5 px from the top-left corner, which only a catcher
        // stretched to the screen edges would get.
        _ui.Press(5f, 1075f);
        _ui.MoveTo(400f, 900f);
        _ui.Release();

        Assert.Equal(["enter", "down", "begin", "drag", "up", "click", "end"], recorder.Names);
        // Index 1 is the down event, after enter.
        Assert.Equal(new Vector2(5f, 1075f), recorder.Events[1].Position);
    }
}
