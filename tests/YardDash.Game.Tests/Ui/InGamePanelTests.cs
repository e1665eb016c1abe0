/*
 * Opens the in-game panel with its tool bar in a HudScene and checks the level text, the bar's
 * visibility, the highlight and tint of its buttons, and the selections it announces. The
 * constructor subscribes to two static ActionBar events and writes both into one list, so a test
 * can check the order of announcements as well as their content. Tests that need a usable bar go
 * through StartLevel, which allows switching, opens the panel and raises the first tap; the others
 * open the panel themselves to look at an earlier state. Clicks, keys and pointer moves go in
 * through the scene.
 */
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;
using Zel.Stats;
using YardDash.Game.Model;
using YardDash.Game.Tests.Support;
using YardDash.Game.Ui;

namespace YardDash.Game.Tests.Ui;

public sealed class InGamePanelTests : IDisposable
{
    private readonly HudScene _scene = new();
    /// <summary>
    /// One selection adds two entries, "id n" first and "type X" second. A test that expects
    /// silence asserts that the list is empty.
    /// </summary>
    private readonly List<string> _selected = [];

    public InGamePanelTests()
    {
        ActionBar.ToolWithIDSelected += id => _selected.Add($"id {id}");
        ActionBar.ToolTypeSelected += type => _selected.Add($"type {type}");
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void OnAFreshInstall_ThePanelShowsLevel1_AndHidesTheToolBarUntilTheFirstTap()
    {
        _scene.OpenPanel(ToolTypes.LeafBlower);

        Assert.Equal("LEVEL 1", _scene.Panel.LevelText!.Text);
        Assert.False(_scene.Bar.GameObject.ActiveSelf);
        // The count going from 1 here to 0 after the tap shows that the panel drops its handler
        // once it has fired.
        Assert.Equal(1, _scene.Level.FirstTapSubscribers);

        _scene.Level.RaiseFirstTap();

        Assert.True(_scene.Bar.GameObject.ActiveSelf);
        Assert.Equal(0, _scene.Level.FirstTapSubscribers);
    }

    [Fact]
    public void ThePlayerCrossingTheFinishLine_HidesTheToolBar_AndThePanelStopsListening()
    {
        _scene.OpenPanel(ToolTypes.LeafBlower);
        _scene.Level.RaiseFirstTap();
        // Without this check the zero below would also pass for a panel that had never subscribed.
        Assert.Equal(1, _scene.Level.FinishSubscribers);

        _scene.Level.RaisePlayerPassedFinishLine();

        Assert.False(_scene.Bar.GameObject.ActiveSelf);
        Assert.Equal(0, _scene.Level.FinishSubscribers);
    }

    [Fact]
    public void TheLevelText_FollowsTheStoredPlayerLevel()
    {
        // The level is written before the panel opens; a change while the panel is open is not
        // covered here.
        PlayerData.Instance.PlayerLevel = 27;

        _scene.OpenPanel(ToolTypes.LeafBlower);

        Assert.Equal("LEVEL 27", _scene.Panel.LevelText!.Text);
    }

    [Theory]
    [InlineData(ToolTypes.LeafBlower)]
    [InlineData(ToolTypes.Scythe)]
    [InlineData(ToolTypes.WaterTank)]
    public void TheBar_IsBuiltFromTheRegisteredTools_WithTheFirstObstaclesToolHighlighted(ToolTypes first)
    {
        _scene.OpenPanel(first);

        // The cast of first to int below relies on these ids matching the ToolTypes values:
        // LeafBlower 0, Scythe 1, WaterTank 2.
        Assert.Equal([0, 1, 2], _scene.Bar.ToolButtons.Select(b => b.Id));
        foreach (var button in _scene.Bar.ToolButtons)
        {
            var id = button.Id;
            Assert.Same(_scene.Sprites[$"Icon{id}"], button.ToolImage!.Sprite);
            // With Scythe first, button 1 must show "Active1" while buttons 0 and 2 show
            // "Inactive0" and "Inactive2".
            Assert.Same(_scene.Sprites[(id == (int)first ? "Active" : "Inactive") + id], button.Image!.Sprite);
        }

        // A hint is the id plus one, in line with the number key that presses the button.
        Assert.Equal(["1", "2", "3"], _scene.Bar.ToolButtons.Select(b => b.KeyHint!.Text));
    }

    [Fact]
    public void InitializingTheBarAgain_DestroysTheOldButtonsFirst_AndReopeningBuildsAFreshBar()
    {
        _scene.OpenPanel(ToolTypes.LeafBlower);
        // ToList takes a snapshot, because Init replaces the bar's buttons and the old ones must
        // still be at hand to be asked whether they are live.
        var first = _scene.Bar.ToolButtons.ToList();

        _scene.Bar.Init(_scene.Assets.Tools, ToolTypes.Scythe);
        // A frame passes before the checks, so the old buttons have had their chance to go; three
        // children rather than six then shows that none was left behind.
        _scene.Step();

        Assert.All(first, b => Assert.False(b.IsLive()));
        Assert.Equal(3, _scene.Bar.Content!.ChildCount);
        Assert.Same(_scene.Sprites["Active1"], _scene.ButtonOf(ToolTypes.Scythe).Image!.Sprite);

        _scene.Panels.Close();
        _scene.Step();
        _scene.OpenPanel(ToolTypes.WaterTank);
        Assert.Equal(3, _scene.Bar.Content!.ChildCount);
        Assert.Same(_scene.Sprites["Active2"], _scene.ButtonOf(ToolTypes.WaterTank).Image!.Sprite);
        // Closing the panel empties this slot, so a value here means that the reopened bar has
        // registered itself again.
        Assert.NotNull(ActionBar.onSwitchStatusChanged);
    }

    [Fact]
    public void ClickingAnotherTool_SelectsAndAnnouncesIt_ButTheSelectedToolRaisesNothing()
    {
        StartLevel(ToolTypes.LeafBlower);

        // StartLevel has already selected the leaf blower, so this click changes nothing and must
        // not be announced.
        _scene.Click(ToolTypes.LeafBlower);
        Assert.Empty(_selected);

        _scene.Click(ToolTypes.WaterTank);
        Assert.Equal(["id 2", "type WaterTank"], _selected);
        Assert.Equal(2, _scene.Bar.CurrentToolId);
        Assert.Same(_scene.Sprites["Active2"], _scene.ButtonOf(ToolTypes.WaterTank).Image!.Sprite);
        Assert.Same(_scene.Sprites["Inactive0"], _scene.ButtonOf(ToolTypes.LeafBlower).Image!.Sprite);
    }

    [Fact]
    public void WhileSwitchingIsRefused_ClicksRaiseNothing_TheHighlightStays_AndTheButtonsAreGreyed()
    {
        StartLevel(ToolTypes.LeafBlower);

        // This has to come after StartLevel, which sets CanSwitch to true. The mouse then tries
        // the scythe and the key tries the water tank, so both ways in are shown to be refused.
        ActionBar.CanSwitch = false;
        _scene.Click(ToolTypes.Scythe);
        _scene.TapKey(Key.Alpha3);

        Assert.Empty(_selected);
        Assert.Equal(0, _scene.Bar.CurrentToolId);
        Assert.Same(_scene.Sprites["Inactive1"], _scene.ButtonOf(ToolTypes.Scythe).Image!.Sprite);
        Assert.All(_scene.Bar.ToolButtons, b => Assert.Equal(ToolButton.LockedTint, b.Image!.Color));

        ActionBar.CanSwitch = true;
        Assert.All(_scene.Bar.ToolButtons, b => Assert.Equal(Color.White, b.Image!.Color));
        // The exact list also shows that the refused click and key press were dropped, not kept
        // and played back once switching was allowed again.
        _scene.Click(ToolTypes.Scythe);
        Assert.Equal(["id 1", "type Scythe"], _selected);
    }

    [Fact]
    public void TheTint_FollowsEveryWriteOfCanSwitch_NotTheBarsInit()
    {
        // No bar exists yet when this is written, so nothing is tinted, and opening the panel
        // leaves the buttons white although switching is refused.
        ActionBar.CanSwitch = false;
        _scene.OpenPanel(ToolTypes.LeafBlower);
        Assert.All(_scene.Bar.ToolButtons, b => Assert.Equal(Color.White, b.Image!.Color));

        // The value is false already, yet the buttons must turn grey: the setter has to notify on
        // every write, and skipping unchanged values would break this.
        ActionBar.CanSwitch = false;

        Assert.All(_scene.Bar.ToolButtons, b => Assert.Equal(ToolButton.LockedTint, b.Image!.Color));
    }

    [Fact]
    public void AfterThePanelCloses_TheBarNoLongerListens_AndItsRefreshSlotIsEmpty()
    {
        StartLevel(ToolTypes.LeafBlower);

        _scene.Panels.Close();

        Assert.Null(ActionBar.onSwitchStatusChanged);
        Assert.Equal(0, _scene.Level.FirstTapSubscribers);
        Assert.Equal(0, _scene.Level.FinishSubscribers);
        // With the slot empty this write has nobody to notify. It has no assertion of its own: the
        // test passes if the write does not throw.
        ActionBar.CanSwitch = true;
    }

    /// <summary>Keys 1–3 go through the engine button's own press: it looks pressed while held and selects on release, like a click.</summary>
    [Theory]
    [InlineData(Key.Alpha2, ToolTypes.Scythe)]
    [InlineData(Key.Alpha3, ToolTypes.WaterTank)]
    public void AKey_PressesItsButtonLikeTheMouse_SquashedAndTinted_AndSelectsOnRelease(Key key, ToolTypes tool)
    {
        StartLevel(ToolTypes.LeafBlower);
        var button = _scene.ButtonOf(tool);
        var engineButton = button.Button!;

        // Holding the key only changes the input source; the step after it is what lets the engine
        // button see the press.
        _scene.Input.HoldKey(key);
        _scene.Step();
        Assert.Equal(ButtonState.Pressed, engineButton.State);
        Assert.Equal(HudScene.ToolButtonColors.Pressed, button.Image!.Tint);
        Assert.Equal(0.9f, button.Transform.LocalScale.X, 5);
        // The button is down but not yet released, so nothing may have been announced.
        Assert.Empty(_selected);

        _scene.Input.ReleaseKey(key);
        _scene.Step();
        Assert.Equal([$"id {(int)tool}", $"type {tool}"], _selected);
        Assert.Equal(1f, button.Transform.LocalScale.X, 5);

        // The mouse on the same button looks the same while held.
        var centre = _scene.CentreOf(ToolTypes.LeafBlower);
        _scene.Press(centre.X, centre.Y);
        var mouseButton = _scene.ButtonOf(ToolTypes.LeafBlower);
        Assert.Equal(HudScene.ToolButtonColors.Pressed, mouseButton.Image!.Tint);
        Assert.Equal(0.9f, mouseButton.Transform.LocalScale.X, 5);
        _scene.Release();
        // Skip(2) passes over the id and type entries left by the key press, leaving those of the
        // mouse.
        Assert.Equal(["id 0", "type LeafBlower"], _selected.Skip(2));
    }

    [Fact]
    public void HoveringAToolButton_TintsIt()
    {
        StartLevel(ToolTypes.LeafBlower);
        var centre = _scene.CentreOf(ToolTypes.Scythe);

        _scene.MoveTo(centre.X, centre.Y);

        Assert.Equal(ButtonState.Hover, _scene.ButtonOf(ToolTypes.Scythe).Button!.State);
        Assert.Equal(HudScene.ToolButtonColors.Hover, _scene.ButtonOf(ToolTypes.Scythe).Image!.Tint);
        // A second button that the pointer is not on keeps its normal tint, so the hover colour is
        // not applied to the whole bar.
        Assert.Equal(HudScene.ToolButtonColors.Normal, _scene.ButtonOf(ToolTypes.WaterTank).Image!.Tint);
    }

    [Fact]
    public void BeforeTheFirstTap_TheKeysDoNothing()
    {
        // Switching is allowed on purpose, so that the missing first tap is the only thing left
        // that can hold the key back.
        ActionBar.CanSwitch = true;
        _scene.OpenPanel(ToolTypes.LeafBlower);

        _scene.TapKey(Key.Alpha2);

        Assert.Empty(_selected);
    }

    /// <summary>The player character allows switching when it is placed, before the panel opens; then the first tap shows the bar.</summary>
    private void StartLevel(ToolTypes first)
    {
        ActionBar.CanSwitch = true;
        _scene.OpenPanel(first);
        _scene.Level.RaiseFirstTap();
        // One frame runs with the bar shown before a test starts to click or press keys.
        _scene.Step();
    }
}
