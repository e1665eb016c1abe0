/*
 * Checks how canvas groups affect the alpha of images below them and the clicks on their own
 * element. xUnit builds a new instance, and so a new UI, for each test.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasGroupTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void DrawColour_IsColourTimesTint_WithTheAlphaOfEveryGroupAbove_UpToOneThatIgnoresItsParents()
    {
        var outer = UiFactory.CreateElement(_ui.Root, "Outer");
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.25f;
        var inner = UiFactory.CreateElement(outer, "Inner");
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = UiFactory.CreateImage(inner, "Image", new Color(1f, 0.5f, 0f, 0.8f));
        image.Tint = new Color(0.5f, 1f, 1f, 1f);

        // Alpha is 0.8 x 0.25 x 0.5 = 0.1, while the groups leave red, green and blue alone.
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 0.1f), image.DrawColor);

        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.4f, image.DrawColor.A, 5);

        // Disabling the group drops its 0.5 and its ignore flag together, so the outer group
        // counts again: 0.8 x 0.25 = 0.2.
        innerGroup.Enabled = false;
        Assert.Equal(0.2f, image.DrawColor.A, 5);
    }

    [Fact]
    public void AGroupThatIsNotInteractable_StillBlocksThePointer_SoNothingBehindItIsClicked()
    {
        var clicks = 0;
        var behind = UiFactory.CreateButton(_ui.Root, "Behind", new Vector2(200f, 200f));
        behind.OnClick.AddListener(() => clicks++);
        var dialog = UiFactory.CreateButton(_ui.Root, "Dialog", new Vector2(200f, 200f));
        // Adding 10 instead of 1 lets a failing total tell which button fired.
        dialog.OnClick.AddListener(() => clicks += 10);
        dialog.GameObject.AddComponent<CanvasGroup>().Interactable = false;

        _ui.Tap(960f, 540f);

        Assert.Equal(0, clicks);
    }
}
