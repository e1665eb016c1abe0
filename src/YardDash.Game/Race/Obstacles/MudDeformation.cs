using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace YardDash.Game.Race.Obstacles;

/// <summary>
/// One mud piece of a dirt obstacle: its mesh holder, its mesh collider and a working copy of the mesh's vertices
/// in the piece's local space. The piece's mesh is its own copy, so pressing it never touches the shared mesh.
/// </summary>
public sealed class MudDeformation
{
    /// <summary>How far, in local units, the centre of the pressed area may lie to either side of the piece's x = 0 line.</summary>
    public const float LateralLimit = 0.1f;

    private Vector3[] _vertices = [];
    private Mesh? _mesh;
    private readonly UnpressedVertices _unpressed = new();

    public MudDeformation(MeshRenderer meshFilter, MeshCollider meshCollider)
    {
        MeshFilter = meshFilter ?? throw new ArgumentNullException(nameof(meshFilter));
        MeshCollider = meshCollider ?? throw new ArgumentNullException(nameof(meshCollider));
    }

    /// <summary>The renderer that holds the piece's mesh.</summary>
    public MeshRenderer MeshFilter { get; }

    public MeshCollider MeshCollider { get; }

    /// <summary>The working copy of the vertices, in the piece's local space.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>Gives the piece its own copy of its mesh and takes a working copy of the vertices.</summary>
    public void Initialize()
    {
        var shared = MeshFilter.Mesh ?? throw new InvalidOperationException($"The mud piece '{MeshFilter.Name}' has no mesh to press.");
        _mesh = shared.Clone();
        MeshFilter.Mesh = _mesh;
        _vertices = _mesh.Vertices;
        _unpressed.Forget();
    }

    /// <summary>Presses the vertices above the ground within <paramref name="radius"/> (x–z) of the hit down to <paramref name="targetY"/>.</summary>
    public void DeformTheMud(Vector3 position, float radius, float targetY)
    {
        if (_mesh is null)
            return;
        var piece = MeshFilter.Transform;
        // Pieces beyond the hit's reach along +z are skipped; those at or behind it are pressed.
        if (piece.Position.Z > position.Z + radius + MeshCollider.Bounds.Size.Z * 0.5f)
            return;

        var toWorld = piece.LocalToWorld;
        var toLocal = piece.WorldToLocal;
        var local = Vector3.Transform(position, toLocal);
        if (MathF.Abs(local.X) > LateralLimit)
        {
            local.X = Math.Clamp(local.X, -LateralLimit, LateralLimit);
            position = Vector3.Transform(local, toWorld);
        }

        var centre = GetXZ(position);
        bool pressed;
        if (_unpressed.IsCurrent(piece.Version))
        {
            // Pieces the character has passed are asked on every hit: what is left of them is out of reach.
            if (_unpressed.OutOfReach(centre, radius))
                return;
            pressed = PressUnpressed(centre, radius, targetY, toWorld, toLocal);
        }
        else
        {
            pressed = PressAll(centre, radius, targetY, toWorld, toLocal);
        }

        _unpressed.End(piece.Version);
        if (pressed)
            _mesh.SetVertices(_vertices);
        MeshCollider.Mesh = _mesh;
    }

    private bool PressAll(Vector2 centre, float radius, float targetY, Matrix4x4 toWorld, Matrix4x4 toLocal)
    {
        var pressed = false;
        _unpressed.Begin(_vertices.Length);
        for (var i = 0; i < _vertices.Length; i++)
        {
            var world = Vector3.Transform(_vertices[i], toWorld);
            // At or below the ground a vertex never moves, so a pressed vertex stays where it was put.
            if (world.Y > 0f)
                pressed |= Press(i, centre, GetXZ(world), radius, targetY, toWorld, toLocal);
        }

        return pressed;
    }

    /// <summary>The same walk over the vertices the last one left above the ground, at the same pose: their world x–z is known.</summary>
    private bool PressUnpressed(Vector2 centre, float radius, float targetY, Matrix4x4 toWorld, Matrix4x4 toLocal)
    {
        var pressed = false;
        var count = _unpressed.Count;
        _unpressed.Begin(_vertices.Length);
        for (var k = 0; k < count; k++)
        {
            var (i, xz) = _unpressed.At(k);
            pressed |= Press(i, centre, xz, radius, targetY, toWorld, toLocal);
        }

        return pressed;
    }

    /// <summary>Presses one vertex above the ground if it is within reach; keeps it in the list while it stays above.</summary>
    private bool Press(int i, Vector2 centre, Vector2 xz, float radius, float targetY, Matrix4x4 toWorld, Matrix4x4 toLocal)
    {
        if (!(Vector2.Distance(centre, xz) < radius))
        {
            _unpressed.Add(i, xz);
            return false;
        }

        _vertices[i] = Vector3.Transform(new Vector3(xz.X, targetY, xz.Y), toLocal);
        // A press that leaves it above the ground (a target height at or over it) lets the next hit press it again.
        var world = Vector3.Transform(_vertices[i], toWorld);
        if (world.Y > 0f)
            _unpressed.Add(i, GetXZ(world));
        return true;
    }

    public static Vector2 GetXZ(Vector3 position) => new(position.X, position.Z);
}
