using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The enabled render components of one world, kept as they enable and disable so the renderer walks flat
/// lists instead of searching the scene every frame. Each list keeps the order in which its components were
/// enabled; the lists are read as spans where nothing enables or disables components (the render phase).
/// </summary>
public sealed class RenderRegistry
{
    private readonly WalkList<MeshRenderer, Behaviour.SystemSlot<MeshRenderer>> _renderers = new();
    private readonly WalkList<Camera, Behaviour.SystemSlot<Camera>> _cameras = new();
    private readonly WalkList<DirectionalLight, Behaviour.SystemSlot<DirectionalLight>> _lights = new();
    private readonly WalkList<SkySettings, Behaviour.SystemSlot<SkySettings>> _skies = new();
    private readonly WalkList<BlobShadow, Behaviour.SystemSlot<BlobShadow>> _shadows = new();
    private readonly WalkList<SpriteRenderer, Behaviour.SystemSlot<SpriteRenderer>> _sprites = new();

    public static RenderRegistry For(World world) => world.GetOrAddService(() => new RenderRegistry());

    public ReadOnlySpan<MeshRenderer> Renderers => _renderers.AsSpan();

    public ReadOnlySpan<Camera> Cameras => _cameras.AsSpan();

    public ReadOnlySpan<DirectionalLight> Lights => _lights.AsSpan();

    public ReadOnlySpan<SkySettings> Skies => _skies.AsSpan();

    public ReadOnlySpan<BlobShadow> Shadows => _shadows.AsSpan();

    /// <summary>The enabled sprites shown in the 3D scene.</summary>
    public ReadOnlySpan<SpriteRenderer> Sprites => _sprites.AsSpan();

    /// <summary>The camera tagged "MainCamera" (lowest depth first), else the enabled camera of lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null;
            Camera? any = null;
            foreach (var camera in _cameras.AsSpan())
            {
                if (camera.CompareTag(Camera.MainCameraTag) && (tagged is null || camera.Depth < tagged.Depth))
                    tagged = camera;
                if (any is null || camera.Depth < any.Depth)
                    any = camera;
            }

            return tagged ?? any;
        }
    }

    /// <summary>The sky of the scene: the last one enabled wins, so a level's sky replaces the menu's.</summary>
    public SkySettings? Sky => _skies.AsSpan() is [.., var last] ? last : null;

    /// <summary>The sun: the brightest enabled directional light.</summary>
    public DirectionalLight? Sun
    {
        get
        {
            DirectionalLight? best = null;
            foreach (var light in _lights.AsSpan())
            {
                if (best is null || light.Intensity > best.Intensity)
                    best = light;
            }

            return best;
        }
    }

    internal void Add(MeshRenderer renderer) => _renderers.Add(renderer);

    internal void Remove(MeshRenderer renderer) => _renderers.Remove(renderer);

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(DirectionalLight light) => _lights.Add(light);

    internal void Remove(DirectionalLight light) => _lights.Remove(light);

    internal void Add(SkySettings sky) => _skies.Add(sky);

    internal void Remove(SkySettings sky) => _skies.Remove(sky);

    internal void Add(BlobShadow shadow) => _shadows.Add(shadow);

    internal void Remove(BlobShadow shadow) => _shadows.Remove(shadow);

    internal void Add(SpriteRenderer sprite) => _sprites.Add(sprite);

    internal void Remove(SpriteRenderer sprite) => _sprites.Remove(sprite);
}
