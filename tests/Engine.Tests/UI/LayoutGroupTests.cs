/*
 * Checks where the horizontal and vertical layout groups put their children, measured by the
 * children's rects on screen. The row test lets a frame step do the layout, while the column test
 * calls Rebuild and needs no frame.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The first child starts at the padding plus a share of the free 210: none for Start (10),
    /// half for Center (10 + 105 = 115), all for End (10 + 210 = 220).
    /// </summary>
    [Theory]
    [InlineData(LayoutAlignment.Start, 10f)]
    [InlineData(LayoutAlignment.Center, 115f)]
    [InlineData(LayoutAlignment.End, 220f)]
    public void ARow_PlacesActiveChildrenLeftToRight_AlongTheAlignment_KeepingTheirHeight(LayoutAlignment alignment, float firstLeft)
    {
        // Container 500 wide: children 100 + 150 (+ a hidden one), spacing 20, padding 10; free = 500 - 20 - 270 = 210.
        var bar = UiFactory.CreateElement(_ui.Root, "Bar", new Vector2(500f, 200f));
        var group = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 20f;
        group.Padding = 10f;
        group.Alignment = alignment;
        var a = UiFactory.CreateElement(bar, "A", new Vector2(100f, 100f), new Vector2(0f, 30f));
        var hidden = UiFactory.CreateElement(bar, "Hidden", new Vector2(400f, 100f));
        // The hidden child stands between A and B, so counting it would push B away from its
        // place.
        hidden.GameObject.SetActive(false);
        var b = UiFactory.CreateElement(bar, "B", new Vector2(150f, 100f));

        _ui.Step();

        var left = 960f - 250f;
        Assert.Equal(left + firstLeft, a.WorldRect.X, 3);
        // B follows after A's width and one spacing: 100 + 20 = 120.
        Assert.Equal(left + firstLeft + 120f, b.WorldRect.X, 3);
        // A row sets only the horizontal place, so the 30 given at creation remains.
        Assert.Equal(30f, a.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void AColumn_StacksChildrenFromTheTop()
    {
        var list = UiFactory.CreateElement(_ui.Root, "List", new Vector2(300f, 400f));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Alignment = LayoutAlignment.Start;
        var first = UiFactory.CreateElement(list, "First", new Vector2(300f, 50f));
        var second = UiFactory.CreateElement(list, "Second", new Vector2(300f, 80f));

        group.Rebuild();

        // Y grows upwards, so the list's top edge is its centre plus half its height: 540 + 200 =
        // 740. The second child starts 50 lower, at 690.
        Assert.Equal(540f + 200f, first.WorldRect.YMax, 3);
        Assert.Equal(540f + 200f - 50f, second.WorldRect.YMax, 3);
    }
}
