/*
 * Checks a character body's own behaviour: its stagger flag, the animator triggers it fires, its
 * casting, and the state it takes on when it is switched in. A racer owns one body per tool kind
 * and one shared state. A body that is switched away keeps its own stagger flag, and Init brings
 * it back into line with the racer's state. The last test follows that path through a stagger, two
 * switches and a recovery, with a water gun that changes parent along the way.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Level;

namespace YardDash.Game.Tests.Race.Characters;

public sealed class BodyTests : RaceWorld
{
    /// <summary>
    /// The first tool in the list decides which body is active at the start, so a test picks its
    /// body through that argument. The step lets one frame pass before anything is checked.
    /// </summary>
    private Racer RacerOnAPlainLane(ToolTypes first = ToolTypes.WaterTank)
    {
        var racer = Racer.Build(new Vector3(0, 0, 0.5f));
        racer.Init([first, ToolTypes.LeafBlower, ToolTypes.Scythe], [Lane.Plain(0, 20)]);
        Step();
        return racer;
    }

    [Fact]
    public void ToggleStagger_TheSameStateTwice_RaisesTheChangeOnce()
    {
        var body = RacerOnAPlainLane().CurrentBody!;
        var changes = new List<bool>();
        body.StaggerStatusChanged += changes.Add;

        body.ToggleStagger(true);
        // The repeated call must be swallowed: three calls produce two notifications, true and
        // then false.
        body.ToggleStagger(true);
        body.ToggleStagger(false);

        Assert.Equal([true, false], changes);
        Assert.False(body.Animator.GetBool("Injured"));
    }

    [Fact]
    public void Init_ActivatesTheBody_PlaysItsSwitchEffect_FiresItsIdleTrigger_AndMatchesTheState()
    {
        var racer = RacerOnAPlainLane(first: ToolTypes.LeafBlower);
        var scythe = racer.BodyCollection[ToolTypes.Scythe];
        Assert.False(scythe.GameObject.ActiveSelf);
        // The state is made by hand, so both animator flags checked below must come from the
        // argument to Init and not from the racer's own state.
        var state = new BodyState(movementEnabled: true, injured: true);

        scythe.Init(state);

        Assert.True(scythe.GameObject.ActiveSelf);
        Assert.True(scythe.BodySwitchParticle!.IsPlaying);
        Assert.True(scythe.Animator.IsTriggerSet("ScytheIdle"));
        Assert.True(scythe.Animator.GetBool("Walking"));
        Assert.True(scythe.Animator.GetBool("Injured"));
    }

    [Fact]
    public void CastTool_FiresTheCastTriggerOfItsKind_TellsTheListeners_AndCastsTheTool()
    {
        var body = RacerOnAPlainLane(first: ToolTypes.Scythe).CurrentBody!;
        var casts = 0;
        body.SpellCasted += () => casts++;

        body.CastTool();

        Assert.True(body.Animator.IsTriggerSet("Scythe"));
        Assert.Equal(1, casts);
        Assert.Contains("Scythe has been cast!", Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData("EndCasting", "CastingCompleted")]
    [InlineData("Dance", "Dance")]
    [InlineData("PlaySadAnim", "Rejected")]
    public void TheEndingOperations_FireTheirTriggers(string operation, string trigger)
    {
        var body = RacerOnAPlainLane().CurrentBody!;

        // The operations are called by name through reflection so that one test body covers the
        // three cases; a renamed method would surface here as a null reference, not as a compile
        // error.
        typeof(CharacterBodyBehaviour).GetMethod(operation)!.Invoke(body, null);

        Assert.True(body.Animator.IsTriggerSet(trigger));
    }

    [Fact]
    public void ABodySwitchedAwayStaggered_IsClearedWhenSwitchedBackUninjured_AndItsWaterGunReturnsToTheWalkingHold()
    {
        var racer = RacerOnAPlainLane(first: ToolTypes.WaterTank);
        var tankBody = racer.CurrentBody!;
        var walkingHold = Object("WalkingHold", tankBody.Transform.Position + new Vector3(0.3f, 1, 0.2f), tankBody.Transform).Transform;
        var injuredHold = Object("InjuredHold", tankBody.Transform.Position + new Vector3(-0.2f, 0.6f, 0), tankBody.Transform).Transform;
        var gun = Object("WaterGun", walkingHold.Position, walkingHold).Transform;
        // The small offset from the hold makes the last check meaningful: the gun must regain this
        // exact local position, not merely the right parent.
        gun.LocalPosition = new Vector3(0, 0, 0.1f);
        var handler = tankBody.GameObject.AddComponent<WaterGunHierarchyHandler>();
        handler.TargetObject = gun;
        handler.WalkingParent = walkingHold;
        handler.InjuredParent = injuredHold;
        handler.Body = tankBody;
        Step();
        var worldBefore = gun.Position;

        racer.StaggerNow();
        Assert.Same(injuredHold, gun.Parent);
        // Changing parent must not make the gun jump, so its world position is the same before and
        // after the stagger.
        Assert.Equal(worldBefore, gun.Position);
        racer.Switch(ToolTypes.LeafBlower);
        // The tank body is inactive from here on, so it misses the recovery and stays staggered
        // while the racer's state heals.
        Assert.True(tankBody.IsStaggered);
        // Sixty frames are 1.2 seconds, longer than the one-second recovery.
        Step(60);
        Assert.False(racer.State.Injured);

        racer.Switch(ToolTypes.WaterTank);

        Assert.False(tankBody.IsStaggered);
        Assert.False(tankBody.Animator.GetBool("Injured"));
        Assert.Same(walkingHold, gun.Parent);
        Assert.Equal(new Vector3(0, 0, 0.1f), gun.LocalPosition);
    }
}
