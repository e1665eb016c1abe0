using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Raylib.Hosting;
using Engine.Rendering;

namespace Engine.Raylib.Tests.Support;

/// <summary>
/// A row of small unlit yellow boxes in one material over the frozen demo, left still until their batch is kept
/// on the GPU; then one moves, one is tinted, one is disabled and one has its mesh's vertices moved, each shot in
/// the frame it happens.
/// </summary>
public sealed class KeptBatchScene
{
    public const int Boxes = 9;
    private const float Spacing = 0.5f;

    private readonly MeshRenderer[] _boxes = new MeshRenderer[Boxes];

    private KeptBatchScene(Camera camera)
    {
        var root = new GameObject(camera.World, "KeptRow").Transform;
        root.SetParent(camera.Transform, false);
        root.LocalPosition = new Vector3(0f, -0.6f, 6f);
        var mesh = PrimitiveMeshes.Box(0.3f);
        var yellow = new Material(new Color(1f, 0.95f, 0f)) { Unlit = true };
        for (var i = 0; i < Boxes; i++)
        {
            var piece = new GameObject(camera.World, $"Kept{i}").Transform;
            piece.SetParent(root, false);
            piece.LocalPosition = new Vector3((i - (Boxes - 1) * 0.5f) * Spacing, 0f, 0f);
            _boxes[i] = piece.GameObject.AddComponent<MeshRenderer>();
            // The last box has a mesh of its own, whose vertices are rewritten in place.
            _boxes[i].Mesh = i == Boxes - 1 ? PrimitiveMeshes.Box(0.3f) : mesh;
            _boxes[i].Material = yellow;
        }
    }

    /// <summary>Vertices the batches sent in the last frame before the change (none once the row is kept).</summary>
    public int StreamedWhileStill { get; private set; }

    public PixelImage Moved { get; private set; } = null!;

    public PixelImage Recoloured { get; private set; } = null!;

    public PixelImage Disabled { get; private set; } = null!;

    /// <summary>The frame after the last box's own mesh had its vertices lifted.</summary>
    public PixelImage Reshaped { get; private set; } = null!;

    public Vector2 ReshapedFromPixel { get; private set; }

    public Vector2 ReshapedToPixel { get; private set; }

    /// <summary>The last frame (the box disabled and the other reshaped), drawn one by one: the reference.</summary>
    public PixelImage LastOneByOne { get; private set; } = null!;

    public Vector2 MovedFromPixel { get; private set; }

    public Vector2 MovedToPixel { get; private set; }

    public Vector2 RecolouredPixel { get; private set; }

    public Vector2 DisabledPixel { get; private set; }

    public Vector2 UntouchedPixel { get; private set; }

    /// <summary>
    /// Builds the row and lets it settle; then moves one box, recolours another and disables a third, each change
    /// alone in the frame it is shot in and the row settled again in between, so no change hides another's.
    /// </summary>
    public static KeptBatchScene Run(WindowHost host, Camera camera, string folder)
    {
        var scene = new KeptBatchScene(camera);
        var window = AppWindow.For(camera.World);
        Settle(host);
        scene.StreamedWhileStill = host.Stats.StreamedVertices;
        scene.UntouchedPixel = SceneShots.ToPixels(camera, window, scene._boxes[6].Transform.Position);

        var moved = scene._boxes[1].Transform;
        scene.MovedFromPixel = SceneShots.ToPixels(camera, window, moved.Position);
        moved.Position += camera.Transform.Up * 0.8f;
        scene.MovedToPixel = SceneShots.ToPixels(camera, window, moved.Position);
        scene.Moved = SceneShots.Shoot(host, window, Path.Combine(folder, "kept-moved.png"));

        Settle(host);
        scene._boxes[4].Tint = new Color(1f, 0f, 1f);
        scene.RecolouredPixel = SceneShots.ToPixels(camera, window, scene._boxes[4].Transform.Position);
        scene.Recoloured = SceneShots.Shoot(host, window, Path.Combine(folder, "kept-recoloured.png"));

        Settle(host);
        scene._boxes[7].Enabled = false;
        scene.DisabledPixel = SceneShots.ToPixels(camera, window, scene._boxes[7].Transform.Position);
        scene.Disabled = SceneShots.Shoot(host, window, Path.Combine(folder, "kept-disabled.png"));

        Settle(host);
        var reshaped = scene._boxes[^1];
        scene.ReshapedFromPixel = SceneShots.ToPixels(camera, window, reshaped.Transform.Position);
        // The row hangs unturned from the camera: its local up is the camera's up.
        var lift = new Vector3(0f, 0.8f, 0f);
        reshaped.Mesh!.SetVertices(reshaped.Mesh.Vertices.Select(v => v + lift).ToArray());
        scene.ReshapedToPixel = SceneShots.ToPixels(camera, window, reshaped.Transform.TransformPoint(lift));
        scene.Reshaped = SceneShots.Shoot(host, window, Path.Combine(folder, "kept-reshaped.png"));
        host.Scene.Batching = false;
        scene.LastOneByOne = SceneShots.Shoot(host, window, Path.Combine(folder, "kept-last-one-by-one.png"));
        host.Scene.Batching = true;

        EngineObject.Destroy(moved.Parent!.GameObject);
        host.RunFrame();
        return scene;
    }

    private static void Settle(WindowHost host)
    {
        for (var i = 0; i < 12; i++)
            host.RunFrame();
    }
}
