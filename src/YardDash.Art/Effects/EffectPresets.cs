using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;
using YardDash.Art.Meshes;

namespace YardDash.Art.Effects;

/// <summary>
/// The particle effects of the race, each on a new child of the given parent, emitting along the child's forward.
/// Streams (air, water) loop until stopped; bursts (splash, dust puff, body switch, confetti) fire once when played.
/// None plays until asked, except where a name says otherwise.
/// </summary>
public static class EffectPresets
{
    /// <summary>Pale, see-through puffs that grow as they leave the blower's nozzle; local, so they follow the aim.</summary>
    public static ParticleEffect AirStream(Transform parent)
    {
        var e = Effect(parent, "AirStream", looping: true);
        e.Capacity = 100;
        e.RateOverTime = 60f;
        e.Lifetime = new FloatRange(0.4f, 0.6f);
        e.StartSpeed = new FloatRange(4.5f, 6f);
        e.SpreadAngle = 10f;
        e.StartSize = new FloatRange(0.18f, 0.28f);
        e.SizeOverLife = ParticleCurve.Linear(0.7f, 3f);
        e.ColorOverLife = new ColorGradient((0f, ArtPalette.Air.WithAlpha(0.9f)), (0.5f, ArtPalette.Air.WithAlpha(0.65f)), (1f, ArtPalette.Air.WithAlpha(0f)));
        e.SimulationSpace = ParticleSpace.Local;
        return e;
    }

    /// <summary>Blue droplets that leave the gun fast and arc down under gravity, in the world.</summary>
    public static ParticleEffect WaterJet(Transform parent)
    {
        var e = Effect(parent, "WaterJet", looping: true);
        e.Capacity = 120;
        e.RateOverTime = 70f;
        e.Lifetime = new FloatRange(0.45f, 0.6f);
        e.StartSpeed = new FloatRange(4.2f, 5f);
        e.SpreadAngle = 4f;
        e.StartSize = new FloatRange(0.07f, 0.12f);
        e.ColorOverLife = new ColorGradient((0f, ArtPalette.WaterLight), (0.5f, ArtPalette.Water), (1f, ArtPalette.Water.WithAlpha(0.3f)));
        e.Gravity = new Vector3(0f, -9f, 0f);
        e.SimulationSpace = ParticleSpace.World;
        return e;
    }

    /// <summary>Where the jet lands: a steady spray of drops thrown up and out, for as long as the jet hits.</summary>
    public static ParticleEffect Splash(Transform parent)
    {
        var e = Effect(parent, "Splash", looping: true, rotation: Placement.Euler(-MathF.PI / 2f));
        e.Capacity = 60;
        e.RateOverTime = 40f;
        e.Lifetime = new FloatRange(0.3f, 0.5f);
        e.StartSpeed = new FloatRange(1.2f, 2.4f);
        e.SpreadAngle = 55f;
        e.StartSize = new FloatRange(0.06f, 0.11f);
        e.ColorOverLife = new ColorGradient((0f, Color.White), (0.4f, ArtPalette.WaterLight), (1f, ArtPalette.Water.WithAlpha(0f)));
        e.Gravity = new Vector3(0f, -9f, 0f);
        e.SimulationSpace = ParticleSpace.World;
        return e;
    }

    /// <summary>Dust kicked up behind running feet; left in the world where it rose.</summary>
    public static ParticleEffect Dust(Transform parent)
    {
        var e = Effect(parent, "Dust", looping: true, position: new Vector3(0f, 0.08f, -0.2f), rotation: Placement.Euler(-2.5f));
        e.Capacity = 48;
        e.RateOverTime = 12f;
        e.Lifetime = new FloatRange(0.45f, 0.8f);
        e.StartSpeed = new FloatRange(0.4f, 1f);
        e.SpreadAngle = 35f;
        e.StartSize = new FloatRange(0.14f, 0.26f);
        e.SizeOverLife = ParticleCurve.Linear(0.6f, 1.7f);
        e.ColorOverLife = ColorGradient.FadeOut(ArtPalette.Dust.WithAlpha(0.85f));
        e.Gravity = new Vector3(0f, 0.5f, 0f);
        e.SimulationSpace = ParticleSpace.World;
        return e;
    }

    /// <summary>The puff around a racer as it switches tool bodies: a ring of white and gold puffs, once.</summary>
    public static ParticleEffect BodySwitchPuff(Transform parent)
    {
        var e = Effect(parent, "BodySwitchPuff", looping: false, position: new Vector3(0f, 0.6f, 0f), rotation: Placement.Euler(-MathF.PI / 2f));
        e.Capacity = 40;
        e.Duration = 0.3f;
        e.RateOverTime = 0f;
        e.Bursts.Add(new ParticleBurst(0f, 28));
        e.Lifetime = new FloatRange(0.35f, 0.6f);
        e.StartSpeed = new FloatRange(1.4f, 2.4f);
        e.SpreadAngle = 100f;
        e.EmitterRadius = 0.25f;
        e.StartSize = new FloatRange(0.2f, 0.34f);
        e.SizeOverLife = ParticleCurve.Linear(1f, 0.2f);
        e.ColorOverLife = new ColorGradient((0f, Color.White), (0.5f, ArtPalette.FlowerYellow.WithAlpha(0.8f)), (1f, ArtPalette.FlowerYellow.WithAlpha(0f)));
        e.Gravity = new Vector3(0f, -1f, 0f);
        e.SimulationSpace = ParticleSpace.World;
        return e;
    }

    /// <summary>
    /// A confetti burst shot up from the parent: one child effect per confetti colour (an effect has one colour),
    /// played together through the root. Returns the root effect.
    /// </summary>
    public static ParticleEffect Confetti(Transform parent, string name = "Confetti")
    {
        var root = Effect(parent, name, looping: false, rotation: Placement.Euler(-MathF.PI / 2f));
        root.Capacity = 1;
        root.RateOverTime = 0f;
        root.Duration = 0.2f;
        foreach (var colour in ArtPalette.Confetti)
        {
            var e = Effect(root.Transform, "ConfettiPiece", looping: false);
            e.Capacity = 40;
            e.Duration = 0.2f;
            e.RateOverTime = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 36));
            e.Lifetime = new FloatRange(1.6f, 2.4f);
            e.StartSpeed = new FloatRange(5f, 8.5f);
            e.SpreadAngle = 28f;
            e.StartSize = new FloatRange(0.09f, 0.15f);
            e.StartColor = colour;
            e.ColorOverLife = new ColorGradient((0f, Color.White), (0.8f, Color.White), (1f, Color.White.WithAlpha(0f)));
            e.Gravity = new Vector3(0f, -5f, 0f);
            e.SimulationSpace = ParticleSpace.World;
        }

        return root;
    }

    /// <summary>Leaves flicked up when the air hits a pile, in the three leaf colours (looping while blowing).</summary>
    public static ParticleEffect LeafFlurry(Transform parent)
    {
        var e = Effect(parent, "LeafFlurry", looping: true, rotation: Placement.Euler(-MathF.PI / 2f));
        e.Capacity = 50;
        e.RateOverTime = 24f;
        e.Lifetime = new FloatRange(0.6f, 1f);
        e.StartSpeed = new FloatRange(1.5f, 3f);
        e.SpreadAngle = 50f;
        e.StartSize = new FloatRange(0.08f, 0.13f);
        e.ColorOverLife = new ColorGradient((0f, ArtPalette.LeafGold), (0.5f, ArtPalette.LeafOrange), (1f, ArtPalette.LeafRed.WithAlpha(0f)));
        e.Gravity = new Vector3(0f, -4f, 0f);
        e.SimulationSpace = ParticleSpace.World;
        return e;
    }

    private static ParticleEffect Effect(Transform parent, string name, bool looping, Vector3? position = null, Quaternion? rotation = null)
    {
        var node = ArtKit.Node(parent, name, position ?? Vector3.Zero, rotation);
        var effect = node.GameObject.AddComponent<ParticleEffect>();
        effect.Looping = looping;
        return effect;
    }
}
