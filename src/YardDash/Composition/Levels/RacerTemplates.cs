using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Particles;
using Engine.Physics;
using YardDash.Art;
using YardDash.Art.Characters;
using YardDash.Art.Effects;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Tools;

namespace YardDash.Composition.Levels;

/// <summary>
/// The player's and the bot's templates: the art's figure with its three tool bodies, a capsule mover, a nav agent
/// for the walk to the winner's spot, the tool list, each body's tool, and the dust its running feet kick up. The
/// channelled tools aim from a fixed point at the nozzle's rest height to the ground just ahead of the capsule, so
/// the ray does not wobble with the run cycle; the art's stream on the nozzle shows it. The scythe's reach is a
/// trigger low in front of the feet.
/// </summary>
public sealed class RacerTemplates
{
    public const float CapsuleRadius = 0.3f;
    public const float CapsuleHeight = 1.4f;

    /// <summary>
    /// How far ahead of the feet the channelled tools' rays meet flat ground: just past the capsule's front, so a
    /// racer that picks the water tank while pressed against a heap presses the mud it touches (aimed farther, the
    /// mud at its front stayed up and held it there for good).
    /// </summary>
    public const float AimAhead = 0.4f;

    public static readonly Vector3 BladeReachCentre = new(0f, 0.35f, 0.5f);
    public static readonly Vector3 BladeReachSize = new(1.1f, 0.6f, 0.4f);

    private readonly ArtKit _art;
    private readonly IReadOnlyList<ToolDataObject> _toolData;
    private readonly CharacterBuilder _figures;
    private readonly Template _grassHit;
    private readonly Template _dizzy;
    private readonly Template _correct;

    public RacerTemplates(ArtKit art, IReadOnlyList<ToolDataObject> toolData)
    {
        _art = art ?? throw new ArgumentNullException(nameof(art));
        _toolData = toolData ?? throw new ArgumentNullException(nameof(toolData));
        _figures = new CharacterBuilder(art);
        _grassHit = new Template("GrassHit", GrassHit);
        _dizzy = new Template("DizzyEmote", root => EmoteArt.DizzyStars(_art, root.Transform));
        _correct = new Template("CorrectToolEmote", root => EmoteArt.CorrectTool(_art, root.Transform));
        Player = new Template(LevelContent.PlayerPath, BuildPlayer);
        Bot = new Template(LevelContent.BotPath, root => Build<BotBehaviour>(root, CharacterLook.Bot));
    }

    public Template Player { get; }

    public Template Bot { get; }

    private void BuildPlayer(GameObject root)
    {
        var (player, figure) = Build<PlayerBehaviour>(root, CharacterLook.Player);
        player.ReferenceTransformForEmojis = figure.EmotePoint;
        player.StaggerEmoji.Prefab = _dizzy;
        player.CorrectSpellEmoji.Prefab = _correct;
    }

    private (T Character, CharacterFigure Figure) Build<T>(GameObject root, CharacterLook look)
        where T : CharacterBehaviour, new()
    {
        var mover = root.AddComponent<CharacterMover>();
        mover.Radius = CapsuleRadius;
        mover.Height = CapsuleHeight;
        mover.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = 1.5f;
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        var character = root.AddComponent<T>();
        character.Agent = agent;
        var tools = root.AddComponent<ToolList>();
        tools.SetToolData(_toolData);
        character.Tools = tools;
        var figure = _figures.Build(root.Transform, look);
        foreach (var (artTool, body) in figure.Bodies)
            character.BodyCollection.Add((ToolTypes)artTool, Body(root.Transform, body));
        var dust = root.AddComponent<RunDust>();
        dust.Character = character;
        dust.Dust = EffectPresets.Dust(root.Transform);
        return (character, figure);
    }

    private CharacterBodyBehaviour Body(Transform character, CharacterBody art)
    {
        var body = art.Root.GameObject.AddComponent<CharacterBodyBehaviour>();
        body.BodySwitchParticle = art.SwitchPuff;
        body.Tool = art.Tool switch
        {
            ArtTool.LeafBlower => Blower(character, art),
            ArtTool.WaterTank => Tank(character, art, body),
            _ => Scythe(art),
        };
        return body;
    }

    private static LeafBlowerTool Blower(Transform character, CharacterBody art)
    {
        var aim = Aim(character, art);
        var blower = aim.GameObject.AddComponent<LeafBlowerTool>();
        blower.BlowerParticle = art.Stream;
        blower.BlowerHitParticle = art.Impact;
        blower.RaycastStartPoint = aim.GameObject;
        return blower;
    }

    private static WaterTankTool Tank(Transform character, CharacterBody art, CharacterBodyBehaviour body)
    {
        var aim = Aim(character, art);
        var tank = aim.GameObject.AddComponent<WaterTankTool>();
        tank.WaterParticle = art.Stream;
        tank.WaterHitParticle = art.Impact;
        tank.RaycastStartPoint = aim.GameObject;
        tank.WaterGun = aim;
        var gun = art.Root.GameObject.AddComponent<WaterGunHierarchyHandler>();
        gun.TargetObject = art.WaterGun;
        gun.WalkingParent = art.GunHoldWalking;
        gun.InjuredParent = art.GunHoldInjured;
        gun.Body = body;
        return tank;
    }

    private ScytheTool Scythe(CharacterBody art)
    {
        var reach = ArtKit.Node(art.Root, "BladeReach", BladeReachCentre);
        var trigger = reach.GameObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = BladeReachSize;
        // A trigger carried by a racer needs a body of its own to meet the static grass.
        reach.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var scythe = reach.GameObject.AddComponent<ScytheTool>();
        scythe.HitParticlePrefab = _grassHit;
        return scythe;
    }

    /// <summary>A fixed node under the body at the nozzle's rest position, facing the ground <see cref="AimAhead"/> before the feet.</summary>
    private static Transform Aim(Transform character, CharacterBody art)
    {
        var nozzle = art.Nozzle ?? throw new InvalidOperationException($"The {art.Tool} body has no nozzle to aim from.");
        var from = Vector3.Transform(nozzle.Position, character.WorldToLocal);
        var to = new Vector3(0f, 0f, AimAhead);
        var rotation = RotationMath.LookRotation(Vector3.Normalize(to - from), Vector3.UnitY);
        return ArtKit.Node(art.Root, "Aim", from, rotation);
    }

    /// <summary>Green-gold bits where the blade meets a grass chunk; the effect removes itself when done.</summary>
    private static void GrassHit(GameObject root)
    {
        var effect = root.AddComponent<ParticleEffect>();
        effect.Capacity = 1;
        effect.RateOverTime = 0f;
        effect.Duration = 0.2f;
        effect.Looping = false;
        effect.DestroyWhenDone = true;
        EffectPresets.BodySwitchPuff(root.Transform).Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
    }
}
