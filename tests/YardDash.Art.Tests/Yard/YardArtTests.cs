/*
 * Tests the fixed parts of a level: decorations, track, finish and sky. The decoration tests pin
 * down that a seed repeats its yard, that a decorator reuses meshes only for a repeat of the yard
 * it built last, and that it does not keep dead ones alive. The others compare real vertices with
 * the LaneLayout and FinishArt limits, so geometry is measured and not just object positions.
 */
using Engine.Rendering;
using YardDash.Art.Tests.Support;
using YardDash.Art.Yard;

namespace YardDash.Art.Tests.Yard;

public sealed class YardArtTests
{
    /// <summary>
    /// Makes a new decorator per call, so equal results come from baking twice and not from shared
    /// meshes.
    /// </summary>
    private static List<MeshRenderer> Decorations(ArtWorld art, float length, int seed) =>
        new YardDecorator(art.Kit).Build(art.Root, length, seed).GameObject.GetComponentsInChildren<MeshRenderer>();

    [Fact]
    public void SameSeed_DressesTheYardTheSame_AndAnotherSeedDifferently()
    {
        using var art = new ArtWorld();
        var first = Decorations(art, 40f, 11);
        var again = Decorations(art, 40f, 11);
        var other = Decorations(art, 40f, 12);

        Assert.Equal(first.Count, again.Count);
        // Compared index by index, so the order of the renderers has to repeat as well as their
        // shapes.
        for (var i = 0; i < first.Count; i++)
            Assert.Equal(first[i].Mesh!.Vertices, again[i].Mesh!.Vertices);
        // One differing mesh is enough; stretches of the yard may still happen to match.
        Assert.Contains(Enumerable.Range(0, first.Count), i => !first[i].Mesh!.VertexSpan.SequenceEqual(other[i].Mesh!.VertexSpan));
    }

    [Fact]
    public void TheSameYardBuiltAgain_SharesItsMeshes_AndAnotherYardBakesItsOwn()
    {
        using var art = new ArtWorld();
        var decorator = new YardDecorator(art.Kit);
        // Unlike Decorations, this goes through one decorator, so its reuse of meshes can be
        // observed.
        List<MeshRenderer> Build(float length, int seed) =>
            decorator.Build(art.Root, length, seed).GameObject.GetComponentsInChildren<MeshRenderer>();

        var first = Build(40f, 11);
        var again = Build(40f, 11);
        var longer = Build(64f, 11);
        var fresh = Decorations(art, 64f, 11);
        // Asks for the first yard again after the longer one has taken its place in the decorator.
        var back = Build(40f, 11);

        // Compares by reference and in order: the same mesh objects, not equal copies.
        Assert.Equal(first.Select(r => r.Mesh), again.Select(r => r.Mesh), ReferenceEqualityComparer.Instance);
        Assert.Equal(fresh.Count, longer.Count);
        for (var i = 0; i < fresh.Count; i++)
        {
            Assert.Equal(fresh[i].Mesh!.Vertices, longer[i].Mesh!.Vertices);
            // Numbering starts at zero for a new yard, even from a decorator that has built one
            // before.
            Assert.Equal($"Decor{i}", longer[i].Mesh!.Name);
        }

        // The first yard's meshes are still alive here, yet none comes back: only the latest yard
        // is remembered.
        Assert.DoesNotContain(back, r => first.Any(f => ReferenceEquals(f.Mesh, r.Mesh)));
        Assert.Equal(first.Count, back.Count);
    }

    [Fact]
    public void AYardNoLevelUsesAnyMore_IsLeftToTheCollector()
    {
        using var art = new ArtWorld();
        var decorator = new YardDecorator(art.Kit);
        var mesh = BuildAndDestroy(art, decorator);
        // The second collection picks up what was freed only once finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(mesh.TryGetTarget(out _), "the decorator still holds the meshes of a destroyed yard");
        // Building the same yard after its meshes were collected must still work, so a dead entry
        // has to lead to a new bake.
        Assert.NotEmpty(decorator.Build(art.Root, 40f, 11).GameObject.GetComponentsInChildren<MeshRenderer>());
    }

    // Not inlined, so no local of the caller's frame keeps the yard reachable.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<Mesh> BuildAndDestroy(ArtWorld art, YardDecorator decorator)
    {
        var root = decorator.Build(art.Root, 40f, 11);
        var mesh = new WeakReference<Mesh>(root.GetComponentInChildren<MeshRenderer>()!.Mesh!);
        Engine.Core.EngineObject.Destroy(root.GameObject);
        // Gives the world a step to finish the destruction before the caller collects.
        art.Host.Step();
        return mesh;
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(120f)]
    public void Decorations_KeepOutOfTheBandTheCameraFliesOver_AndDrawInAFewMergedMeshes(float length)
    {
        using var art = new ArtWorld();
        var renderers = Decorations(art, length, 3);

        // Checks vertices, so a wide decoration that leans into the band fails even if its centre
        // is outside.
        Assert.All(renderers, r => Assert.All(r.Mesh!.Vertices, v => Assert.True(MathF.Abs(v.X) >= LaneLayout.ClearHalfWidth,
            $"a decoration vertex at x = {v.X} lies in the clear band")));
        Assert.All(renderers, r => Assert.True(r.Mesh!.VertexCount < 65536));
        // Rounded up, because a last, partly filled stretch still gets a mesh of its own.
        var stretches = (int)MathF.Ceiling((length + LaneLayout.RunUp + LaneLayout.RunOut + 36f) / YardDecorator.ChunkLength);
        Assert.Equal(stretches, renderers.Count);
        Assert.Single(renderers.Select(r => r.Material).Distinct());
    }

    [Fact]
    public void Decorations_LeaveTheFinishToThePodiumAndSpotlights()
    {
        using var art = new ArtWorld();
        const float length = 48f;
        var renderers = Decorations(art, length, 5);

        // Only the fence lines run past the finish.
        var inTheWay = renderers.SelectMany(r => r.Mesh!.Vertices)
            .Where(v => v.Z > length - FinishArt.ClearBefore && v.Z < length + FinishArt.ClearAfter && MathF.Abs(v.X) < 10.5f)
            .ToList();
        // The message is built even when the test passes, so FirstOrDefault is needed: First would
        // throw on the empty list.
        Assert.True(inTheWay.Count == 0, $"{inTheWay.Count} decoration vertices stand at the finish, e.g. {inTheWay.FirstOrDefault()}");
    }

    [Fact]
    public void Track_IsTwoRenderers_WithTheSandTopAtTheGroundTheObstaclesStandOn()
    {
        using var art = new ArtWorld();
        var track = LaneArt.Build(art.Kit, art.Root, 60f);
        var renderers = track.GameObject.GetComponentsInChildren<MeshRenderer>();
        // Single also fails if two renderers carry this name.
        var lanes = renderers.Single(r => r.Name == "Lanes").Mesh!;
        // Leaves out the strip around the middle, so a raised divider is not taken for the top of
        // the sand.
        var sandTop = lanes.Vertices.Where(v => MathF.Abs(v.X) > LaneLayout.DividerWidth).Max(v => v.Y);

        Assert.Equal(2, renderers.Count);
        Assert.InRange(sandTop, 0f, 0.02f);
        Assert.True(lanes.Bounds.Max.Z >= 60f + LaneLayout.RunOut - 0.01f, "the sand runs on past the finish");
        Assert.Contains(lanes.Colors, c => c == ArtPalette.Sand);
    }

    [Fact]
    public void Finish_PutsTheWinnerSpotOnTheTopStep_BesideTheLanes()
    {
        using var art = new ArtWorld();
        var finish = FinishArt.Build(art.Kit, art.Root, 50f);

        Assert.Equal(FinishArt.PodiumTop, finish.WinnerSpot.Position.Y, 3);
        // Below -0.99 allows a turn of about eight degrees from straight back.
        Assert.True(finish.WinnerSpot.Forward.Z < -0.99f, "the winner faces back down the lanes, toward the camera");
        Assert.True(finish.WinnerSpot.Position.X > LaneLayout.OuterEdge, "the podium stands beside the lanes");
        // In the angle check below, adding 360 before the remainder makes -40 and 320 both read as
        // 320.
        Assert.Equal(2, finish.SpotlightPivots.Count);
        // Resting at −40° about X (the lamp shines along the pivot's back, so that is down), as the swing starts (angles read back in [0, 360)).
        Assert.All(finish.SpotlightPivots, pivot => Assert.Equal(320f, (pivot.LocalEulerAngles.X + 360f) % 360f, 1));
    }

    [Fact]
    public void Sky_TakesTheLevelsTwoColours()
    {
        using var art = new ArtWorld();
        // Two different colours, so swapping top and horizon would fail.
        var top = Engine.Mathematics.Color.FromHex("#204080");
        var horizon = Engine.Mathematics.Color.FromHex("#FFD0A0");
        var sky = SkyArt.Sky(art.Root, top, horizon);

        Assert.Equal(top, sky.TopColor);
        Assert.Equal(horizon, sky.HorizonColor);
        // Building the sky must also register it with the world it was built in.
        Assert.Same(sky, RenderRegistry.For(art.Host.World).Sky);
    }
}
