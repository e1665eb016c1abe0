using System.Numerics;
using Engine.Mathematics;

namespace YardDash.Art.Icons;

/// <summary>
/// Draws an icon as a list of filled polygons in its unit square (x right, y down), back to front. The same list
/// becomes a sprite (<see cref="IconRasterizer"/>) or a flat mesh (<see cref="IconMesher"/>).
/// </summary>
public sealed class IconPen
{
    private readonly List<IconShape> _shapes = [];

    public IReadOnlyList<IconShape> Shapes => _shapes;

    public IconPen Polygon(Color color, params Vector2[] points)
    {
        if (points.Length < 3)
            throw new ArgumentException("A polygon needs at least three corners.", nameof(points));
        _shapes.Add(new IconShape(points, color));
        return this;
    }

    public IconPen Circle(Vector2 centre, float radius, Color color, int segments = 32) => Ellipse(centre, new Vector2(radius), 0f, color, segments);

    public IconPen Ellipse(Vector2 centre, Vector2 radii, float angleDegrees, Color color, int segments = 32)
    {
        var points = new Vector2[segments];
        var rotation = Rotation(angleDegrees);
        for (var i = 0; i < segments; i++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * i / segments);
            points[i] = centre + Vector2.Transform(new Vector2(c * radii.X, s * radii.Y), rotation);
        }

        return Polygon(color, points);
    }

    /// <summary>A rectangle centred on <paramref name="centre"/>, turned by an angle, with rounded corners.</summary>
    public IconPen Box(Vector2 centre, Vector2 size, float angleDegrees, Color color, float corner = 0f)
    {
        var half = size * 0.5f;
        corner = Math.Clamp(corner, 0f, MathF.Min(half.X, half.Y));
        var rotation = Rotation(angleDegrees);
        var points = new List<Vector2>();
        Vector2[] corners = [new(half.X, half.Y), new(-half.X, half.Y), new(-half.X, -half.Y), new(half.X, -half.Y)];
        for (var k = 0; k < 4; k++)
        {
            var inner = corners[k] - new Vector2(MathF.Sign(corners[k].X), MathF.Sign(corners[k].Y)) * corner;
            var steps = corner > 0f ? 6 : 0;
            for (var s = 0; s <= steps; s++)
            {
                var angle = MathF.PI / 2f * k + (steps == 0 ? 0f : MathF.PI / 2f * s / steps);
                var (sin, cos) = MathF.SinCos(angle);
                points.Add(centre + Vector2.Transform(inner + new Vector2(cos, sin) * corner, rotation));
            }
        }

        return Polygon(color, [.. points]);
    }

    /// <summary>A thick line with round ends from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public IconPen Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var along = b - a;
        var angle = MathF.Atan2(along.Y, along.X);
        var r = thickness * 0.5f;
        var points = new List<Vector2>();
        for (var s = 0; s <= 8; s++)
        {
            var t = angle + MathF.PI / 2f + MathF.PI * s / 8f;
            points.Add(a + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r);
        }

        for (var s = 0; s <= 8; s++)
        {
            var t = angle - MathF.PI / 2f + MathF.PI * s / 8f;
            points.Add(b + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r);
        }

        return Polygon(color, [.. points]);
    }

    public IconPen Star(Vector2 centre, float outer, float inner, Color color, float angleDegrees = 0f)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = (angleDegrees - 90f) * MathF.PI / 180f + i * MathF.PI / 5f;
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i % 2 == 0 ? outer : inner);
        }

        return Polygon(color, points);
    }

    /// <summary>A drop of water pointing up.</summary>
    public IconPen Drop(Vector2 centre, float radius, Color color)
    {
        var points = new List<Vector2> { centre + new Vector2(0f, -radius * 2.1f) };
        for (var s = 0; s <= 12; s++)
        {
            var angle = -MathF.PI / 6f + (MathF.PI + MathF.PI / 3f) * s / 12f;
            points.Add(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }

        return Polygon(color, [.. points]);
    }

    /// <summary>
    /// A curved band along a spine (a blade, a gust): drawn as one quad per step, each a little longer than its
    /// step so neighbours overlap without a seam.
    /// </summary>
    public IconPen Band(Func<float, Vector2> spine, Func<float, float> width, Color color, int steps = 10)
    {
        for (var i = 0; i < steps; i++)
        {
            float t0 = MathF.Max(0f, (i - 0.15f) / steps), t1 = MathF.Min(1f, (i + 1.15f) / steps);
            Vector2 a = spine(t0), b = spine(t1);
            var n0 = Normal(spine, t0) * width(t0);
            var n1 = Normal(spine, t1) * width(t1);
            Polygon(color, a, b, b + n1, a + n0);
        }

        return this;
    }

    private static Vector2 Normal(Func<float, Vector2> spine, float t)
    {
        var d = spine(MathF.Min(1f, t + 0.01f)) - spine(MathF.Max(0f, t - 0.01f));
        return Vector2.Normalize(new Vector2(-d.Y, d.X));
    }

    private static Matrix3x2 Rotation(float degrees) => Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
}
