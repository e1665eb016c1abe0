using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Level;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Audio;

/// <summary>
/// Puts the race's sounds on the game's own signals, without the race knowing: the finish jingle when a character
/// crosses the line, the confetti pop, the win or loss sting when the level completes, and the leaves' rustle
/// when a pile loses a part. Each character's own sounds come from its <see cref="CharacterSounds"/>, attached to
/// both racers when the race starts (or earlier with <see cref="Attach"/>). The player's sounds play at full
/// volume, the bot's quieter. One per world; the piles are polled in the animation phase.
/// </summary>
public sealed class RaceSounds : IWorldSystem
{
    /// <summary>The bot's sounds against the player's.</summary>
    public const float BotVolume = 0.45f;

    /// <summary>Game-time seconds between two rustles of one pile: a blower removes parts step after step.</summary>
    public const float LeavesInterval = 0.2f;

    private readonly List<WatchedPile> _piles = [];

    private RaceSounds(World world, AudioService audio, RaceClips clips)
    {
        World = world;
        Audio = audio;
        Clips = clips;
    }

    public World World { get; }

    public AudioService Audio { get; }

    public RaceClips Clips { get; }

    /// <summary>
    /// Makes the race's clips, adds them to <paramref name="audio"/> and listens to the race's signals. The race's
    /// signals belong to the current world, so <paramref name="world"/> must be it. Installing again returns the first.
    /// </summary>
    public static RaceSounds Install(World world, AudioService audio)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(audio);
        if (world.GetService<RaceSounds>() is { } installed)
            return installed;
        if (!ReferenceEquals(World.Current, world))
            throw new InvalidOperationException("The race's sounds listen to the current world's signals; install them on World.Current.");
        var sounds = new RaceSounds(world, audio, RaceClips.Make());
        foreach (var clip in sounds.Clips.All)
            audio.Add(clip);
        world.SetService(sounds);
        world.AddSystem(FramePhase.Animation, sounds);
        LevelBehaviour.Started += sounds.OnRaceStarted;
        LevelBehaviour.Completed += sounds.OnLevelCompleted;
        ConfettiBehaviour.LaunchBegin += sounds.OnConfetti;
        CharacterBehaviour.Finished += sounds.OnFinished;
        return sounds;
    }

    /// <summary>
    /// Gives a character its sounds (stagger, scythe swish, blower and water loops); once per character, a second
    /// call returns the same component. The world's race sounds must be installed first.
    /// </summary>
    public static CharacterSounds Attach(CharacterBehaviour character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var sounds = character.World.GetService<RaceSounds>()
            ?? throw new InvalidOperationException($"The race's sounds are not installed in the world of '{character.Name}'; call RaceSounds.Install first.");
        var attached = character.GetComponent<CharacterSounds>() ?? character.GameObject.AddComponent<CharacterSounds>();
        attached.Bind(sounds, character);
        return attached;
    }

    /// <summary>Rustles when <paramref name="pile"/> loses a part, at the player's or the bot's volume.</summary>
    public void WatchLeaves(LeafyObstacle pile, bool playerLane)
    {
        ArgumentNullException.ThrowIfNull(pile);
        for (var i = 0; i < _piles.Count; i++)
        {
            if (ReferenceEquals(_piles[i].Pile, pile))
                return;
        }

        _piles.Add(new WatchedPile(pile, playerLane ? 1f : BotVolume, pile.Obstacles.Count));
    }

    public void Run(World world, FramePhase phase)
    {
        var now = world.Time.Time;
        for (var i = _piles.Count - 1; i >= 0; i--)
        {
            var watched = _piles[i];
            if (!watched.Pile.IsLive())
            {
                _piles.RemoveAt(i);
                continue;
            }

            var parts = watched.Pile.Obstacles.Count;
            if (parts < watched.Parts && now - watched.LastRustle >= LeavesInterval)
            {
                Audio.Play(Clips.Leaves, watched.Volume);
                watched.LastRustle = now;
            }

            watched.Parts = parts;
        }
    }

    internal static float VolumeOf(CharacterBehaviour character) => character.IsPlayer ? 1f : BotVolume;

    private void OnRaceStarted()
    {
        if (World.FindFirstObjectByType<LevelBehaviour>() is not { } level)
            return;
        if (level.Player is { } player)
            Attach(player);
        if (level.Bot is { } bot)
            Attach(bot);
        WatchLane(level.PlayerSegments, playerLane: true);
        WatchLane(level.BotSegments, playerLane: false);
    }

    private void WatchLane(LevelSegmentBehaviour[] segments, bool playerLane)
    {
        foreach (var segment in segments)
        {
            if (segment is ObstacleSegmentBehaviour { TargetObstacle: LeafyObstacle pile })
                WatchLeaves(pile, playerLane);
        }
    }

    private void OnLevelCompleted(bool success) => Audio.Play(success ? Clips.Win : Clips.Lose);

    private void OnConfetti() => Audio.Play(Clips.Confetti);

    private void OnFinished(CharacterBehaviour character) => Audio.Play(Clips.Finish, VolumeOf(character));

    private sealed class WatchedPile(LeafyObstacle pile, float volume, int parts)
    {
        public LeafyObstacle Pile { get; } = pile;

        public float Volume { get; } = volume;

        public int Parts { get; set; } = parts;

        public float LastRustle { get; set; } = float.NegativeInfinity;
    }
}
