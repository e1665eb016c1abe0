/*
 * Checks how anchors, pivot, size and position become a rect on screen, and what happens to that
 * rect when its parent, the screen or the canvas scale changes. Positions are given in canvas
 * units of a layout 1080 high, with Y up from the bottom left, and WorldRect is in pixels. Most
 * tests build their own fixture, because the screen size is part of what they vary. Place and
 * AssertRect are shared helpers for setting up and comparing rects.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformLayoutTests
{
    /// <summary>
    /// Expected pixels are canvas units times height / 1080. For the top right corner at 1280 x
    /// 720, the right edge is 1920 - 20 = 1900 and the left 1600, the top 1050 and the bottom 970;
    /// times 2/3 this gives 1066.667 and 646.667. A wide window keeps the scale and only widens the
    /// canvas. On a stretched axis the size is added to the anchor span: 1920 - 100 = 1820.
    /// </summary>
    public static TheoryData<string, float[], int, int, float[]> Placements => new()
    {
        // name, {anchorMin.x, anchorMin.y, anchorMax.x, anchorMax.y, pivot.x, pivot.y, pos.x, pos.y, size.x, size.y}, screen w, h, expected {x, y, w, h} in pixels
        { "centre", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f], 1920, 1080, [860f, 490f, 200f, 100f] },
        { "centre", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f], 1280, 720, [573.333f, 326.667f, 133.333f, 66.667f] },
        { "top right corner", [1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 300f, 80f], 1920, 1080, [1600f, 970f, 300f, 80f] },
        { "top right corner", [1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 300f, 80f], 1280, 720, [1066.667f, 646.667f, 200f, 53.333f] },
        { "top right corner, wide window", [1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 300f, 80f], 2560, 1080, [2240f, 970f, 300f, 80f] },
        { "bottom-left, pivot at the corner", [0f, 0f, 0f, 0f, 0f, 0f, 10f, 10f, 50f, 50f], 1280, 720, [6.667f, 6.667f, 33.333f, 33.333f] },
        { "pivot off centre moves the rect around the anchor", [0.5f, 0.5f, 0.5f, 0.5f, 0.25f, 1f, 0f, 0f, 200f, 100f], 1920, 1080, [910f, 440f, 200f, 100f] },
        { "bottom strip stretched across", [0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 40f, -100f, 120f], 1920, 1080, [50f, 40f, 1820f, 120f] },
        { "bottom strip stretched across", [0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 40f, -100f, 120f], 1280, 720, [33.333f, 26.667f, 1213.333f, 80f] },
        { "bottom strip stretched across, wide window", [0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 40f, -100f, 120f], 2560, 1080, [50f, 40f, 2460f, 120f] },
        { "full screen", [0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f], 1280, 720, [0f, 0f, 1280f, 720f] },
        { "full screen", [0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f], 2560, 1080, [0f, 0f, 2560f, 1080f] },
    };

    /// <summary>
    /// The name only labels a failure. The layout array goes to Place, which defines what its ten
    /// entries mean.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsAndPivot_PlaceTheRectOnScreen_BothWhenBuiltAtAndWhenResizedToTheWindowSize(string name, float[] layout, int width, int height, float[] expected)
    {
        var expectedRect = new Rect(expected[0], expected[1], expected[2], expected[3]);

        // Built at another size first: a resize must land on the same place as building at the final size.
        using (var resized = new UiFixture(1600, 900))
        {
            var rect = Place(resized, layout);
            // The rect is read right after this without stepping a frame, so the new size has to
            // take effect at once.
            UiScreen.For(resized.World).SetSize(width, height);
            AssertRect(expectedRect, rect.WorldRect, name);
        }

        using var direct = new UiFixture(width, height);
        AssertRect(expectedRect, Place(direct, layout).WorldRect, name);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void NestedRect_IsPlacedAgainstItsParentsRect(int width, int height)
    {
        using var ui = new UiFixture(width, height);
        var scale = height / 1080f;
        var panel = UiFactory.CreateElement(ui.Root, "Panel", new Vector2(800f, 600f), new Vector2(100f, 0f));
        var child = UiFactory.CreateElement(panel, "Child", new Vector2(100f, 50f));
        // Anchor and pivot are both the top-left corner, so the position (20, -10) means 20 in
        // from the panel's left and 10 down from its top.
        child.AnchorMin = child.AnchorMax = new Vector2(0f, 1f);
        child.Pivot = new Vector2(0f, 1f);
        child.AnchoredPosition = new Vector2(20f, -10f);

        // Panel: centred plus 100 to the right, so its left edge is at 1920/2 + 100 - 400 = 660 canvas units.
        AssertRect(new Rect(680f * scale, (540f + 300f - 10f - 50f) * scale, 100f * scale, 50f * scale), child.WorldRect, "child");
    }

    [Fact]
    public void ChangingTheParentsSize_KeepsTheChildsAnchoredPosition()
    {
        using var ui = new UiFixture();
        var panel = UiFactory.CreateElement(ui.Root, "Panel", new Vector2(400f, 400f));
        var child = UiFactory.CreateElement(panel, "Child", new Vector2(10f, 10f));
        child.AnchorMin = child.AnchorMax = Vector2.One;
        // With the pivot in its middle, a 10 x 10 child at (-5, -5) from the corner touches the
        // panel's top and right edges.
        child.AnchoredPosition = new Vector2(-5f, -5f);

        panel.SizeDelta = new Vector2(600f, 200f);

        Assert.Equal(new Vector2(-5f, -5f), child.AnchoredPosition);
        // The panel is now 600 x 200, so its corner is at (1260, 640) and the child starts 10
        // before it on both axes: (1250, 630).
        AssertRect(new Rect(960f + 300f - 10f, 540f + 100f - 10f, 10f, 10f), child.WorldRect, "child at the panel's new corner");
    }

    [Fact]
    public void Offsets_OfAStretchedRect_SetItsEdgesFromTheParentsEdges()
    {
        using var ui = new UiFixture();
        var rect = UiFactory.CreateElement(ui.Root, "Inset");
        rect.Stretch();
        // Set after Stretch, which makes the rect fill its parent; the offsets then pull the edges
        // in. OffsetMax is negative because it is measured from the parent's top-right corner.
        rect.OffsetMin = new Vector2(10f, 20f);
        rect.OffsetMax = new Vector2(-30f, -40f);

        AssertRect(new Rect(10f, 20f, 1920f - 40f, 1080f - 60f), rect.WorldRect, "inset");
        // Both are read back at the end because setting one offset must not disturb the other.
        Assert.Equal(new Vector2(10f, 20f), rect.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), rect.OffsetMax);
    }

    [Fact]
    public void AddingARectTransform_ReplacesThePlainTransformInPlace_KeepingParentChildrenAndPose()
    {
        using var ui = new UiFixture();
        var obj = new GameObject(ui.World, "Plain");
        obj.Transform.SetParent(ui.Root, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(30f, 40f, 0f);
        var child = new GameObject(ui.World, "Child");
        // Attached while the parent still has its plain transform, so the test can see whether the
        // child is linked to the replacement.
        child.Transform.SetParent(obj.Transform, false);

        var rect = obj.AddComponent<RectTransform>();

        Assert.Same(rect, obj.Transform);
        Assert.Same(ui.Root, rect.Parent);
        Assert.Same(rect, child.Transform.Parent);
        // The old local position carries over unchanged, as the new rect is anchored at its
        // parent's centre.
        Assert.Equal(new Vector2(30f, 40f), rect.AnchoredPosition);
    }

    [Fact]
    public void Reparenting_KeepsTheOnScreenPosition_UnlessAskedToKeepTheLocalPlacement()
    {
        using var ui = new UiFixture();
        var left = UiFactory.CreateElement(ui.Root, "Left", new Vector2(400f, 400f), new Vector2(-500f, 0f));
        var right = UiFactory.CreateElement(ui.Root, "Right", new Vector2(200f, 600f), new Vector2(500f, 100f));
        right.LocalScale = new Vector3(2f, 2f, 1f);
        var item = UiFactory.CreateElement(left, "Item", new Vector2(50f, 50f), new Vector2(30f, 40f));
        // Taken before the move, as the place on screen that the item must keep: a 50 x 50 rect
        // centred at (490, 580).
        var before = item.WorldRect;

        item.SetParent(right);

        AssertRect(before, item.WorldRect, "kept on screen");
        Assert.Same(right, item.Parent);
        // Right's centre sits at (1460, 640) and doubles sizes: the item's local offset halves.
        var expectedAnchored = (new Vector2(before.Center.X, before.Center.Y) - new Vector2(1460f, 640f)) / 2f;
        Assert.Equal(expectedAnchored.X, item.AnchoredPosition.X, 3);
        Assert.Equal(expectedAnchored.Y, item.AnchoredPosition.Y, 3);

        // Now the local numbers stay and the item moves on screen instead, so the same expected
        // values are checked again.
        item.SetParent(left, worldPositionStays: false);
        Assert.Equal(expectedAnchored.X, item.AnchoredPosition.X, 3);
        Assert.Equal(expectedAnchored.Y, item.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ATemplateInstantiatedUnderAPanel_TakesItsAnchoredPlaceInThatPanel()
    {
        using var ui = new UiFixture();
        var panel = UiFactory.CreateElement(ui.Root, "Panel", new Vector2(600f, 400f), new Vector2(-300f, 200f));
        var template = new Template("Badge", root =>
        {
            // Has to come before the layout values, since it replaces the plain transform that a
            // new object starts with.
            var rect = root.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 1f);
            rect.SizeDelta = new Vector2(80f, 40f);
            rect.AnchoredPosition = new Vector2(10f, -10f);
            root.AddComponent<Image>();
        });

        // The cast holds only because the template adds a RectTransform; without one it would
        // throw.
        var badge = (RectTransform)ui.World.Instantiate(template, panel).Transform;

        // The panel's top-left corner is at (960 - 300 - 300, 540 + 200 + 200).
        AssertRect(new Rect(370f, 890f, 80f, 40f), badge.WorldRect, "badge");
        Assert.Equal(new Vector2(10f, -10f), badge.AnchoredPosition);
    }

    [Fact]
    public void ScaleFactor_FollowsTheScreenHeightAgainstTheReference_AndConstantModeIgnoresIt()
    {
        using var ui = new UiFixture(1280, 720);
        Assert.Equal(720f / 1080f, ui.Canvas.ScaleFactor, 5);
        // The root is measured in canvas units: 1280 / (2/3) = 1920 and 720 / (2/3) = 1080.
        Assert.Equal(new Vector2(1920f, 1080f), ((RectTransform)ui.Root).Size);

        var scaler = ui.Canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 2f;

        Assert.Equal(2f, ui.Canvas.ScaleFactor);
        // In constant mode only the given factor divides the screen: 1280 / 2 = 640 and 720 / 2 =
        // 360.
        Assert.Equal(new Vector2(640f, 360f), ((RectTransform)ui.Root).Size);
    }

    /// <summary>
    /// Builds an element under the root from the ten numbers of a Placements row. Size is at
    /// indexes 8 and 9 and position at 6 and 7, so the two assignments below do not follow the
    /// array's order.
    /// </summary>
    private static RectTransform Place(UiFixture ui, float[] l)
    {
        var rect = UiFactory.CreateElement(ui.Root, "Element");
        rect.AnchorMin = new Vector2(l[0], l[1]);
        rect.AnchorMax = new Vector2(l[2], l[3]);
        rect.Pivot = new Vector2(l[4], l[5]);
        rect.SizeDelta = new Vector2(l[8], l[9]);
        rect.AnchoredPosition = new Vector2(l[6], l[7]);
        return rect;
    }

    internal static void AssertRect(Rect expected, Rect actual, string what)
    {
        // The table rounds to three decimals, as 573.333 for 573.3333..., so exact comparison
        // would fail. A NaN in either rect fails too, because its comparison is false.
        const float tolerance = 0.01f;
        var ok = MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance;
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }
}
