using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Zel.Navigation.Managers;
using YardDash.Game.Flow;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;
using YardDash.Game.Ui;
using YardDash.Game.Ui.Tutorials;

namespace YardDash.Autoplay;

/// <summary>
/// Plays like a person through the real input: taps the touch catcher once the tap tutorial shows, picks the
/// tool the current obstacle needs with probability <see cref="Skill"/> (else one of the others) 0.3–0.8 s of game
/// time after entering its segment by pressing the tool's key, tries again as long as the held tool is wrong,
/// and presses Enter on the game-over card.
/// </summary>
public sealed class ScriptedPlayer : Behaviour
{
    public const float MinThinkSeconds = 0.3f;
    public const float MaxThinkSeconds = 0.8f;

    private readonly Action _onStarted;
    private readonly Action<bool> _onEnded;
    private Random _random = new(1);
    private CharacterBehaviour? _character;
    private int _segment = -1;
    private float _decideAt = float.PositiveInfinity;
    private bool _tapped;
    private bool _pressedGameOver;
    private Key? _heldKey;
    private int _pointerStep;
    private string _template = "";
    private int _playerLevel;
    private int _balanceAtStart;

    public ScriptedPlayer()
    {
        _onStarted = OnStarted;
        _onEnded = OnEnded;
    }

    /// <summary>Raised with each finished level's line.</summary>
    public event Action<string>? LevelFinished;

    public FakeInputSource Input { get; set; } = new();

    public AutoplayTally Tally { get; set; } = new();

    /// <summary>The chance of picking the right tool.</summary>
    public double Skill { get; set; } = AutoplayOptions.DefaultSkill;

    public int Seed
    {
        set => _random = new Random(value);
    }

    /// <summary>Where the taps land: the middle of the screen.</summary>
    public Vector2 TapPoint { get; set; }

    protected override void Start()
    {
        InGameController.GameStarted += _onStarted;
        InGameController.GameEnded += _onEnded;
    }

    protected override void OnDestroy()
    {
        InGameController.GameStarted -= _onStarted;
        InGameController.GameEnded -= _onEnded;
    }

    protected override void Update()
    {
        ReleaseHeldKey();
        if (_pointerStep > 0)
        {
            StepTap();
            return;
        }

        if (Nav.Panel is not { } panels)
            return;
        if (panels.CompareActiveContentType(GameContentTypes.InGamePanel))
            PlayRace(panels);
        else if (panels.ActivePanelView is GameOverPanel gameOver)
            PressGameOver(gameOver);
    }

    private void OnStarted()
    {
        _tapped = false;
        _pressedGameOver = false;
        _segment = -1;
        _decideAt = float.PositiveInfinity;
        _character = null;
        _playerLevel = PlayerData.Instance.PlayerLevel;
        _template = InGameController.Instance?.GetLevelToLoad(_playerLevel)[InGameController.LevelPathPrefix.Length..] ?? "";
        _balanceAtStart = PlayerData.Instance.CurrencyAmount;
    }

    private void OnEnded(bool won)
    {
        // The level is torn down next: held here, its player would keep the whole level alive until the next start.
        _character = null;
        var balance = PlayerData.Instance.CurrencyAmount;
        LevelFinished?.Invoke(Tally.Level(_playerLevel, _template, won, balance - _balanceAtStart, balance, World.Time.Time));
    }

    private void PlayRace(PanelManager panels)
    {
        if (!_tapped)
        {
            if (TutorialController.Instance?.ActiveTutorial is TapTutorial { GameObject.ActiveSelf: true } && CrossfadeBehaviour.Instance is not { GameObject.ActiveSelf: true })
            {
                _tapped = true;
                _pointerStep = 1;
                StepTap();
            }

            return;
        }

        _character ??= InGameController.Instance?.CurrentLevel?.Player;
        if (_character is null || _character.HasReachedFinishLine)
            return;
        if (_character.CurrentSegmentIndex != _segment)
        {
            _segment = _character.CurrentSegmentIndex;
            _decideAt = _character.TargetSpellType is null ? float.PositiveInfinity : World.Time.Time + Think();
        }

        if (World.Time.Time >= _decideAt && panels.ActivePanelView is InGamePanel { ActionBar: { } bar })
            Decide(bar);
    }

    private void Decide(ActionBar bar)
    {
        _decideAt = float.PositiveInfinity;
        if (_character?.TargetSpellType is not { } needed || bar.CurrentToolId == (int)needed)
            return;
        var pick = _random.NextDouble() < Skill ? needed : Other(needed);
        var index = bar.ToolButtons.ToList().FindIndex(b => b.Id == (int)pick);
        if (index >= 0 && bar.CurrentToolId != (int)pick)
            HoldKey(Key.Alpha1 + index);
        // A wrong tool is noticed and fixed after another moment.
        _decideAt = World.Time.Time + Think();
    }

    private ToolTypes Other(ToolTypes needed)
    {
        var others = Enum.GetValues<ToolTypes>().Where(t => t != needed).ToArray();
        return others[_random.Next(others.Length)];
    }

    private void PressGameOver(GameOverPanel panel)
    {
        var button = panel.CurrentParams is { IsSuccess: true } ? panel.RegularClaimButton : panel.RegularRetryButton;
        if (_pressedGameOver || button is not { IsInteractable: true })
            return;
        _pressedGameOver = true;
        HoldKey(Key.Enter);
    }

    private float Think() => MinThinkSeconds + (float)_random.NextDouble() * (MaxThinkSeconds - MinThinkSeconds);

    private void HoldKey(Key key)
    {
        Input.HoldKey(key);
        _heldKey = key;
    }

    private void ReleaseHeldKey()
    {
        if (_heldKey is not { } key)
            return;
        Input.ReleaseKey(key);
        _heldKey = null;
    }

    // A tap as a mouse gives it: over the point, pressed on the next frame, released on the one after.
    private void StepTap()
    {
        switch (_pointerStep++)
        {
            case 1:
                Input.MoveTo(TapPoint);
                break;
            case 2:
                Input.Press(TapPoint);
                break;
            default:
                Input.Release();
                _pointerStep = 0;
                break;
        }
    }
}
