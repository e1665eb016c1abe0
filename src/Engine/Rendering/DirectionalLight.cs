using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A sun: parallel light travelling along its object's forward direction.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = Color.FromHex("#FFF1D9");

    public float Intensity { get; set; } = 0.85f;

    /// <summary>The direction the light travels (from the sun toward the scene).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderRegistry.For(World).Add(this);

    protected override void OnDisable() => RenderRegistry.For(World).Remove(this);
}
