using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground below its object: a cheap contact shadow that keeps characters grounded.
/// It fades and shrinks as the object rises above <see cref="GroundHeight"/>.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    public float Radius { get; set; } = 0.6f;

    /// <summary>Darkness at the centre, 0 (none) to 1 (black).</summary>
    public float Opacity { get; set; } = 0.35f;

    /// <summary>The height of the ground the shadow lies on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight { get; set; } = 4f;

    /// <summary>The centre of the disc on the ground.</summary>
    public Vector3 GroundPoint
    {
        get
        {
            var p = Transform.Position;
            return new Vector3(p.X, GroundHeight, p.Z);
        }
    }

    /// <summary>The opacity after fading with height (0 when the object is far above or below the ground).</summary>
    public float EffectiveOpacity
    {
        get
        {
            var height = Transform.Position.Y - GroundHeight;
            if (height < -0.05f || FadeHeight <= 0f)
                return 0f;
            return Opacity * Math.Clamp(1f - height / FadeHeight, 0f, 1f);
        }
    }

    protected override void OnEnable() => RenderRegistry.For(World).Add(this);

    protected override void OnDisable() => RenderRegistry.For(World).Remove(this);
}
