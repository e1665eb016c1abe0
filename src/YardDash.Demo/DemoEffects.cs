/*
 * Creates the yard's particle effects as game objects, sets them up and starts them. The private
 * helper makes the object, places it and adds a looping ParticleEffect; the public methods then
 * set its numbers and call Play last, once the settings are in place. Dust hangs from a runner and
 * travels with it, while the other effects stand at a fixed point in the given world. They
 * simulate in world space, so a moving emitter does not drag along what it has already released.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;

namespace YardDash.Demo;

/// <summary>The demo's particle effects: dust behind the runners, leaves swirling off the pile, a water spray.</summary>
internal static class DemoEffects
{
    /// <summary>Pale puffs kicked up behind a runner; they stay where they were kicked up.</summary>
    public static ParticleEffect Dust(Transform runner)
    {
        // The emitter sits 0.3 behind the runner's origin. Turning by -2.6 radians about X takes
        // local +Z to about (0, 0.52, -0.86), which is backwards and slightly up.
        var effect = Effect(runner, "Dust", new Vector3(0f, 0.1f, -0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -2.6f));
        // At 14 puffs a second living up to 0.9 s, about 13 are alive at once, well under 64.
        // Check this product again when raising rate or lifetime.
        effect.Capacity = 64;
        effect.RateOverTime = 14f;
        effect.Lifetime = new FloatRange(0.5f, 0.9f);
        effect.StartSpeed = new FloatRange(0.6f, 1.4f);
        effect.SpreadAngle = 35f;
        effect.StartSize = new FloatRange(0.25f, 0.45f);
        effect.SizeOverLife = ParticleCurve.Linear(0.6f, 1.6f);
        effect.ColorOverLife = ColorGradient.FadeOut(Color.FromHex("#FFF9EC").WithAlpha(0.9f));
        effect.Gravity = new Vector3(0f, 0.6f, 0f);
        effect.SimulationSpace = ParticleSpace.World;
        effect.Play();
        return effect;
    }

    /// <summary>Leaves lifted off the pile by the wind, tumbling back down.</summary>
    public static ParticleEffect Leaves(World world, Vector3 position)
    {
        // A quarter turn of -90 degrees about X takes local +Z to straight up.
        var effect = Effect(null, "LeafSwirl", position, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), world);
        effect.Capacity = 80;
        effect.RateOverTime = 22f;
        effect.Lifetime = new FloatRange(1.2f, 2f);
        effect.StartSpeed = new FloatRange(2f, 3.5f);
        effect.SpreadAngle = 40f;
        effect.EmitterRadius = 0.8f;
        effect.StartSize = new FloatRange(0.14f, 0.26f);
        effect.ColorOverLife = new ColorGradient((0f, Color.FromHex("#F2A93B")), (0.5f, Color.FromHex("#E8762B")), (1f, Color.FromHex("#D94F2B").WithAlpha(0f)));
        effect.Gravity = new Vector3(0f, -3f, 0f);
        effect.SimulationSpace = ParticleSpace.World;
        effect.Play();
        return effect;
    }

    /// <summary>Blue droplets arcing onto the mud, as a water tank would spray them.</summary>
    public static ParticleEffect Spray(World world, Vector3 position)
    {
        // Turning by -60 degrees about X takes local +Z to (0, 0.87, 0.5), so it points steeply up
        // and down the yard.
        var effect = Effect(null, "Spray", position, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 3f), world);
        effect.Capacity = 120;
        effect.RateOverTime = 60f;
        effect.Lifetime = new FloatRange(0.7f, 1f);
        effect.StartSpeed = new FloatRange(4f, 5f);
        effect.SpreadAngle = 8f;
        effect.StartSize = new FloatRange(0.12f, 0.2f);
        effect.ColorOverLife = new ColorGradient((0f, Color.FromHex("#BDE8FF")), (0.7f, Color.FromHex("#4AA8F0")), (1f, Color.FromHex("#4AA8F0").WithAlpha(0f)));
        effect.Gravity = new Vector3(0f, -9.8f, 0f);
        effect.SimulationSpace = ParticleSpace.World;
        effect.Play();
        return effect;
    }

    /// <summary>A steady cloud of the given number of live particles in a box (the benchmark's load).</summary>
    public static ParticleEffect Cloud(World world, Vector3 position, int count)
    {
        var effect = Effect(null, "Cloud", position, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), world);
        const float lifetime = 2f;
        effect.Capacity = count;
        // Asks for 5% more than needed, so the capacity sets the live number. With count 1000 the
        // rate is 525 a second, which over 2 s would make 1050 against a capacity of 1000.
        effect.RateOverTime = count / lifetime * 1.05f;
        effect.Lifetime = new FloatRange(lifetime);
        effect.StartSpeed = new FloatRange(0.5f, 2f);
        effect.SpreadAngle = 80f;
        effect.EmitterRadius = 6f;
        effect.StartSize = new FloatRange(0.15f, 0.3f);
        effect.ColorOverLife = ColorGradient.FadeOut(Color.FromHex("#FFF6D8"));
        effect.SimulationSpace = ParticleSpace.World;
        effect.Play();
        return effect;
    }

    /// <summary>
    /// Pass a parent or a world: with neither, there is no world to create the object in.
    /// </summary>
    private static ParticleEffect Effect(Transform? parent, string name, Vector3 localPosition, Quaternion localRotation, World? world = null)
    {
        var obj = new GameObject(world ?? parent!.GameObject.World, name);
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        // Set after parenting, so the values are relative to the parent; without a parent they are
        // world coordinates.
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = localRotation;
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Looping = true;
        return effect;
    }
}
