using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Rendering;
using YardDash.Art.Meshes;

namespace YardDash.Art.Yard;

/// <summary>
/// Dresses the yard around the two lanes from a level's seed: picket fences, trees with round canopies, bushes,
/// flower beds, toys and stones, all outside the clear band the camera flies over. Everything is baked into one
/// vertex-coloured mesh per stretch of <see cref="ChunkLength"/> metres, so the whole yard is a handful of draws
/// and stretches out of view are culled.
/// </summary>
public sealed class YardDecorator(ArtKit kit)
{
    public const float ChunkLength = 24f;

    private const float FenceX = 11f;
    private static readonly Color[] FlowerColours = [ArtPalette.FlowerYellow, ArtPalette.FlowerPink, ArtPalette.FlowerWhite, ArtPalette.FlowerViolet, ArtPalette.ToyRed];
    private static readonly Color[] ToyColours = [ArtPalette.ToyRed, ArtPalette.ToyYellow, ArtPalette.ToyBlue, ArtPalette.ToyGreen];

    private readonly ArtKit _kit = kit;

    // The last yard's meshes: a level played again (after a loss, or the next race on the same file) gets the
    // same seed and length, so it shares them instead of baking them again. Nothing edits a decoration mesh.
    // Held weakly: between levels nothing else holds them, and a yard nobody plays again (the next level is another
    // file) is a megabyte the collector may take back; a replay comes within frames and mostly finds them (else it
    // bakes again, a few milliseconds).
    private (float Length, int Seed, WeakReference<Mesh[]> Chunks)? _last;

    /// <summary>Builds the decorations of a yard whose lanes are <paramref name="length"/> long, the same for the same seed.</summary>
    public Transform Build(Transform parent, float length, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        var root = ArtKit.Node(parent, "Decorations", Vector3.Zero);
        if (_last is not { } last || last.Length != length || last.Seed != seed || !last.Chunks.TryGetTarget(out var chunks))
        {
            chunks = Bake(length, seed);
            _last = (length, seed, new WeakReference<Mesh[]>(chunks));
        }

        for (var chunk = 0; chunk < chunks.Length; chunk++)
            ArtKit.Prop(root, $"Decor{chunk}", chunks[chunk], _kit.VertexColored, Vector3.Zero, Vector3.One);
        return root;
    }

    private Mesh[] Bake(float length, int seed)
    {
        var random = new EngineRandom(seed);
        var start = -LaneLayout.RunUp - 12f;
        var end = length + LaneLayout.RunOut + 24f;
        var chunks = new List<Mesh>();
        for (var z0 = start; z0 < end; z0 += ChunkLength)
        {
            var z1 = MathF.Min(end, z0 + ChunkLength);
            var merger = new MeshMerger();
            for (var side = -1; side <= 1; side += 2)
                DressSide(merger, random, side, z0, z1, length);
            chunks.Add(merger.Build($"Decor{chunks.Count}"));
        }

        return [.. chunks];
    }

    private void DressSide(MeshMerger merger, EngineRandom random, float side, float z0, float z1, float finishZ)
    {
        Fence(merger, side, z0, z1);
        for (var z = z0 + random.Range(0f, 3f); z < z1; z += random.Range(5f, 8f))
        {
            var x = side * random.Range(6.5f, 9.5f);
            if (!AtTheFinish(z, finishZ, 1.8f))
                Tree(merger, random, new Vector3(x, 0f, z));
        }

        for (var z = z0 + random.Range(1f, 4f); z < z1; z += random.Range(4f, 7f))
        {
            // The widest clutter reaches a metre from its centre, so it starts that far outside the clear band.
            var x = side * random.Range(LaneLayout.ClearHalfWidth + 1f, 6.6f);
            if (AtTheFinish(z, finishZ, 1f))
                continue;
            switch (random.Range(0, 5))
            {
                case 0:
                case 1:
                    FlowerBed(merger, random, new Vector3(x, 0f, z));
                    break;
                case 2:
                    Bush(merger, random, new Vector3(x, 0f, z));
                    break;
                case 3:
                    Toy(merger, random, new Vector3(x, 0f, z));
                    break;
                default:
                    Stones(merger, random, new Vector3(x, 0f, z));
                    break;
            }
        }
    }

    /// <summary>Whether something reaching <paramref name="reach"/> from z would stand among the podium and spotlights.</summary>
    private static bool AtTheFinish(float z, float finishZ, float reach) =>
        z + reach > finishZ - FinishArt.ClearBefore && z - reach < finishZ + FinishArt.ClearAfter;

    private void Fence(MeshMerger merger, float side, float z0, float z1)
    {
        var m = _kit.Meshes;
        const float spacing = 1.25f;
        for (var z = MathF.Ceiling(z0 / spacing) * spacing; z < z1; z += spacing)
        {
            // A picket is too thin for a bevel to show: a plain box looks the same at a tenth of the corners.
            merger.Add(m.Box, new Vector3(side * FenceX, 0.45f, z), Quaternion.Identity, new Vector3(0.14f, 0.9f, 0.1f), ArtPalette.Fence);
            merger.Add(m.Cone, new Vector3(side * FenceX, 0.95f, z), Quaternion.Identity, new Vector3(0.14f, 0.12f, 0.1f), ArtPalette.Fence);
        }

        foreach (var y in new[] { 0.3f, 0.68f })
            merger.Add(m.Box, new Vector3(side * (FenceX + 0.07f), y, (z0 + z1) * 0.5f), Quaternion.Identity, new Vector3(0.05f, 0.1f, z1 - z0), ArtPalette.Fence);
    }

    private void Tree(MeshMerger merger, EngineRandom random, Vector3 at)
    {
        var m = _kit.Meshes;
        var size = random.Range(0.85f, 1.3f);
        merger.Add(m.Disc, at + new Vector3(0f, 0.001f, 0f), Quaternion.Identity, new Vector3(2.6f * size), ArtPalette.GrassDark * 0.85f);
        merger.Add(m.LowCylinder, at + new Vector3(0f, 0.8f * size, 0f), Quaternion.Identity, new Vector3(0.34f * size, 1.6f * size, 0.34f * size), ArtPalette.Trunk);
        merger.Add(m.MidSphere, at + new Vector3(0f, 2.2f * size, 0f), Quaternion.Identity, new Vector3(2.3f * size, 2f * size, 2.3f * size), ArtPalette.Canopy);
        merger.Add(m.MidSphere, at + new Vector3(0.45f * size, 2.9f * size, -0.3f * size), Quaternion.Identity, new Vector3(1.5f * size), ArtPalette.CanopyLight);
        merger.Add(m.MidSphere, at + new Vector3(-0.6f * size, 2.5f * size, 0.4f * size), Quaternion.Identity, new Vector3(1.3f * size), ArtPalette.CanopyLight);
    }

    private void Bush(MeshMerger merger, EngineRandom random, Vector3 at)
    {
        var m = _kit.Meshes;
        var count = random.Range(2, 4);
        for (var i = 0; i < count; i++)
        {
            var offset = new Vector3(random.Range(-0.5f, 0.5f), 0f, random.Range(-0.5f, 0.5f));
            var size = random.Range(0.6f, 0.9f);
            merger.Add(m.MidSphere, at + offset + new Vector3(0f, size * 0.35f, 0f), Quaternion.Identity, new Vector3(size, size * 0.8f, size), i % 2 == 0 ? ArtPalette.Canopy : ArtPalette.CanopyLight);
        }
    }

    private void FlowerBed(MeshMerger merger, EngineRandom random, Vector3 at)
    {
        var m = _kit.Meshes;
        merger.Add(m.RoundedBox, at + new Vector3(0f, 0.06f, 0f), Quaternion.Identity, new Vector3(0.9f, 0.14f, 1.8f), ArtPalette.Soil);
        var colour = FlowerColours[random.Range(0, FlowerColours.Length)];
        for (var i = 0; i < 9; i++)
        {
            var p = at + new Vector3(random.Range(-0.32f, 0.32f), 0f, -0.75f + i * 0.19f);
            var height = random.Range(0.22f, 0.36f);
            merger.Add(m.ThinCylinder, p + new Vector3(0f, height * 0.5f + 0.1f, 0f), Quaternion.Identity, new Vector3(0.03f, height, 0.03f), ArtPalette.TallGrassDark);
            merger.Add(m.TinySphere, p + new Vector3(0f, height + 0.12f, 0f), Quaternion.Identity, new Vector3(0.16f, 0.1f, 0.16f), i % 3 == 0 ? ArtPalette.FlowerYellow : colour);
        }
    }

    private void Toy(MeshMerger merger, EngineRandom random, Vector3 at)
    {
        var m = _kit.Meshes;
        var colour = ToyColours[random.Range(0, ToyColours.Length)];
        switch (random.Range(0, 3))
        {
            case 0:
                merger.Add(m.MidSphere, at + new Vector3(0f, 0.22f, 0f), Quaternion.Identity, new Vector3(0.44f), colour);
                merger.Add(m.Ring, at + new Vector3(0f, 0.22f, 0f), Placement.Euler(0f, 0f, MathF.PI / 2f), new Vector3(0.45f, 0.9f, 0.45f), ArtPalette.FlowerWhite);
                break;
            case 1:
                merger.Add(m.Cylinder, at + new Vector3(0f, 0.18f, 0f), Quaternion.Identity, new Vector3(0.34f, 0.36f, 0.34f), colour);
                merger.Add(m.Ring, at + new Vector3(0f, 0.38f, 0f), Placement.Euler(MathF.PI / 2f), new Vector3(0.3f, 0.5f, 0.3f), ArtPalette.Ink);
                merger.Add(m.RoundedBox, at + new Vector3(0.4f, 0.05f, 0.2f), Placement.Euler(0f, 0.6f), new Vector3(0.1f, 0.06f, 0.4f), ToyColours[(random.Range(0, 3) + 1) % 4]);
                break;
            default:
                for (var i = 0; i < 3; i++)
                {
                    var block = ToyColours[(i + random.Range(0, 4)) % 4];
                    merger.Add(m.RoundedBox, at + new Vector3(i == 2 ? 0.12f : i * 0.28f - 0.14f, i == 2 ? 0.39f : 0.13f, 0f), Placement.Euler(0f, random.Range(-0.4f, 0.4f)), new Vector3(0.26f), block);
                }

                break;
        }
    }

    private void Stones(MeshMerger merger, EngineRandom random, Vector3 at)
    {
        var m = _kit.Meshes;
        for (var i = 0; i < 3; i++)
        {
            var size = random.Range(0.2f, 0.42f);
            merger.Add(m.LowSphere, at + new Vector3(random.Range(-0.4f, 0.4f), size * 0.2f, random.Range(-0.4f, 0.4f)), Placement.Euler(0f, random.Range(0f, 3f)), new Vector3(size, size * 0.6f, size * 0.8f), ArtPalette.Stone);
        }
    }
}
