using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The screen mapping of a perspective camera placed by a transform (looking along its forward, +Z; up +Y) with
/// a vertical field of view. Headless code and the renderer share it so UI placed over world objects agrees.
/// </summary>
public sealed class PerspectiveProjection(Transform camera, float verticalFieldOfViewDegrees = 60f) : IScreenProjection
{
    public Transform Camera { get; } = camera ?? throw new ArgumentNullException(nameof(camera));

    public float VerticalFieldOfViewDegrees { get; set; } = verticalFieldOfViewDegrees;

    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var offset = world - Camera.Position;
        var inverse = Quaternion.Inverse(Camera.Rotation);
        var view = Vector3.Transform(offset, inverse);
        var depth = view.Z;
        var focal = screenHeight * 0.5f / MathF.Tan(VerticalFieldOfViewDegrees * MathF.PI / 360f);
        // Points on or behind the camera plane have no sensible projection; keep their direction readable.
        var divisor = MathF.Abs(depth) < 1e-6f ? 1e-6f : MathF.Abs(depth);
        var x = screenWidth * 0.5f + view.X / divisor * focal;
        var y = screenHeight * 0.5f + view.Y / divisor * focal;
        return new Vector3(x, y, depth);
    }
}
