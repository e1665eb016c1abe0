using System.Globalization;
using Engine.Logging;
using Engine.UI;
using Zel.Navigation.Views;
using YardDash.Game.Model;

namespace YardDash.Game.Ui;

/// <summary>
/// The panel during a level: "LEVEL n" and the tool bar, which shows from the player's first tap until the player
/// crosses the finish line (the tool bar is locked from then on, so it leaves the ending to the race). The level
/// comes from <see cref="CurrentLevel"/>, which the scene points at the level being played.
/// </summary>
public sealed class InGamePanel : PanelView
{
    public const string LevelTextPrefix = "LEVEL ";

    private readonly Action _onFirstTap;
    private readonly Action _onPlayerPassedFinishLine;
    private IInGameLevel? _level;

    public InGamePanel()
    {
        _onFirstTap = OnFirstTap;
        _onPlayerPassedFinishLine = OnPlayerPassedFinishLine;
    }

    /// <summary>The label of the level number.</summary>
    public TextLabel? LevelText { get; set; }

    public ActionBar? ActionBar { get; set; }

    /// <summary>Answers the level being played when the panel opens.</summary>
    public Func<IInGameLevel?>? CurrentLevel { get; set; }

    public override void Open(PanelParams parameters)
    {
        InitializeElements();
        RegisterEvents();
        base.Open(parameters);
    }

    /// <summary>After the closed hook the tool bar is taken down and the level is no longer heard.</summary>
    public override void OnClosed()
    {
        base.OnClosed();
        ActionBar?.Dispose();
        UnregisterEvents();
    }

    /// <summary>Hides the tool bar when the player passes the finish line.</summary>
    public void OnPlayerPassedFinishLine()
    {
        if (_level is not null)
            _level.PlayerPassedFinishLine -= _onPlayerPassedFinishLine;
        ActionBar?.GameObject.SetActive(false);
    }

    private void InitializeElements()
    {
        if (LevelText is not null)
            LevelText.Text = LevelTextPrefix + PlayerData.Instance.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        _level = CurrentLevel?.Invoke();
        if (ActionBar is null)
            return;
        if (_level is null)
            EngineLog.Current.Error("InGamePanel: no level is being played, so the tool bar cannot preselect the first obstacle's tool; it preselects the leaf blower.");
        ActionBar.Init(RegisteredTools(), _level?.FirstToolToUse ?? ToolTypes.LeafBlower);
        ActionBar.GameObject.SetActive(false);
    }

    private static IReadOnlyList<ToolDataObject> RegisteredTools() =>
        AssetController.Instance?.Tools ?? throw new InvalidOperationException("The in-game panel needs the AssetController with the game's tools in the scene.");

    private void RegisterEvents()
    {
        if (_level is null)
            return;
        _level.FirstTap -= _onFirstTap;
        _level.FirstTap += _onFirstTap;
        _level.PlayerPassedFinishLine -= _onPlayerPassedFinishLine;
        _level.PlayerPassedFinishLine += _onPlayerPassedFinishLine;
    }

    private void UnregisterEvents()
    {
        if (_level is null)
            return;
        _level.FirstTap -= _onFirstTap;
        _level.PlayerPassedFinishLine -= _onPlayerPassedFinishLine;
        // The level is torn down after the panel closes; held here, it would stay alive until the panel opens again.
        _level = null;
    }

    private void OnFirstTap()
    {
        if (_level is not null)
            _level.FirstTap -= _onFirstTap;
        ActionBar?.GameObject.SetActive(true);
    }
}
