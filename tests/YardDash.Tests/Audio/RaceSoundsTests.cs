/*
 * Drives real characters, tools, levels and leaf piles in a headless world and checks which sounds
 * reach a recording audio backend. The constructor composes the game, puts the recorder into the
 * audio service and only then installs the race sounds, so that the loading of the clips is
 * recorded too. Most character tests get a racer from Racer, which attaches its sounds and empties
 * the record, then act on it and read the backend. Time moves only through Step, so intervals are
 * counted in fixed frames.
 */
using System.Numerics;
using System.Reflection;
using Engine.Audio;
using Engine.Configuration;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics;
using YardDash.Audio;
using YardDash.Composition;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Level;
using YardDash.Game.Race.Obstacles;
using YardDash.Game.Race.Tools;

namespace YardDash.Tests.Audio;

[Collection(nameof(AudioWorldCollection))]
public sealed class RaceSoundsTests : IDisposable
{
    /// <summary>
    /// Seconds per frame, 50 frames to the second: Step(25) is half a second and Step(10) is 0.2 s.
    /// </summary>
    private const float Frame = 0.02f;
    private readonly HeadlessHost _host = new(log: new EngineLog(new MemoryLogSink()));
    private readonly RecordingAudioBackend _backend = new();
    private readonly AudioService _audio;
    private readonly RaceSounds _sounds;

    public RaceSoundsTests()
    {
        // The volume is set to 1 so that recorded volumes can be compared directly with 1 and
        // BotVolume.
        GameApp.Compose(_host.World, new SettingsStore(new Dictionary<string, string?> { ["audio:volume"] = "1" }, _host.World.Log));
        _audio = AudioService.For(_host.World);
        // Must come before Install, or the clips would not be loaded into the recorder.
        _audio.Backend = _backend;
        _sounds = RaceSounds.Install(_host.World, _audio);
    }

    public void Dispose() => _host.Dispose();

    private void Step(int frames = 1) => _host.Step(frames, Frame);

    /// <summary>
    /// Builds a racer with its sounds attached, the player at x = 0 and the bot at x = 3. The
    /// record is cleared at the end, so a test with two racers has to build both before it makes
    /// either sound.
    /// </summary>
    private SoundRacer Racer(bool player = true)
    {
        var racer = SoundRacer.Build(player, new Vector3(player ? 0 : 3, 0, 0));
        RaceSounds.Attach(racer);
        Step();
        _backend.Clear();
        return racer;
    }

    /// <summary>
    /// The calls recorded for one clip, in order. Loop and stop actions are among them, so a count
    /// here is not always a count of plays.
    /// </summary>
    private PlayedSound[] Calls(string clip) => _backend.Calls.Where(c => c.Clip == clip).ToArray();

    [Fact]
    public void Install_AddsEveryClipToTheServiceOnce_AndAgainReturnsTheSame()
    {
        Assert.Same(_sounds, RaceSounds.Install(_host.World, _audio));
        // Install has run twice by now, once in the constructor; a second load would make the
        // recorded list longer than the clip list.
        Assert.Equal(_sounds.Clips.All.Select(c => c.Name), _backend.Loaded);
    }

    [Fact]
    public void AStagger_ThumpsOnce_ASecondWithinTheSecondDoesNot_AndTheNextSecondsDoes()
    {
        var body = Racer().Body(ToolTypes.LeafBlower);

        body.ToggleStagger(true);
        body.ToggleStagger(false);
        // The staggers come at 0, 0.5 and 1.0 s. The one at 0.5 s is silent and the one at 1.0 s
        // is heard, which also shows that a silent stagger does not restart the interval: the
        // third comes only 0.5 s after it.
        Step(25);
        body.ToggleStagger(true);
        body.ToggleStagger(false);
        Step(25);
        body.ToggleStagger(true);

        Assert.Equal(2, Calls(RaceClips.StaggerName).Length);
    }

    [Fact]
    public void ABodySwitchWhileStaggered_DoesNotThumpAgain()
    {
        var racer = Racer();

        racer.Body(ToolTypes.LeafBlower).ToggleStagger(true);
        Step();
        // The scythe's body is staggered while the blower's has not been released, so the racer as
        // a whole never left the stagger and the one thump stands.
        racer.Body(ToolTypes.Scythe).ToggleStagger(true);

        Assert.Single(Calls(RaceClips.StaggerName));
    }

    [Fact]
    public void TheScythesCast_Swishes_ButAChannelledToolsCastDoesNot()
    {
        var racer = Racer();

        // These two tools sound through their loop while channelling, so the cast event alone must
        // play nothing.
        racer.Body(ToolTypes.WaterTank).OnSpellCast();
        racer.Body(ToolTypes.LeafBlower).OnSpellCast();
        Assert.Empty(_backend.Played);

        // The cast and its animation event both report the one swing.
        racer.Body(ToolTypes.Scythe).CastTool();
        racer.Body(ToolTypes.Scythe).OnSpellCast();
        Assert.Equal([RaceClips.SwishName], _backend.Played);
    }

    [Theory]
    [InlineData(ToolTypes.LeafBlower, RaceClips.BlowerHumName)]
    [InlineData(ToolTypes.WaterTank, RaceClips.WaterName)]
    public void AChannelledTool_LoopsItsSoundFromTheStartOfChannellingToItsEnd(ToolTypes type, string clip)
    {
        var racer = Racer();
        var tool = racer.Body(type).Tool!;

        tool.Cast(null);
        Step(5);
        Assert.True(((IChannel)tool).IsChanneling);
        Assert.Equal([clip], _backend.LoopingVoices.Values);

        ((IChannel)tool).CompleteChanneling(false);
        // The loop's end is checked a frame after channelling completes, not within the call.
        Step();
        Assert.Empty(_backend.LoopingVoices);
        // Exactly one loop and one stop, in that order: starting the loop again on any of the
        // frames in between would add calls.
        Assert.Equal([RecordingAudioBackend.LoopAction, RecordingAudioBackend.StopAction], Calls(clip).Select(c => c.Action));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLoop_StopsWhenTheCharacterGoesAwayMidChannel(bool destroyed)
    {
        var racer = Racer();
        racer.Body(ToolTypes.LeafBlower).Tool!.Cast(null);
        Step(2);
        Assert.Single(_backend.LoopingVoices);

        // Neither branch completes the channelling, so the stop has to come from the character
        // being destroyed or switched off.
        if (destroyed)
            EngineObject.Destroy(racer.GameObject);
        else
            racer.GameObject.SetActive(false);
        Step();

        Assert.Empty(_backend.LoopingVoices);
    }

    [Fact]
    public void TheBotsSounds_AreQuieterThanThePlayers()
    {
        var player = Racer(player: true);
        var bot = Racer(player: false);

        player.Body(ToolTypes.Scythe).CastTool();
        bot.Body(ToolTypes.Scythe).CastTool();
        player.CrossFinishLine();
        bot.CrossFinishLine();

        // The player acts first in both pairs, so the first volume is the player's and the second
        // the bot's.
        Assert.Equal([1f, RaceSounds.BotVolume], Calls(RaceClips.SwishName).Select(c => c.Volume));
        Assert.Equal([1f, RaceSounds.BotVolume], Calls(RaceClips.FinishName).Select(c => c.Volume));
    }

    [Theory]
    [InlineData(true, RaceClips.WinName)]
    [InlineData(false, RaceClips.LoseName)]
    public void TheLevelsEnd_PlaysTheWinOrTheLoss_OnceWhenTheLevelCompletes(bool won, string clip)
    {
        var level = new GameObject("Level").AddComponent<LevelBehaviour>();
        Step();

        // The ending is the level's own (internal) step from the final segment's result to its completion.
        typeof(LevelBehaviour).GetMethod("Complete", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(level, [won, 0.1f]);
        // Ten frames give the ending 0.2 s to play out; a sound repeated on a later frame would
        // lengthen the list and fail the test.
        Step(10);

        // A win launches confetti before its jingle, so two clips are expected in that order; a
        // loss plays its own clip alone.
        Assert.Equal(won ? [RaceClips.ConfettiName, clip] : [clip], _backend.Played);
    }

    [Fact]
    public void ConfettiLaunched_Pops()
    {
        // Launch is given no world or racer: the sounds have to hear it through the current world.
        ConfettiBehaviour.Launch();
        Assert.Equal([RaceClips.ConfettiName], _backend.Played);
    }

    [Fact]
    public void ALeafPileLosingParts_Rustles_AtMostOnceInItsInterval()
    {
        var pile = LeafPile(parts: 3);
        _sounds.WatchLeaves(pile, playerLane: false);
        Step();

        // The hits fall at 0, 0.02 and 0.24 s, each at the centre of one part. The second comes
        // too soon after the first to be heard, and the third is late enough to rustle again.
        pile.OnHit(new Vector3(0, 0.2f, 0));
        Step();
        pile.OnHit(new Vector3(0, 0.2f, 1));
        Step();
        var early = Calls(RaceClips.LeavesName).Length;
        Step(10);
        pile.OnHit(new Vector3(0, 0.2f, 2));
        Step();

        Assert.Equal(1, early);
        // Two rustles for three hits, both at the bot's volume because the pile is watched with
        // playerLane false.
        Assert.Equal([RaceSounds.BotVolume, RaceSounds.BotVolume], Calls(RaceClips.LeavesName).Select(c => c.Volume));
        // With no parts left, each of the three hits did remove its part, so the missing rustle
        // was held back by the interval and not by a missed hit.
        Assert.Empty(pile.Obstacles);
    }

    [Fact]
    public void TheRaceStarting_GivesBothRacersOfTheLevelTheirSounds()
    {
        var level = new GameObject("Level").AddComponent<LevelBehaviour>();
        // Built directly and not through Racer, which would attach the sounds itself and prove
        // nothing about the race's start.
        var player = SoundRacer.Build(true, Vector3.Zero);
        var bot = SoundRacer.Build(false, Vector3.UnitX * 3);
        // Reflection puts the racers into the level in place of its own loading; both must be
        // there before the first tap, which is when they get their sounds.
        typeof(LevelBehaviour).GetProperty(nameof(LevelBehaviour.Player))!.SetValue(level, player);
        typeof(LevelBehaviour).GetProperty(nameof(LevelBehaviour.Bot))!.SetValue(level, bot);
        Step();

        // The race starts on the level's (internal) first-tap callback.
        typeof(LevelBehaviour).GetMethod("OnFirstTap", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(level, null);

        Assert.NotNull(player.GetComponent<CharacterSounds>());
        Assert.NotNull(bot.GetComponent<CharacterSounds>());
    }

    [Fact]
    public void Muted_TheRacePlaysNothing()
    {
        var racer = Racer();
        _audio.ToggleMute();

        racer.Body(ToolTypes.Scythe).CastTool();
        racer.Body(ToolTypes.LeafBlower).ToggleStagger(true);
        racer.CrossFinishLine();

        // The whole record is checked, not only the plays, so a loop or a stop would fail it too.
        Assert.Empty(_backend.Calls);
    }

    /// <summary>
    /// A pile of tagged parts under one root, a unit apart along z. The boxes are 0.3 wide, which
    /// leaves gaps of 0.7, so a hit at (0, 0.2, i) lies inside part i alone.
    /// </summary>
    private static LeafyObstacle LeafPile(int parts)
    {
        var root = new GameObject("LeafyObstacle");
        var pile = root.AddComponent<LeafyObstacle>();
        pile.ObstaclesParent = root.Transform;
        for (var i = 0; i < parts; i++)
        {
            var part = new GameObject("Part" + i) { Tag = LeafyObstacle.ObstacleTag };
            part.Transform.SetParent(root.Transform, worldPositionStays: false);
            part.Transform.Position = new Vector3(0, 0.2f, i);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        }

        return pile;
    }
}
