using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace YardDash.Art.Obstacles;

/// <summary>
/// A mud heap: one to three lumpy domes in a row along the lane, brown on top and darker and wet toward the rim.
/// Each piece is a height field with enough vertices on top to sink visibly where water presses it below the
/// ground, and its own copy of the mesh, since pressing edits the vertices. Pieces are centred on their local
/// x = 0 line, the lane's centre line.
/// </summary>
public static class MudHeapArt
{
    /// <summary>
    /// Grid quads across and along one piece: 16 × 12 (384 triangles) keeps well over a hundred vertices on top to
    /// sink in small steps, while a pressed step moves a fifth fewer collider triangles than a finer grid would.
    /// </summary>
    public const int Columns = 16;

    public const int Rows = 12;

    public static readonly Vector3 PieceSize = new(1.9f, 0.5f, 1.25f);

    public static int PieceCount(ObstacleScale scale) => (int)scale + 1;

    public static MudHeap Build(ArtKit kit, Transform parent, ObstacleScale scale, int seed)
    {
        var root = ArtKit.Node(parent, "MudHeap", Vector3.Zero);
        var count = PieceCount(scale);
        var pieces = new List<MeshRenderer>(count);
        var spacing = PieceSize.Z * 0.8f;
        for (var i = 0; i < count; i++)
        {
            var mesh = Piece(PieceSize, seed + i * 7919);
            var z = (i - (count - 1) * 0.5f) * spacing;
            pieces.Add(ArtKit.Prop(root, "Mud", mesh, kit.VertexColored, new Vector3(0f, 0f, z), Vector3.One));
        }

        return new MudHeap(root, pieces, PieceSize);
    }

    /// <summary>One piece's mesh: a dome over the footprint whose rim dips just under the ground, with lumps.</summary>
    public static Mesh Piece(Vector3 size, int seed)
    {
        var b = new MeshBuilder();
        var (p1, p2, p3) = (seed % 97 * 0.13f, seed % 89 * 0.11f, seed % 83 * 0.07f);
        var start = b.VertexCount;
        for (var j = 0; j <= Rows; j++)
        {
            for (var i = 0; i <= Columns; i++)
            {
                float u = (float)i / Columns * 2f - 1f, v = (float)j / Rows * 2f - 1f;
                var r = MathF.Sqrt(u * u + v * v);
                var dome = MathF.Pow(MathF.Max(0f, 1f - r * r), 0.85f);
                var lumps = 0.18f * MathF.Sin(u * 5.1f + p1) * MathF.Sin(v * 4.3f + p2) + 0.06f * MathF.Sin((u + v) * 9f + p3);
                var height = r >= 1f ? -0.04f : MathF.Max(-0.04f, size.Y * dome * (1f + lumps) - 0.04f);
                var wet = Math.Clamp(height / (size.Y * 0.45f), 0f, 1f);
                b.VertexColor = Color.Lerp(ArtPalette.MudWet, ArtPalette.Mud, wet * wet * (3f - 2f * wet));
                var rim = MathF.Min(1f, r);
                b.AddVertex(new Vector3(u * size.X * 0.5f * (0.85f + 0.15f * rim), height, v * size.Z * 0.5f), Vector3.UnitY, new Vector2(u, v));
            }
        }

        var stride = Columns + 1;
        for (var j = 0; j < Rows; j++)
        {
            for (var i = 0; i < Columns; i++)
            {
                var a = start + j * stride + i;
                b.AddQuad(a, a + 1, a + 1 + stride, a + stride);
            }
        }

        var mesh = b.Build("MudPiece");
        mesh.RecalculateNormals();
        return mesh;
    }
}
