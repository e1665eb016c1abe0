using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// A perspective camera at its object's transform, looking along the object's forward. Matrices are in the
/// engine's left-handed space; screen points are pixels from the bottom-left corner, like UI pointer positions.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    private float _fieldOfView = 50f;

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    /// <summary>The colour behind everything when there is no sky in the scene.</summary>
    public Color ClearColor { get; set; } = Color.FromHex("#8FD3FF");

    /// <summary>Lower depth is preferred as the main camera.</summary>
    public int Depth { get; set; }

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The main camera of the current world, or null.</summary>
    public static Camera? Main => World.Current is { } world ? RenderRegistry.For(world).MainCamera : null;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(position, position + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathF.PI / 180f, aspect, NearClip, FarClip);

    /// <summary>
    /// The screen point of a world point: x and y in pixels from the bottom-left corner of a screen of the given
    /// size, z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var viewport = WorldToViewportPoint(world, screenWidth / Math.Max(1f, screenHeight));
        return new Vector3(viewport.X * screenWidth, viewport.Y * screenHeight, viewport.Z);
    }

    /// <summary>The screen point on this world's window (<see cref="AppWindow"/>).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var window = AppWindow.For(World);
        return WorldToScreenPoint(world, window.Width, window.Height);
    }

    /// <summary>The point in viewport units: (0, 0) bottom left, (1, 1) top right; z the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(aspect));
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>The world direction of the ray through a screen point (pixels from the bottom left).</summary>
    public Vector3 ScreenPointToDirection(Vector2 screen, float screenWidth, float screenHeight)
    {
        var ndc = new Vector2(screen.X / screenWidth * 2f - 1f, screen.Y / screenHeight * 2f - 1f);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndc.X * tan * screenWidth / screenHeight, ndc.Y * tan, 1f);
        return Vector3.Normalize(Transform.TransformDirection(local));
    }

    protected override void OnEnable()
    {
        RenderRegistry.For(World).Add(this);
        var screen = UiScreen.For(World);
        screen.Projection ??= new MainCameraProjection(World);
    }

    protected override void OnDisable() => RenderRegistry.For(World).Remove(this);
}
