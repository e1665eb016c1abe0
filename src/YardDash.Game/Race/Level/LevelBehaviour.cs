using Engine.Core;
using Engine.Rendering;
using YardDash.Game.Input;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;
using YardDash.Game.Ui;
using YardDash.Game.Ui.Tutorials;
using Zel.Foundation.Routines;

namespace YardDash.Game.Race.Level;

/// <summary>
/// The root of a level: one race of the player and the bot, each on its own lane of segments. It spawns both
/// characters, starts the race on the first tap, and reports the race's end 0.5 s of real time after the final
/// segment's result. Its signals are game-wide; their subscribers belong to the running world.
/// </summary>
public sealed class LevelBehaviour : Behaviour, IInGameLevel
{
    /// <summary>Real-time seconds between the final segment's result and <see cref="Completed"/>.</summary>
    public const float CompletionDelay = 0.5f;

    /// <summary>The text of the tap tutorial that starts the race.</summary>
    public const string TapToStartText = "Tap to Start";

    /// <summary>The race starts (after the first tap): both characters run.</summary>
    public static event Action? Started
    {
        add => Signals.Current.Started += value;
        remove => Signals.Current.Started -= value;
    }

    /// <summary>The race is over for the player; true when the player won.</summary>
    public static event Action<bool>? Completed
    {
        add => Signals.Current.Completed += value;
        remove => Signals.Current.Completed -= value;
    }

    /// <summary>The player's first tap was received.</summary>
    public static event Action? FirstTap
    {
        add => Signals.Current.FirstTap += value;
        remove => Signals.Current.FirstTap -= value;
    }

    /// <summary>Where the player is spawned, position and rotation.</summary>
    public Transform? PlayerSpawnPoint { get; set; }

    /// <summary>Where the bot is spawned, position and rotation.</summary>
    public Transform? BotSpawnPoint { get; set; }

    /// <summary>The sky of this level.</summary>
    public SkySettings? Skybox { get; set; }

    /// <summary>The player character's template; its root carries the character.</summary>
    public Template? PlayerPrefab { get; set; }

    /// <summary>The bot's template; its root carries the character.</summary>
    public Template? BotPrefab { get; set; }

    // The in-game panel hears the first tap and the finish through the level it is shown for.
    event Action? IInGameLevel.FirstTap
    {
        add => FirstTap += value;
        remove => FirstTap -= value;
    }

    event Action? IInGameLevel.PlayerPassedFinishLine
    {
        add => FinalLevelSegmentBehaviour.PlayerPassedFinishLine += value;
        remove => FinalLevelSegmentBehaviour.PlayerPassedFinishLine -= value;
    }

    /// <summary>The player's lane, in running order; its first segment is an obstacle segment.</summary>
    public LevelSegmentBehaviour[] PlayerSegments { get; set; } = [];

    /// <summary>The bot's lane, in running order.</summary>
    public LevelSegmentBehaviour[] BotSegments { get; set; } = [];

    /// <summary>The tools the level needs; each character holds the first one at the start.</summary>
    public ToolTypes[] RequiredTools { get; set; } = [];

    public CharacterBehaviour? Player { get; private set; }

    public CharacterBehaviour? Bot { get; private set; }

    /// <summary>The counter tool of the obstacle of the player's first segment; the tool bar preselects it.</summary>
    public ToolTypes FirstToolToUse =>
        PlayerSegments.Length > 0 && PlayerSegments[0] is ObstacleSegmentBehaviour { TargetObstacle: { } obstacle }
            ? obstacle.CounterSpellType
            : throw new InvalidOperationException($"The level '{Name}' does not start the player's lane with an obstacle segment, so it has no first tool.");

    /// <summary>
    /// Spawns both characters at their spawn points as children of the level, each initialised on its own lane
    /// with the level's tools; makes the level's sky the scene's; listens for the race's result; then calls
    /// <paramref name="onInitialized"/>.
    /// </summary>
    public void Initialize(Action? onInitialized)
    {
        Player = Spawn(PlayerPrefab, PlayerSpawnPoint, "player");
        Player.Init(RequiredTools, PlayerSegments);
        Bot = Spawn(BotPrefab, BotSpawnPoint, "bot");
        Bot.Init(RequiredTools, BotSegments);
        InputController.Instance?.Toggle(true);
        TutorialController.Instance?.Play(TutorialType.Tap, OnFirstTap, TapToStartText, 1f);
        if (Skybox is { } sky && RenderRegistry.For(World).Sky != sky)
        {
            // The sky enabled last is the scene's.
            sky.Enabled = false;
            sky.Enabled = true;
        }

        FinalLevelSegmentBehaviour.Result += OnFinalLevelSegmentResultReturned;
        onInitialized?.Invoke();
    }

    /// <summary>Tears the characters down: the player first, then the bot. The caller destroys the level's object.</summary>
    public void Dispose()
    {
        Player?.Dispose();
        Bot?.Dispose();
    }

    /// <summary>The first-tap callback: the tool bar shows, then both characters run.</summary>
    internal void OnFirstTap()
    {
        Signals.Current.FirstTap?.Invoke();
        // The touch catcher goes off for the race, so touches reach the tool bar.
        InputController.Instance?.Toggle(false);
        Signals.Current.Started?.Invoke();
    }

    protected override void OnDestroy() => FinalLevelSegmentBehaviour.Result -= OnFinalLevelSegmentResultReturned;

    private CharacterBehaviour Spawn(Template? prefab, Transform? spawnPoint, string who)
    {
        if (prefab is null || spawnPoint is null)
            throw new InvalidOperationException($"The level '{Name}' has no {who} template or no {who} spawn point.");
        var spawned = World.Instantiate(prefab, Transform, spawnPoint.Position, spawnPoint.Rotation);
        return spawned.GetComponent<CharacterBehaviour>()
            ?? throw new InvalidOperationException($"The {who} template '{prefab.Name}' of the level '{Name}' has no character on its root.");
    }

    private void OnFinalLevelSegmentResultReturned(bool isSuccess, float multiplier)
    {
        FinalLevelSegmentBehaviour.Result -= OnFinalLevelSegmentResultReturned;
        Complete(isSuccess, CompletionDelay);
    }

    /// <summary>Ends the race: confetti at once for a win, then <see cref="Completed"/> after the delay in real time.</summary>
    internal void Complete(bool isSuccess, float delayTime)
    {
        if (isSuccess)
            ConfettiBehaviour.Launch();
        CoroutineController.DoAfterGivenTime(delayTime, () => Signals.Current.Completed?.Invoke(isSuccess), key: null, overrideIfExists: false, ignoreTimeScale: true);
    }

    private sealed class Signals
    {
        public Action? Started;
        public Action<bool>? Completed;
        public Action? FirstTap;

        public static Signals Current => WorldSignals.Of<Signals>();
    }
}
