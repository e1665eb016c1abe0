using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Particles;
using Engine.Physics;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Tools;

namespace Tests.Shared.Race;

/// <summary>
/// A character template from the real race parts, its root at the feet: a mover capsule 1.6 high, a nav agent, and
/// one body per tool kind, each with its animation controller and its real tool aimed down the lane a little ahead
/// of the feet.
/// </summary>
public static class RacerTemplate
{
    /// <param name="configure">Sets the character up before its bodies are added.</param>
    /// <param name="dress">Adds what the character looks like to its root.</param>
    public static Template Of<T>(string name, Action<T>? configure = null, Action<Transform>? dress = null)
        where T : CharacterBehaviour, new() =>
        new(name, root =>
        {
            var mover = root.AddComponent<CharacterMover>();
            mover.Radius = 0.3f;
            mover.Height = 1.6f;
            mover.Center = new Vector3(0, 0.8f, 0);
            var agent = root.AddComponent<NavAgent>();
            agent.Speed = 1.5f;
            agent.UpdatePosition = false;
            agent.UpdateRotation = false;
            var character = root.AddComponent<T>();
            configure?.Invoke(character);
            character.Agent = agent;
            var tools = root.AddComponent<ToolList>();
            character.Tools = tools;
            dress?.Invoke(root.Transform);
            var data = new List<ToolDataObject>();
            foreach (var type in Enum.GetValues<ToolTypes>())
            {
                var body = Body(root.Transform, type);
                character.BodyCollection.Add(type, body);
                data.Add(new ToolDataObject { Tool = body.Tool });
            }

            tools.SetToolData(data);
        });

    /// <summary>The body graph with every parameter and trigger the character and its bodies set.</summary>
    public static AnimationGraph Graph()
    {
        var graph = new AnimationGraph("Body").AddBool("Walking").AddBool("Injured")
            .AddTrigger("CastingCompleted").AddTrigger("Dance").AddTrigger("Rejected");
        foreach (var type in Enum.GetValues<ToolTypes>())
            graph.AddTrigger(type + "Idle").AddTrigger(type.ToString());
        return graph.AddState("Idle");
    }

    private static GameObject Child(string name, Transform parent, Vector3 localPosition)
    {
        var obj = new GameObject(parent.GameObject.World, name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    private static CharacterBodyBehaviour Body(Transform character, ToolTypes type)
    {
        var bodyObject = Child(type + "Body", character, Vector3.Zero);
        bodyObject.AddComponent<AnimationController>().Graph = Graph();
        var body = bodyObject.AddComponent<CharacterBodyBehaviour>();
        body.BodySwitchParticle = Child("Puff", bodyObject.Transform, Vector3.Zero).AddComponent<ParticleEffect>();
        var toolObject = Child(type.ToString(), bodyObject.Transform, new Vector3(0, 1, 0.4f));
        // Aimed at the ground 0.7 ahead of the feet: just beyond the capsule, so what blocks it is within reach.
        var aim = RotationMath.LookRotation(Vector3.Normalize(new Vector3(0, -1, 0.3f)), Vector3.UnitY);
        body.Tool = type switch
        {
            ToolTypes.LeafBlower => Blower(toolObject, aim),
            ToolTypes.WaterTank => Tank(toolObject, aim),
            _ => Scythe(toolObject),
        };
        return body;
    }

    private static ParticleEffect Effect(string name, GameObject parent)
    {
        var effect = Child(name, parent.Transform, Vector3.Zero).AddComponent<ParticleEffect>();
        effect.Looping = true;
        return effect;
    }

    private static LeafBlowerTool Blower(GameObject obj, Quaternion aim)
    {
        obj.Transform.Rotation = aim;
        var blower = obj.AddComponent<LeafBlowerTool>();
        blower.BlowerParticle = Effect("Stream", obj);
        blower.BlowerHitParticle = Effect("Impact", obj);
        blower.RaycastStartPoint = obj;
        return blower;
    }

    private static WaterTankTool Tank(GameObject obj, Quaternion aim)
    {
        var tank = obj.AddComponent<WaterTankTool>();
        tank.WaterParticle = Effect("Jet", obj);
        tank.WaterHitParticle = Effect("Splash", obj);
        tank.RaycastStartPoint = obj;
        var gun = Child("Gun", obj.Transform, Vector3.Zero).Transform;
        gun.Rotation = aim;
        tank.WaterGun = gun;
        return tank;
    }

    /// <summary>The blade: a trigger volume low in front of the feet on a kinematic body, so static grass is tested against it.</summary>
    private static ScytheTool Scythe(GameObject obj)
    {
        obj.Transform.LocalPosition = new Vector3(0, 0.3f, 0.45f);
        var blade = obj.AddComponent<BoxCollider>();
        blade.IsTrigger = true;
        blade.Size = new Vector3(0.8f, 0.4f, 0.3f);
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        return obj.AddComponent<ScytheTool>();
    }
}
