using Engine.Core;
using Engine.Logging;
using YardDash.Game.Race.Characters;

namespace YardDash.Game.Race.Level;

/// <summary>
/// The end of the race, shared by both lanes: the first character over the finish line wins and walks to the
/// winner's spot, the second loses. The result for the player is reported once the player has won at the spot or
/// crossed the line second; the segment then completes and ignores later finishes.
/// </summary>
public sealed class FinalLevelSegmentBehaviour : LevelSegmentBehaviour
{
    public const string WonMessage = " has won!";
    public const float ResultMultiplier = 1f;

    private CharacterBehaviour? _winner;
    private CharacterBehaviour? _loser;
    private bool _listening;

    /// <summary>The race result for the player.</summary>
    public static event FinalResultDelegate? Result
    {
        add => Signals.Current.Result += value;
        remove => Signals.Current.Result -= value;
    }

    /// <summary>The player crossed the finish line, first or second.</summary>
    public static event Action? PlayerPassedFinishLine
    {
        add => Signals.Current.PlayerPassedFinishLine += value;
        remove => Signals.Current.PlayerPassedFinishLine -= value;
    }

    /// <summary>The spot the winner walks to after crossing the line.</summary>
    public Transform? WinnerTransform { get; set; }

    public CharacterBehaviour? Winner => _winner;

    public CharacterBehaviour? Loser => _loser;

    public override void Complete()
    {
        if (HasCompleted)
            return;
        StopListening();
        base.Complete();
    }

    protected override void Awake()
    {
        CharacterBehaviour.Finished += OnCharacterFinished;
        _listening = true;
    }

    protected override void OnDestroy() => StopListening();

    private void OnCharacterFinished(CharacterBehaviour character)
    {
        if (_winner is null)
        {
            _winner = character;
            EngineLog.Current.Info((character.IsPlayer ? "Player" : "Bot") + WonMessage);
            var spot = WinnerTransform ?? throw new InvalidOperationException($"The final segment '{Name}' has no winner's spot.");
            if (character.IsPlayer)
            {
                Signals.Current.PlayerPassedFinishLine?.Invoke();
                character.SetDestination(spot, () =>
                {
                    character.OnWin();
                    Signals.Current.Result?.Invoke(true, ResultMultiplier);
                    Complete();
                });
            }
            else
            {
                character.SetDestination(spot, character.OnWin);
            }
        }
        else if (_loser is null)
        {
            _loser = character;
            character.OnLose();
            if (character.IsPlayer)
            {
                Signals.Current.PlayerPassedFinishLine?.Invoke();
                Signals.Current.Result?.Invoke(false, ResultMultiplier);
                Complete();
            }
        }
    }

    private void StopListening()
    {
        if (!_listening)
            return;
        _listening = false;
        CharacterBehaviour.Finished -= OnCharacterFinished;
    }

    private sealed class Signals
    {
        public FinalResultDelegate? Result;
        public Action? PlayerPassedFinishLine;

        public static Signals Current => WorldSignals.Of<Signals>();
    }
}
