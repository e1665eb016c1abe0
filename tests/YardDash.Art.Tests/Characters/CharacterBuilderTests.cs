/*
 * Checks what CharacterBuilder puts into the scene: the named points of each tool's body, how the
 * water gun is attached, which body is active, which baked meshes are shared and how many
 * renderers a body needs. Each test builds its figure in an ArtWorld of its own, finds parts by
 * name and often compares object identity, because the body record must refer to the very nodes in
 * the tree. Only the effects test steps the host; the others read the figure as Build left it.
 */
using YardDash.Art.Characters;
using YardDash.Art.Tests.Support;

namespace YardDash.Art.Tests.Characters;

public sealed class CharacterBuilderTests
{
    [Theory]
    [InlineData(ArtTool.LeafBlower, new[] { CharacterParts.Nozzle })]
    [InlineData(ArtTool.WaterTank, new[] { CharacterParts.Nozzle, CharacterParts.WaterGun, CharacterParts.GunHoldWalking, CharacterParts.GunHoldInjured })]
    [InlineData(ArtTool.Scythe, new[] { CharacterParts.Blade })]
    public void EachBody_HasTheNamedPointsItsToolNeeds_AndTheRecordPointsAtThem(ArtTool tool, string[] names)
    {
        using var art = new ArtWorld();
        var figure = new CharacterBuilder(art.Kit).Build(art.Root, CharacterLook.Player, tool);
        var body = figure.Body(tool);

        foreach (var name in names)
            Assert.True(ArtWorld.FindDeep(body.Root, name) is not null, $"the {tool} body has no '{name}'");
        // These three checks run for every tool. Where a body lacks a part, the lookup gives null
        // and the record must be null too, so a stale or misdirected reference also fails.
        Assert.Same(ArtWorld.FindDeep(body.Root, CharacterParts.Nozzle), body.Nozzle);
        Assert.Same(ArtWorld.FindDeep(body.Root, CharacterParts.Blade), body.Blade);
        Assert.Same(ArtWorld.FindDeep(body.Root, CharacterParts.WaterGun), body.WaterGun);
    }

    [Fact]
    public void WaterGun_StartsOnItsWalkingHold_AndTheInjuredHoldIsElsewhere()
    {
        using var art = new ArtWorld();
        var body = new CharacterBuilder(art.Kit).Build(art.Root, CharacterLook.Bot, ArtTool.WaterTank).Body(ArtTool.WaterTank);

        Assert.Same(body.GunHoldWalking, body.WaterGun!.Parent);
        Assert.True(System.Numerics.Vector3.Distance(body.GunHoldWalking!.Position, body.GunHoldInjured!.Position) > 0.2f, "the two holds must be visibly apart");
        // The nozzle is a child of the gun, so it follows when the gun is moved from one hold to
        // the other.
        Assert.Same(body.WaterGun, body.Nozzle!.Parent);
    }

    [Fact]
    public void Racer_HasOneActiveBody_AnEmotePointAboveTheCap_AndAShadow()
    {
        using var art = new ArtWorld();
        var figure = new CharacterBuilder(art.Kit).Build(art.Root, CharacterLook.Player, ArtTool.Scythe);

        // Compares the whole list of active bodies, so a second active body fails just as the
        // wrong one does.
        Assert.Equal([ArtTool.Scythe], figure.Bodies.Where(b => b.Value.Root.GameObject.ActiveSelf).Select(b => b.Key));
        Assert.Same(figure.EmotePoint, figure.Root.Find(CharacterParts.EmotePoint));
        // The cap top is the head's world height plus the builder's constant, so the check follows
        // the figure if its proportions change.
        var capTop = figure.Body(ArtTool.Scythe).Head.Position.Y + CharacterBuilder.CapTop;
        Assert.True(figure.EmotePoint.Position.Y > capTop, $"emote point at {figure.EmotePoint.Position.Y} should be above the cap top at {capTop}");
        Assert.True(figure.Shadow.Enabled);
    }

    [Fact]
    public void RacersOfTwoLanes_ShareTheirBakedParts_ButWearTheirOwnColours()
    {
        using var art = new ArtWorld();
        var builder = new CharacterBuilder(art.Kit);
        // No tool is named here, yet the figure must offer the body of each tool looked up below.
        var player = builder.Build(art.Root, CharacterLook.Player);
        var bot = builder.Build(art.Root, CharacterLook.Bot);
        Engine.Rendering.Mesh Part(CharacterBody body, string name) => ArtWorld.FindDeep(body.Root, name)!.GameObject.GetComponent<Engine.Rendering.MeshRenderer>()!.Mesh!;

        // Arms are shared across both looks and tools. Heads are shared across tools but not
        // across looks, because the cap colour is stored in the mesh's own colours.
        Assert.Same(Part(player.Body(ArtTool.LeafBlower), "ArmMesh"), Part(bot.Body(ArtTool.Scythe), "ArmMesh"));
        Assert.Same(Part(player.Body(ArtTool.LeafBlower), "HeadMesh"), Part(player.Body(ArtTool.WaterTank), "HeadMesh"));
        var playerHead = Part(player.Body(ArtTool.LeafBlower), "HeadMesh");
        var botHead = Part(bot.Body(ArtTool.LeafBlower), "HeadMesh");
        Assert.NotSame(playerHead, botHead);
        Assert.Contains(ArtPalette.PlayerBlue, playerHead.Colors);
        Assert.DoesNotContain(ArtPalette.BotRed, playerHead.Colors);
        Assert.Contains(ArtPalette.BotRed, botHead.Colors);
    }

    [Theory]
    [InlineData(ArtTool.LeafBlower)]
    [InlineData(ArtTool.Scythe)]
    [InlineData(ArtTool.WaterTank)]
    public void ABody_DrawsInAHandfulOfCalls(ArtTool tool)
    {
        using var art = new ArtWorld();
        var body = new CharacterBuilder(art.Kit).Build(art.Root, CharacterLook.Bot, tool).Body(tool);

        // Torso, head, two arms, two legs and the tool's one or two parts: each moving part is one baked mesh.
        var renderers = body.Root.GameObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>();
        // Six body parts plus one or two for the tool make seven or eight; nine leaves room for
        // one more. A part left as several unbaked pieces would soon exceed that.
        Assert.InRange(renderers.Count, 7, 9);
    }

    [Theory]
    [InlineData(ArtTool.LeafBlower, true)]
    [InlineData(ArtTool.WaterTank, true)]
    [InlineData(ArtTool.Scythe, false)]
    public void ChannelledTools_CarryTheirStreamOnTheNozzle_AndEveryBodyItsSwitchPuff_AllIdleUntilPlayed(ArtTool tool, bool channelled)
    {
        using var art = new ArtWorld();
        var body = new CharacterBuilder(art.Kit).Build(art.Root, CharacterLook.Player, tool).Body(tool);
        // Gives an effect that wrongly starts by itself thirty frames to show, before the checks
        // for idleness.
        art.Host.Step(30);

        Assert.False(body.SwitchPuff.IsPlaying);
        Assert.Equal(channelled, body.Stream is not null);
        Assert.Equal(channelled, body.Impact is not null);
        if (body.Stream is { } stream)
        {
            Assert.Same(body.Nozzle, stream.Transform.Parent);
            // Neither count can be negative, so a sum of zero means that both effects are empty.
            Assert.Equal(0, stream.AliveCount + body.Impact!.AliveCount);
        }
    }
}
