using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The enabled render components of one world, kept as they enable and disable so the renderer walks flat
/// lists instead of searching the scene every frame.
/// </summary>
public sealed class RenderRegistry
{
    private readonly ComponentSet<MeshRenderer> _renderers = new();
    private readonly ComponentSet<Camera> _cameras = new();
    private readonly ComponentSet<DirectionalLight> _lights = new();
    private readonly ComponentSet<SkySettings> _skies = new();
    private readonly ComponentSet<BlobShadow> _shadows = new();
    private readonly ComponentSet<SpriteRenderer> _sprites = new();

    public static RenderRegistry For(World world) => world.GetOrAddService(() => new RenderRegistry());

    public ReadOnlySpan<MeshRenderer> Renderers => _renderers.Items;

    public ReadOnlySpan<Camera> Cameras => _cameras.Items;

    public ReadOnlySpan<DirectionalLight> Lights => _lights.Items;

    public ReadOnlySpan<SkySettings> Skies => _skies.Items;

    public ReadOnlySpan<BlobShadow> Shadows => _shadows.Items;

    /// <summary>The enabled sprites shown in the 3D scene.</summary>
    public ReadOnlySpan<SpriteRenderer> Sprites => _sprites.Items;

    /// <summary>The camera tagged "MainCamera" (lowest depth first), else the enabled camera of lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null;
            Camera? any = null;
            foreach (var camera in _cameras.Items)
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
    public SkySettings? Sky => _skies.Items.Length > 0 ? _skies.Items[^1] : null;

    /// <summary>The sun: the brightest enabled directional light.</summary>
    public DirectionalLight? Sun
    {
        get
        {
            DirectionalLight? best = null;
            foreach (var light in _lights.Items)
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
