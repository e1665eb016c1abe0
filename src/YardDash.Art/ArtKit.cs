using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using YardDash.Art.Icons;
using YardDash.Art.Meshes;

namespace YardDash.Art;

/// <summary>
/// Everything the procedural art shares: the meshes, one material per colour, the icon sprites and icon meshes.
/// Make one per game (or per test world) and hand it to every builder, so identical things share one mesh and one
/// material instead of each prop carrying its own.
/// </summary>
public sealed class ArtKit
{
    private readonly Dictionary<(Color Color, bool DoubleSided, bool Unlit), Material> _materials = [];
    private readonly Dictionary<string, Mesh> _baked = new(StringComparer.Ordinal);
    private Material? _vertexColored;

    public ArtMeshes Meshes { get; } = new();

    public IconLibrary Icons { get; } = new();

    /// <summary>The material shared by every renderer of this colour (and sidedness and lighting).</summary>
    public Material Material(Color color, bool doubleSided = false, bool unlit = false)
    {
        var key = (color, doubleSided, unlit);
        if (!_materials.TryGetValue(key, out var material))
        {
            material = new Material(color) { DoubleSided = doubleSided, Unlit = unlit };
            _materials[key] = material;
        }

        return material;
    }

    /// <summary>
    /// A mesh baked from placed, coloured parts once per key and shared afterwards: a racer's head or a tool is
    /// one draw instead of a dozen, and every figure of the same look draws the same mesh.
    /// </summary>
    public Mesh Baked(string key, Action<MeshMerger> build)
    {
        if (!_baked.TryGetValue(key, out var mesh))
        {
            var merger = new MeshMerger();
            build(merger);
            mesh = merger.Build(key);
            _baked[key] = mesh;
        }

        return mesh;
    }

    /// <summary>A renderer of a baked mesh (<see cref="Baked"/>) on a new child, drawn in its vertex colours.</summary>
    public MeshRenderer BakedProp(Transform parent, string name, string key, Action<MeshMerger> build) =>
        Prop(parent, name, Baked(key, build), VertexColored, Vector3.Zero, Vector3.One);

    /// <summary>White, for merged meshes whose vertices carry the colour.</summary>
    public Material VertexColored => _vertexColored ??= new Material(Color.White);

    /// <summary>A renderer on a new child of <paramref name="parent"/>, sharing this kit's material for the colour.</summary>
    public MeshRenderer Prop(Transform parent, string name, Mesh mesh, Color color, Vector3 localPosition, Vector3 scale, Quaternion? rotation = null, bool doubleSided = false) =>
        Prop(parent, name, mesh, Material(color, doubleSided), localPosition, scale, rotation);

    public static MeshRenderer Prop(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 scale, Quaternion? rotation = null)
    {
        var node = Node(parent, name, localPosition, rotation);
        node.LocalScale = scale;
        var renderer = node.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>An empty child transform: a pivot, a named point the logic looks up, or a group.</summary>
    public static Transform Node(Transform parent, string name, Vector3 localPosition, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new GameObject(parent.GameObject.World, name);
        obj.Layer = parent.GameObject.Layer;
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        return obj.Transform;
    }
}
