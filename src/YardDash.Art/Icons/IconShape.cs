using System.Numerics;
using Engine.Mathematics;

namespace YardDash.Art.Icons;

/// <summary>
/// One filled polygon of an icon, in the icon's unit square (x right, y down, as in a picture). Polygons are
/// star-shaped around their centroid, so a mesh can fan them from there.
/// </summary>
public sealed record IconShape(Vector2[] Points, Color Color)
{
    public Vector2 Centroid
    {
        get
        {
            var sum = Vector2.Zero;
            foreach (var p in Points)
                sum += p;
            return sum / Points.Length;
        }
    }

    /// <summary>Signed distance from <paramref name="p"/> to the outline: negative inside.</summary>
    public float Distance(Vector2 p)
    {
        var d = Vector2.DistanceSquared(p, Points[0]);
        var sign = 1f;
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i, i++)
        {
            var a = Points[i];
            var e = Points[j] - a;
            var w = p - a;
            var along = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-12f), 0f, 1f);
            d = MathF.Min(d, (w - e * along).LengthSquared());
            bool up = p.Y >= a.Y, below = p.Y < Points[j].Y, left = e.X * w.Y > e.Y * w.X;
            if ((up && below && left) || (!up && !below && !left))
                sign = -sign;
        }

        return sign * MathF.Sqrt(d);
    }

    /// <summary>The shape grown by <paramref name="width"/> away from its centroid (an outline to draw behind it).</summary>
    public IconShape Grown(float width, Color color)
    {
        var c = Centroid;
        var points = new Vector2[Points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var away = Points[i] - c;
            points[i] = Points[i] + (away.LengthSquared() > 1e-12f ? Vector2.Normalize(away) * width : Vector2.Zero);
        }

        return new IconShape(points, color);
    }
}
