using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Rendering;

namespace YardDash.Art.Obstacles;

/// <summary>
/// A patch of tall grass across the lane, made of chunks in rows, each chunk a tuft of blades in greens from dark
/// to light. Blades share three meshes and a few materials; each is its own object so a cut chunk can burst apart.
/// </summary>
public static class GrassPatchArt
{
    public const int ChunksAcross = 3;

    public const int BladesPerChunk = 9;

    public static readonly Vector3 ChunkSize = new(0.66f, 0.8f, 0.55f);

    private const int Shades = 4;

    public static int Rows(ObstacleScale scale) => (int)scale + 2;

    public static GrassPatch Build(ArtKit kit, Transform parent, ObstacleScale scale, int seed)
    {
        var random = new EngineRandom(seed);
        var root = ArtKit.Node(parent, "GrassPatch", Vector3.Zero);
        var materials = new Material[Shades];
        for (var i = 0; i < Shades; i++)
            materials[i] = kit.Material(Color.Lerp(ArtPalette.TallGrassDark, ArtPalette.TallGrassLight, i / (Shades - 1f)), doubleSided: true);
        var rows = Rows(scale);
        var chunks = new List<GrassChunkParts>(rows * ChunksAcross);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < ChunksAcross; column++)
            {
                var centre = new Vector3((column - (ChunksAcross - 1) * 0.5f) * ChunkSize.X, 0f, (row - (rows - 1) * 0.5f) * ChunkSize.Z);
                var chunk = ArtKit.Node(root, "GrassChunk", centre);
                var blades = new List<MeshRenderer>(BladesPerChunk);
                for (var i = 0; i < BladesPerChunk; i++)
                {
                    var offset = new Vector3(random.Range(-0.5f, 0.5f) * ChunkSize.X, 0f, random.Range(-0.5f, 0.5f) * ChunkSize.Z);
                    var rotation = Quaternion.CreateFromYawPitchRoll(random.Range(0f, MathF.Tau), random.Range(-0.2f, 0.2f), random.Range(-0.2f, 0.2f));
                    var mesh = kit.Meshes.Blades[random.Range(0, kit.Meshes.Blades.Length)];
                    var shade = materials[random.Range(0, Shades)];
                    var size = random.Range(0.9f, 1.25f);
                    blades.Add(ArtKit.Prop(chunk, "Blade", mesh, shade, offset, new Vector3(size * 1.6f, size, size * 1.6f), rotation));
                }

                chunks.Add(new GrassChunkParts(chunk, blades));
            }
        }

        return new GrassPatch(root, chunks, ChunkSize);
    }
}
