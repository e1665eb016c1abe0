using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace YardDash.Art.Icons;

/// <summary>
/// Turns an icon's polygons into one flat, vertex-coloured mesh: one unit square in the XY plane, centred on the
/// origin, facing -Z. Later shapes sit a hair nearer the front, so the drawing order holds without depth fighting.
/// </summary>
public static class IconMesher
{
    private const float Layer = 0.0015f;

    public static Mesh Build(string name, IReadOnlyList<IconShape> shapes, Color? outline = null, float outlineWidth = 0f)
    {
        var b = new MeshBuilder();
        var layer = 0;
        if (outline is { } ink && outlineWidth > 0f)
        {
            foreach (var shape in shapes)
                Fan(b, shape.Grown(outlineWidth, ink), 0);
            layer = 1;
        }

        foreach (var shape in shapes)
            Fan(b, shape, layer++);

        return b.Build(name);
    }

    private static void Fan(MeshBuilder b, IconShape shape, int layer)
    {
        var z = -layer * Layer;
        b.VertexColor = shape.Color.WithAlpha(1f);
        var normal = -Vector3.UnitZ;
        var centre = b.AddVertex(ToMesh(shape.Centroid, z), normal, shape.Centroid);
        var first = b.VertexCount;
        foreach (var p in shape.Points)
            b.AddVertex(ToMesh(p, z), normal, p);
        for (var i = 0; i < shape.Points.Length; i++)
            b.AddTriangle(centre, first + i, first + (i + 1) % shape.Points.Length);
    }

    private static Vector3 ToMesh(Vector2 p, float z) => new(p.X - 0.5f, 0.5f - p.Y, z);
}
