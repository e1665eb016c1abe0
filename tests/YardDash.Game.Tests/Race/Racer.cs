using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Particles;
using Engine.Physics;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Level;
using YardDash.Game.Race.Tools;

namespace YardDash.Game.Tests.Race;

/// <summary>A character for tests: player or bot as asked, with counters on the operations the tests watch.</summary>
public sealed class Racer : CharacterBehaviour
{
    public bool Player { get; set; } = true;

    public int Staggers { get; private set; }

    public List<bool> Casts { get; } = [];

    public override bool IsPlayer => Player;

    public void StaggerNow() => Stagger();

    public bool TryCast() => CastSpell();

    public void Switch(ToolTypes type, Action? onComplete = null) => ChangeSpell(type, onComplete);

    /// <summary>Switches as the player and the bot do: casting 0.5 s of real time later if the new tool fits.</summary>
    public void SwitchAndCast(ToolTypes type) => ChangeSpell(type, CastAfterSwitch);

    protected override void Stagger()
    {
        Staggers++;
        base.Stagger();
    }

    protected override bool CastSpell()
    {
        var cast = base.CastSpell();
        Casts.Add(cast);
        return cast;
    }

    /// <summary>
    /// A racer as a character template holds it: a mover capsule 1.6 high, a nav agent, and one body per tool kind,
    /// each with its animation controller and its real tool aimed down the lane a little ahead of the feet.
    /// </summary>
    public static Racer Build(Vector3 feet, bool player = true, string name = "Racer") =>
        Build<Racer>(feet, name, racer => racer.Player = player);

    public static T Build<T>(Vector3 feet, string name, Action<T>? configure = null)
        where T : CharacterBehaviour, new() =>
        TemplateOf(name, configure).Instantiate<T>(position: feet);

    /// <summary>The character template, its root at the feet.</summary>
    public static Template TemplateOf<T>(string name, Action<T>? configure = null)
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
            var data = new List<ToolDataObject>();
            foreach (var type in Enum.GetValues<ToolTypes>())
            {
                var body = BuildBody(root.Transform, type);
                character.BodyCollection.Add(type, body);
                data.Add(new ToolDataObject { Tool = body.Tool });
            }

            tools.SetToolData(data);
        });

    public static AnimationGraph Graph()
    {
        var graph = new AnimationGraph("Body").AddBool("Walking").AddBool("Injured")
            .AddTrigger("CastingCompleted").AddTrigger("Dance").AddTrigger("Rejected");
        foreach (var type in Enum.GetValues<ToolTypes>())
            graph.AddTrigger(type + "Idle").AddTrigger(type.ToString());
        return graph.AddState("Idle");
    }

    private static CharacterBodyBehaviour BuildBody(Transform character, ToolTypes type)
    {
        var bodyObject = RaceWorld.Object(type + "Body", character.Position, character);
        bodyObject.AddComponent<AnimationController>().Graph = Graph();
        var body = bodyObject.AddComponent<CharacterBodyBehaviour>();
        body.BodySwitchParticle = RaceWorld.Object("Puff", character.Position, bodyObject.Transform).AddComponent<ParticleEffect>();
        var toolObject = RaceWorld.Object(type.ToString(), character.Position + new Vector3(0, 1, 0.4f), bodyObject.Transform);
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
        var effect = RaceWorld.Object(name, parent.Transform.Position, parent.Transform).AddComponent<ParticleEffect>();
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
        var gun = RaceWorld.Object("Gun", obj.Transform.Position, obj.Transform).Transform;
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
