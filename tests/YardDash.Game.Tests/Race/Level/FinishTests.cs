/*
 * Runs racers across a finish line and checks who is recorded as winner and loser, and which
 * events are raised in what order. The constructor builds the final segment and routes its events
 * into one log, `_events`; each test then builds its racers, calls Start to raise the tap that
 * sets them moving, and steps the world until a condition holds or the step limit runs out. The
 * starting z values decide who crosses first, so they are the scenario of a test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Level;

namespace YardDash.Game.Tests.Race.Level;

/// <summary>Racers on lanes at x = 0, 3 and 4.5 towards a finish line at z = 6 across all; the winner's spot lies beyond it, off the lanes.</summary>
public sealed class FinishTests : RaceWorld
{
    private readonly FinalLevelSegmentBehaviour _final;
    private readonly List<string> _events = [];

    public FinishTests()
    {
        Ground();
        _final = new Template("FinalSegment", root =>
        {
            root.Tag = LevelSegmentBehaviour.SegmentTag;
            root.Transform.Position = new Vector3(1.5f, 0, 8);
            // Positions are world coordinates even under a parent: the line stands at z = 6
            // although the root is at z = 8. Centred on x = 1.5 and 8 wide, it spans x from −2.5
            // to 5.5, which covers the outermost lane (3.5 to 5.5).
            var line = Box("FinishLine", new Vector3(1.5f, 1, 6), new Vector3(8, 2, 0.2f), root.Transform, tag: CharacterBehaviour.FinishTag, trigger: true);
            _ = line;
            var segment = root.AddComponent<FinalLevelSegmentBehaviour>();
            segment.WinnerTransform = Object("WinnerSpot", new Vector3(-1f, 0.3f, 9), root.Transform).Transform;
        }).Instantiate<FinalLevelSegmentBehaviour>();
        FinalLevelSegmentBehaviour.Result += OnResult;
        FinalLevelSegmentBehaviour.PlayerPassedFinishLine += OnPassed;
        _final.Completed += OnFinalCompleted;
    }

    private void OnResult(bool success, float multiplier) => _events.Add($"Result({success}, {multiplier})");

    private void OnPassed() => _events.Add("PlayerPassedFinishLine");

    private void OnFinalCompleted() => _events.Add("Completed");

    private Racer Racer(bool player, float x, float z)
    {
        // Build needs the `Race.` prefix because this method's own name hides the Racer type in an
        // expression. The lane runs from z = 0 to 20, so ground and segment continue well past the
        // line.
        var racer = Race.Racer.Build(new Vector3(x, 0, z), player, player ? "Player" : "Bot");
        racer.Init([ToolTypes.LeafBlower], [Lane.Plain(0, 20, x)]);
        return racer;
    }

    /// <summary>
    /// Call it once the racers exist: one built afterwards needs another tap. The level has no
    /// lanes or prefabs and serves only to raise that tap.
    /// </summary>
    private void Start()
    {
        Step();
        Object("Level", Vector3.Zero).AddComponent<LevelBehaviour>().OnFirstTap();
    }

    [Fact]
    public void ThePlayerFirst_IsAnnouncedAtOnce_AndWinsOnlyAtTheSpot_TheBotLoses()
    {
        var player = Racer(player: true, 0, 3);
        var bot = Racer(player: false, 3, 2.5f);
        Start();

        Assert.True(Host.StepUntil(() => _events.Count > 0, 300, Frame));
        Assert.Equal(["PlayerPassedFinishLine"], _events);
        Assert.Contains("Player has won!", Lines(LogLevel.Info));
        Assert.Same(player, _final.Winner);

        // Passing the line and winning are separate moments: the result waits until the player has
        // walked on to the winner's spot, hence a second, longer wait.
        Assert.True(Host.StepUntil(() => _events.Count > 1, 600, Frame), $"the player stopped at {player.Transform.Position}");
        Assert.Equal(["PlayerPassedFinishLine", "Result(True, 1)", "Completed"], _events);
        Assert.True(player.CurrentBody!.Animator.IsTriggerSet("Dance"));
        Assert.True(_final.HasCompleted);
        // The bot crossed meanwhile and lost; nothing more was raised.
        Assert.Same(bot, _final.Loser);
        Assert.True(bot.CurrentBody!.Animator.IsTriggerSet("Rejected"));
    }

    [Fact]
    public void TheBotFirst_WalksToTheSpotAndDances_NothingEndsUntilThePlayerCrosses_WhoLoses()
    {
        var bot = Racer(player: false, 3, 3);
        var player = Racer(player: true, 0, 0.5f);
        Start();

        // The bot starts 2.5 units ahead, so it is recorded as winner while the player is still
        // running. The empty log below shows that a bot's crossing raises none of the three
        // events.
        Assert.True(Host.StepUntil(() => _final.Winner is not null, 300, Frame));
        Assert.Same(bot, _final.Winner);
        Assert.Contains("Bot has won!", Lines(LogLevel.Info));
        Assert.Empty(_events);

        Assert.True(Host.StepUntil(() => _events.Count > 0, 600, Frame));
        Assert.Equal(["PlayerPassedFinishLine", "Result(False, 1)", "Completed"], _events);
        Assert.Same(player, _final.Loser);
        Assert.False(player.State.MovementEnabled);
        Assert.True(player.CurrentBody!.Animator.IsTriggerSet("Rejected"));
        // The dance has its own wait because the result depends on the player's crossing, not on
        // the bot having reached the spot.
        Assert.True(Host.StepUntil(() => bot.CurrentBody!.Animator.IsTriggerSet("Dance"), 600, Frame));
    }

    [Fact]
    public void AThirdFinish_OrOneAfterTheResult_ChangesNothing()
    {
        var player = Racer(player: true, 0, 3);
        var bot = Racer(player: false, 3, 2.6f);
        var third = Racer(player: false, 4.5f, 2.3f);
        Start();

        Assert.True(Host.StepUntil(() => third.HasReachedFinishLine, 600, Frame));
        Assert.Equal(["PlayerPassedFinishLine"], _events);
        Assert.True(Host.StepUntil(() => _final.HasCompleted, 600, Frame));
        var late = Racer(player: true, 4.5f, 4f);
        // The late racer missed the first tap, so a second level raises another; the tap events
        // are static, so it does not matter which level raises them.
        Object("Level", Vector3.Zero).AddComponent<LevelBehaviour>().OnFirstTap();
        Assert.True(Host.StepUntil(() => late.HasReachedFinishLine, 600, Frame));
        // Leaves time for a wrongly handled finish to show up before the final state is compared.
        Step(100);

        Assert.Same(player, _final.Winner);
        Assert.Same(bot, _final.Loser);
        Assert.True(third.State.MovementEnabled);
        Assert.False(third.CurrentBody!.Animator.IsTriggerSet("Rejected"));
        Assert.True(late.State.MovementEnabled);
        Assert.Equal(["PlayerPassedFinishLine", "Result(True, 1)", "Completed"], _events);
    }

    [Fact]
    public void ABotCrossingAfterThePlayersWin_IsNotHandled_AndWalksOn()
    {
        Racer(player: true, 0, 3);
        var bot = Racer(player: false, 3, 0.5f);
        Start();
        Assert.True(Host.StepUntil(() => _final.HasCompleted, 600, Frame));
        // Guards the scenario: the bot, 2.5 units behind, must still be short of the line when the
        // result falls, or the rest would test an ordinary loss.
        Assert.False(bot.HasReachedFinishLine);

        Assert.True(Host.StepUntil(() => bot.HasReachedFinishLine, 600, Frame));
        Step(10);

        Assert.Null(_final.Loser);
        Assert.True(bot.State.MovementEnabled);
        Assert.False(bot.CurrentBody!.Animator.IsTriggerSet("Rejected"));
    }

    public override void Dispose()
    {
        // These two events are static and outlive the test's world; handlers left on them would
        // keep this instance alive and go on logging during later tests. Completed belongs to the
        // `_final` instance, so it needs no such removal.
        FinalLevelSegmentBehaviour.Result -= OnResult;
        FinalLevelSegmentBehaviour.PlayerPassedFinishLine -= OnPassed;
        base.Dispose();
    }
}
