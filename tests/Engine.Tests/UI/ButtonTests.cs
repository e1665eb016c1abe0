/*
 * Drives a button with the simulated pointer and keys of a UI fixture and checks its clicks,
 * state, tint and scale. The constructor builds one button under the fixture's root and adds a
 * listener that counts into _clicks, which the tests read after each gesture. Pointer actions are
 * often checked straight after the call, while key changes are followed by a Step before anything
 * is asserted. Dispose releases the fixture after each test.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Button _button;
    private int _clicks;

    public ButtonTests()
    {
        // 200×100 at the screen centre: x 860..1060, y 490..590.
        _button = UiFactory.CreateButton(_ui.Root, "Button", new Vector2(200f, 100f), text: "OK");
        _button.OnClick.AddListener(() => _clicks++);
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void PressAndReleaseOnTheButton_ClicksItOnce()
    {
        _ui.Press(960f, 540f);
        Assert.Equal(0, _clicks);
        _ui.Release();
        // The extra frames would expose a second click arriving late from the same release.
        _ui.Step(5);

        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void APressDraggedOffTheButton_DoesNotClick_NorDoesOneThatStartsOutside()
    {
        _ui.Press(960f, 540f);
        // x = 1300 lies beyond the button's right edge at 1060. The first gesture ends outside and
        // the second begins there, so neither has both press and release on the button.
        _ui.MoveTo(1300f, 540f);
        _ui.Release();

        _ui.Press(1300f, 540f);
        _ui.MoveTo(960f, 540f);
        _ui.Release();

        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void APressOnAChildThatCatchesThePointer_BubblesUpToTheButton()
    {
        var icon = UiFactory.CreateImage(_button.Transform, "Icon", Color.White, new Vector2(40f, 40f));
        // Guards the premise: if the icon did not catch the pointer, the tap would reach the
        // button directly and bubbling would go untested.
        Assert.True(icon.RaycastTarget);

        _ui.Tap(960f, 540f);

        Assert.Equal(1, _clicks);
    }

    public enum Block
    {
        NotInteractable,
        GroupNotInteractable,
        Disabled,
    }

    [Theory]
    [InlineData(Block.NotInteractable)]
    [InlineData(Block.GroupNotInteractable)]
    [InlineData(Block.Disabled)]
    public void AButtonThatIsNotInteractable_DoesNotClick_ByPointerOrShortcut(Block how)
    {
        var shortcut = _button.GameObject.AddComponent<KeyShortcut>();
        shortcut.Key = Key.Alpha1;
        switch (how)
        {
            case Block.NotInteractable:
                _button.Interactable = false;
                break;
            case Block.GroupNotInteractable:
                // The group sits on the root, so the button's own flag stays on and the block has
                // to reach it from an ancestor.
                _ui.Root.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case Block.Disabled:
                _button.Enabled = false;
                break;
        }

        _ui.Tap(960f, 540f);
        _ui.Pointer.HoldKey(Key.Alpha1);
        _ui.Step();

        Assert.Equal(0, _clicks);
        Assert.Equal(ButtonState.Disabled, _button.State);
    }

    [Fact]
    public void AKeyShortcut_PressesLikeThePointer_SquashedAndTintedWhileHeld_AndClicksOnceOnRelease()
    {
        // With no fade time, the tint can be compared with its target colour while the key is
        // held.
        var colors = new ButtonColors(Color.White, new Color(0.9f, 0.9f, 0.9f), new Color(0.5f, 0.5f, 0.5f), new Color(0.2f, 0.2f, 0.2f), FadeDuration: 0f);
        _button.Colors = colors;
        _button.PressedScale = 0.9f;
        _button.GameObject.AddComponent<KeyShortcut>().Key = Key.Alpha2;

        _ui.Pointer.HoldKey(Key.Alpha2);
        // Several held frames without a click show that holding neither clicks nor repeats.
        _ui.Step(3);
        Assert.Equal(0, _clicks);
        Assert.Equal(ButtonState.Pressed, _button.State);
        Assert.Equal(colors.Pressed, _button.TargetGraphic!.Tint);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), _button.Transform.LocalScale);

        _ui.Pointer.ReleaseKey(Key.Alpha2);
        _ui.Step();
        Assert.Equal(1, _clicks);
        Assert.Equal(ButtonState.Normal, _button.State);
        Assert.Equal(Vector3.One, _button.Transform.LocalScale);

        // A second press and release shows that the shortcut is ready again after its first click.
        _ui.Pointer.HoldKey(Key.Alpha2);
        _ui.Step();
        _ui.Pointer.ReleaseKey(Key.Alpha2);
        _ui.Step();
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void AKeyHeldWhileTheButtonTurnsNonInteractable_DoesNotClickOnRelease()
    {
        _button.GameObject.AddComponent<KeyShortcut>().Key = Key.Alpha1;
        _ui.Pointer.HoldKey(Key.Alpha1);
        _ui.Step();

        // Switched off between key down and key up, so the release that would normally click must
        // be dropped.
        _button.Interactable = false;
        _ui.Pointer.ReleaseKey(Key.Alpha1);
        _ui.Step();

        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void TheTargetGraphic_IsTintedForHoverPressedAndDisabled_WithoutTouchingItsColour()
    {
        var colors = new ButtonColors(Color.White, new Color(0.9f, 0.9f, 0.9f), new Color(0.5f, 0.5f, 0.5f), new Color(0.2f, 0.2f, 0.2f), FadeDuration: 0.1f);
        _button.Colors = colors;
        var image = (Image)_button.TargetGraphic!;
        // Differs from all four state colours, so a tint written into Color by mistake would show
        // in the last check.
        image.Color = new Color(0.8f, 0.8f, 0.8f);

        _ui.MoveTo(960f, 540f);
        // Ten frames let the fade finish before the tint is compared exactly.
        _ui.Step(10);
        Assert.Equal(colors.Hover, image.Tint);

        _ui.Press(960f, 540f);
        _ui.Step(10);
        Assert.Equal(colors.Pressed, image.Tint);

        _ui.Release();
        // The pointer still rests on the button after the release, so the disabled tint must win
        // over hover.
        _button.Interactable = false;
        _ui.Step(10);
        Assert.Equal(colors.Disabled, image.Tint);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f), image.Color);
    }

    [Fact]
    public void PressedScale_SquashesWhileHeld_AndRestoresOnRelease()
    {
        _button.PressedScale = 0.9f;
        // A scale other than one shows that pressing multiplies the current scale, 2 × 0.9 = 1.8
        // and 1 × 0.9 = 0.9, and that release restores this scale and not (1, 1, 1).
        _button.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        _ui.Press(960f, 540f);
        Assert.Equal(new Vector3(1.8f, 1.8f, 0.9f), _button.Transform.LocalScale);

        _ui.Release();
        Assert.Equal(new Vector3(2f, 2f, 1f), _button.Transform.LocalScale);
    }

    [Fact]
    public void AListenerThatRemovesItselfWhileClicked_RunsOnce_AndTheOthersStillRun()
    {
        var order = new List<string>();
        void Once()
        {
            order.Add("once");
            // Removes the listener while the click is still being delivered; the one after it must
            // not be skipped. A named local function gives RemoveListener a delegate equal to the
            // one added.
            _button.OnClick.RemoveListener(Once);
        }

        _button.OnClick.AddListener(Once);
        _button.OnClick.AddListener(() => order.Add("after"));

        _ui.Tap(960f, 540f);
        _ui.Tap(960f, 540f);

        // The first tap gives "once" and "after", the second only "after".
        Assert.Equal(["once", "after", "after"], order);
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void AListenerThatThrows_IsLogged_AndTheListenersAfterItStillRun()
    {
        var after = 0;
        // Sits between the counting listener and the last one, so both counts being 1 shows that
        // the exception stopped neither.
        _button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        _button.OnClick.AddListener(() => after++);

        _ui.Tap(960f, 540f);

        Assert.Equal((1, 1), (_clicks, after));
        Assert.Contains(_ui.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error && e.Text.Contains("broken listener"));
    }
}
