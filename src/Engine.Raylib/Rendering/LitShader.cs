using System.Numerics;
using Raylib_cs;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>The one lit shader: a sun, hemispheric ambient, emission, an unlit switch and distance fog.</summary>
internal sealed class LitShader : IDisposable
{
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientSky;
    private readonly int _ambientGround;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private Vector3 _currentEmission = new(-1f);
    private float _currentUnlit = -1f;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(EmbeddedAssets.ReadText("Shaders/lit.vs"), EmbeddedAssets.ReadText("Shaders/lit.fs"));
        if (!RL.IsShaderValid(Shader))
            throw new InvalidOperationException("The lit shader did not compile; see the Raylib log above.");
        _lightDirection = RL.GetShaderLocation(Shader, "lightDirection");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
        _ambientSky = RL.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = RL.GetShaderLocation(Shader, "ambientGround");
        _emission = RL.GetShaderLocation(Shader, "emission");
        _unlit = RL.GetShaderLocation(Shader, "unlit");
        _viewPosition = RL.GetShaderLocation(Shader, "viewPosition");
        _fogColor = RL.GetShaderLocation(Shader, "fogColor");
        _fogRange = RL.GetShaderLocation(Shader, "fogRange");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The material every mesh draws with; its diffuse colour is set per draw.</summary>
    public Raylib_cs.Material Material;

    /// <summary>Sets the per-frame lighting from the scene's sun and sky (either may be missing).</summary>
    public void SetFrame(DirectionalLight? sun, SkySettings? sky, Vector3 cameraPosition)
    {
        var direction = sun is null ? Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f)) : sun.Direction;
        var light = sun is null ? new Vector3(0.9f) : sun.Color.ToVector3() * sun.Intensity;
        Set(_lightDirection, CoordinateMapping.ToRaylib(Vector3.Normalize(direction)));
        Set(_lightColor, light);
        Set(_ambientSky, sky?.AmbientSkyColor.ToVector3() ?? new Vector3(0.45f, 0.5f, 0.6f));
        Set(_ambientGround, sky?.AmbientGroundColor.ToVector3() ?? new Vector3(0.35f, 0.35f, 0.3f));
        Set(_viewPosition, CoordinateMapping.ToRaylib(cameraPosition));
        Set(_fogColor, sky?.EffectiveFogColor.ToVector3() ?? Vector3.Zero);
        var fog = sky is { FogEnabled: true } ? new Vector2(sky.FogStart, sky.FogEnd) : Vector2.Zero;
        RL.SetShaderValue(Shader, _fogRange, fog, ShaderUniformDataType.Vec2);
    }

    /// <summary>Sets what differs between draws; uniforms are only sent when they change.</summary>
    public void SetSurface(Engine.Rendering.Material material) => SetSurface(material.Emission, material.Unlit);

    /// <summary>Sets the emission and the unlit switch; uniforms are only sent when they change.</summary>
    public void SetSurface(Engine.Mathematics.Color emissionColor, bool isUnlit)
    {
        var emission = emissionColor.ToVector3();
        if (emission != _currentEmission)
        {
            _currentEmission = emission;
            Set(_emission, emission);
        }

        var unlit = isUnlit ? 1f : 0f;
        if (unlit != _currentUnlit)
        {
            _currentUnlit = unlit;
            RL.SetShaderValue(Shader, _unlit, unlit, ShaderUniformDataType.Float);
        }
    }

    private void Set(int location, Vector3 value) => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // Unloading the material would also unload the default texture Raylib still uses; free its maps alone.
        RL.UnloadShader(Shader);
        unsafe
        {
            RL.MemFree(Material.Maps);
        }
    }
}
