using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Raylib.Hosting;
using Engine.Rendering;

namespace Engine.Raylib.Tests.Support;

/// <summary>
/// A wall of many small renderers hung in front of the camera over the frozen demo, drawn batched and one by one:
/// lit boxes turned and stretched every which way (so normals must follow their transforms) in one shared material,
/// one of them tinted red, double-sided unlit cards, an emissive box, and a yellow unlit box that moves between
/// two batched frames.
/// </summary>
public sealed class BatchingScene
{
    public const int Columns = 12;
    public const int Rows = 7;

    private readonly Transform _mover;

    private BatchingScene(Camera camera)
    {
        var world = camera.World;
        var root = new GameObject(world, "BatchWall").Transform;
        root.SetParent(camera.Transform, false);
        root.LocalPosition = new Vector3(0f, 0f, 6f);
        var box = PrimitiveMeshes.Box(0.28f);
        var card = PrimitiveMeshes.Plane(0.26f, 0.26f);
        var shared = new Material(new Color(0.35f, 0.6f, 0.9f));
        var unlit = new Material(new Color(0.95f, 0.55f, 0.2f)) { Unlit = true, DoubleSided = true };
        var glowing = new Material(new Color(0.2f, 0.2f, 0.25f)) { Emission = new Color(0.1f, 0.5f, 0.1f) };
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var local = new Vector3((column - (Columns - 1) * 0.5f) * 0.42f, (row - (Rows - 1) * 0.5f) * 0.42f, 0f);
                var i = row * Columns + column;
                var rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.45f, i * 0.3f);
                var scale = new Vector3(1f + i % 3 * 0.25f, 1f - i % 4 * 0.12f, 1f);
                var renderer = Place(root, $"Piece{i}", i % 5 == 4 ? card : box, i % 5 == 4 ? unlit : shared, local, rotation, scale);
                if (row == 3 && column == 5)
                {
                    renderer.Tint = new Color(1f, 0.1f, 0.1f);
                    Tinted = renderer.Transform;
                }

                if (row == 1 && column == 8)
                    renderer.Material = glowing;
            }
        }

        var yellow = new Material(new Color(1f, 0.95f, 0f)) { Unlit = true };
        _mover = Place(root, "Mover", box, yellow, new Vector3(-1.9f, 1.9f, -1f), Quaternion.Identity, Vector3.One).Transform;
        MoverBefore = _mover.Position;
    }

    /// <summary>The renderer whose tint, not its shared material, makes it red.</summary>
    public Transform Tinted { get; } = null!;

    public Vector3 MoverBefore { get; }

    public Vector3 MoverAfter { get; private set; }

    public PixelImage Batched { get; private set; } = null!;

    public PixelImage OneByOne { get; private set; } = null!;

    public PixelImage Moved { get; private set; } = null!;

    public int BatchedDrawCalls { get; private set; }

    public int BatchDraws { get; private set; }

    public int OneByOneDrawCalls { get; private set; }

    public int MeshesDrawnBatched { get; private set; }

    public int MeshesDrawnOneByOne { get; private set; }

    public Vector2 TintedPixel { get; private set; }

    public Vector2 TintedNeighbourPixel { get; private set; }

    public Vector2 MoverBeforePixel { get; private set; }

    public Vector2 MoverAfterPixel { get; private set; }

    /// <summary>Builds the wall on the frozen demo, takes the three screenshots and removes the wall again.</summary>
    public static BatchingScene Run(WindowHost host, Camera camera, string folder)
    {
        var scene = new BatchingScene(camera);
        var window = AppWindow.For(camera.World);
        host.RunFrame();
        scene.TintedPixel = SceneShots.ToPixels(camera, window, scene.Tinted.Position);
        scene.TintedNeighbourPixel = SceneShots.ToPixels(camera, window, scene.Tinted.Parent!.TransformPoint(scene.Tinted.LocalPosition + new Vector3(-0.42f, 0f, 0f)));
        scene.MoverBeforePixel = SceneShots.ToPixels(camera, window, scene.MoverBefore);

        scene.Batched = SceneShots.Shoot(host, window, Path.Combine(folder, "batched.png"));
        scene.BatchedDrawCalls = host.Stats.DrawCalls;
        scene.BatchDraws = host.Stats.BatchDraws;
        scene.MeshesDrawnBatched = host.Stats.MeshesDrawn;

        host.Scene.Batching = false;
        scene.OneByOne = SceneShots.Shoot(host, window, Path.Combine(folder, "one-by-one.png"));
        scene.OneByOneDrawCalls = host.Stats.DrawCalls;
        scene.MeshesDrawnOneByOne = host.Stats.MeshesDrawn;
        host.Scene.Batching = true;

        // A body moved between two batched frames, as a blown leaf moves every frame.
        host.RunFrame();
        scene._mover.Position += camera.Transform.Right * 1.2f;
        scene.MoverAfter = scene._mover.Position;
        scene.MoverAfterPixel = SceneShots.ToPixels(camera, window, scene.MoverAfter);
        scene.Moved = SceneShots.Shoot(host, window, Path.Combine(folder, "moved.png"));

        EngineObject.Destroy(scene.Tinted.Parent!.GameObject);
        host.RunFrame();
        return scene;
    }

    private static MeshRenderer Place(Transform parent, string name, Mesh mesh, Material material, Vector3 local, Quaternion rotation, Vector3 scale)
    {
        var piece = new GameObject(parent.World, name).Transform;
        piece.SetParent(parent, false);
        piece.LocalPosition = local;
        piece.LocalRotation = rotation;
        piece.LocalScale = scale;
        var renderer = piece.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }
}
