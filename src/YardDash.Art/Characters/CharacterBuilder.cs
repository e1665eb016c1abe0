using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using YardDash.Art.Effects;
using YardDash.Art.Meshes;

namespace YardDash.Art.Characters;

/// <summary>
/// Builds the racers: a chunky rounded figure (big head under a cap in the lane's colour, small body in overalls)
/// once per tool, each body with its own animation controller and pose. Root at the feet, facing +Z.
/// </summary>
public sealed class CharacterBuilder(ArtKit kit)
{
    /// <summary>Height of the hips above the feet; the figure is about 1.35 tall with its cap.</summary>
    public const float HipHeight = 0.36f;

    /// <summary>Heights in the head of the cap's dome and of the button on top of it.</summary>
    public const float CapHeight = 0.41f;

    public const float CapTop = 0.585f;

    /// <summary>The emote point's height above the feet: just over the cap.</summary>
    public const float EmoteHeight = 1.55f;

    private readonly ArtKit _kit = kit;
    private readonly ToolBuilder _tools = new(kit);

    /// <summary>
    /// A racer under <paramref name="parent"/> with all three tool bodies; only <paramref name="activeTool"/>'s body
    /// is active, as the race switches bodies by activating one and deactivating the others.
    /// </summary>
    public CharacterFigure Build(Transform parent, CharacterLook look, ArtTool activeTool = ArtTool.LeafBlower)
    {
        var root = ArtKit.Node(parent, look.Name, Vector3.Zero);
        var bodies = new Dictionary<ArtTool, CharacterBody>();
        foreach (var tool in Enum.GetValues<ArtTool>())
        {
            var body = BuildBody(root, look, tool);
            body.Root.GameObject.SetActive(tool == activeTool);
            bodies[tool] = body;
        }

        var shadow = root.GameObject.AddComponent<BlobShadow>();
        shadow.Radius = 0.42f;
        shadow.Opacity = 0.38f;
        var emote = ArtKit.Node(root, CharacterParts.EmotePoint, new Vector3(0f, EmoteHeight, 0f));
        return new CharacterFigure { Root = root, EmotePoint = emote, Shadow = shadow, Bodies = bodies };
    }

    /// <summary>One body: the figure holding <paramref name="tool"/>, on an object with its animation controller and pose.</summary>
    public CharacterBody BuildBody(Transform parent, CharacterLook look, ArtTool tool)
    {
        var root = ArtKit.Node(parent, tool + "Body", Vector3.Zero);
        var controller = root.GameObject.AddComponent<AnimationController>();
        controller.Graph = CharacterAnimation.CreateGraph(tool);

        var hips = ArtKit.Node(root, CharacterParts.Hips, new Vector3(0f, HipHeight, 0f));
        Torso(hips, look);
        var head = Head(hips, look);
        var armL = Arm(hips, -1f);
        var armR = Arm(hips, 1f);
        var legL = Leg(hips, look, -1f);
        var legR = Leg(hips, look, 1f);
        var mount = ArtKit.Node(hips, CharacterParts.ToolMount, new Vector3(0.04f, 0.2f, 0.12f));
        var parts = _tools.Build(tool, hips, mount);

        var (stream, impact) = Effects(tool, root, parts.Nozzle);
        var pose = root.GameObject.AddComponent<CharacterPose>();
        pose.Controller = controller;
        pose.Tool = tool;
        pose.Hips = hips;
        pose.Head = head;
        pose.ArmL = armL;
        pose.ArmR = armR;
        pose.LegL = legL;
        pose.LegR = legR;
        pose.ToolMount = mount;
        return new CharacterBody
        {
            Tool = tool,
            Root = root,
            Controller = controller,
            Pose = pose,
            Hips = hips,
            Head = head,
            ToolMount = mount,
            Nozzle = parts.Nozzle,
            WaterGun = parts.WaterGun,
            GunHoldWalking = parts.GunHoldWalking,
            GunHoldInjured = parts.GunHoldInjured,
            Blade = parts.Blade,
            SwitchPuff = EffectPresets.BodySwitchPuff(root),
            Stream = stream,
            Impact = impact,
        };
    }

    private static (ParticleEffect? Stream, ParticleEffect? Impact) Effects(ArtTool tool, Transform root, Transform? nozzle) => (tool, nozzle) switch
    {
        (ArtTool.LeafBlower, { } n) => (EffectPresets.AirStream(n), EffectPresets.LeafFlurry(root)),
        (ArtTool.WaterTank, { } n) => (EffectPresets.WaterJet(n), EffectPresets.Splash(root)),
        _ => (null, null),
    };

    private void Torso(Transform hips, CharacterLook look)
    {
        var m = _kit.Meshes;
        _kit.BakedProp(hips, "TorsoMesh", Key("Torso", look), b =>
        {
            b.Add(m.Capsule, new(0f, 0.19f, 0f), Quaternion.Identity, new(0.42f, 0.2f, 0.36f), look.Outfit);
            b.Add(m.MidSphere, new(0f, 0.33f, -0.01f), Quaternion.Identity, new(0.4f, 0.24f, 0.33f), ArtPalette.Shirt);
            b.Add(m.RoundedBox, new(0f, 0.27f, 0.14f), Quaternion.Identity, new(0.24f, 0.17f, 0.06f), look.Outfit);
            for (var side = -1; side <= 1; side += 2)
            {
                b.Add(m.RoundedBox, new(side * 0.1f, 0.36f, 0.13f), Quaternion.Identity, new(0.05f, 0.14f, 0.05f), look.Outfit);
                b.Add(m.LowSphere, new(side * 0.08f, 0.33f, 0.175f), Quaternion.Identity, new(0.04f), ArtPalette.ToyYellow);
            }
        });
    }

    private Transform Head(Transform hips, CharacterLook look)
    {
        var m = _kit.Meshes;
        var head = ArtKit.Node(hips, CharacterParts.Head, new Vector3(0f, 0.42f, 0f));
        _kit.BakedProp(head, "HeadMesh", Key("Head", look), b =>
        {
            var still = Quaternion.Identity;
            b.Add(m.Sphere, new(0f, 0.25f, 0f), still, new(0.52f), ArtPalette.Skin);
            b.Add(m.MidSphere, new(0f, 0.29f, -0.04f), still, new(0.54f, 0.36f, 0.52f), look.Hair);
            b.Add(m.Sphere, new(0f, CapHeight, -0.01f), still, new(0.56f, 0.34f, 0.56f), look.Outfit);
            b.Add(m.RoundedBox, new(0f, 0.42f, 0.25f), Placement.Euler(0.18f), new(0.36f, 0.04f, 0.22f), look.Outfit);
            b.Add(m.LowSphere, new(0f, CapTop, 0f), still, new(0.07f), ArtPalette.Shirt);
            b.Add(m.LowSphere, new(0f, 0.22f, 0.26f), still, new(0.07f, 0.06f, 0.06f), ArtPalette.Skin);
            for (var side = -1; side <= 1; side += 2)
            {
                b.Add(m.LowSphere, new(side * 0.095f, 0.28f, 0.232f), still, new(0.065f, 0.095f, 0.04f), ArtPalette.Eye);
                b.Add(m.LowSphere, new(side * 0.088f, 0.3f, 0.25f), still, new(0.022f), Color.White);
                b.Add(m.LowSphere, new(side * 0.155f, 0.2f, 0.205f), still, new(0.08f, 0.045f, 0.03f), ArtPalette.Cheek);
                b.Add(m.LowSphere, new(side * 0.255f, 0.24f, 0f), still, new(0.07f, 0.1f, 0.06f), ArtPalette.Skin);
            }

            b.Add(m.RoundedBox, new(0f, 0.15f, 0.245f), still, new(0.08f, 0.018f, 0.02f), ArtPalette.Eye);
        });
        return head;
    }

    private Transform Arm(Transform hips, float side)
    {
        var m = _kit.Meshes;
        var arm = ArtKit.Node(hips, side < 0f ? "ArmL" : "ArmR", new Vector3(side * 0.245f, 0.35f, 0f));
        // Both arms and every look share one mesh: sleeves and skin are the same on everyone.
        _kit.BakedProp(arm, "ArmMesh", "Arm", b =>
        {
            b.Add(m.MidSphere, new(0f, -0.02f, 0f), Quaternion.Identity, new(0.14f), ArtPalette.Shirt);
            b.Add(m.Capsule, new(0f, -0.13f, 0f), Quaternion.Identity, new(0.1f, 0.12f, 0.1f), ArtPalette.Skin);
            b.Add(m.MidSphere, new(0f, -0.26f, 0.01f), Quaternion.Identity, new(0.12f), ArtPalette.Skin);
        });
        return arm;
    }

    private Transform Leg(Transform hips, CharacterLook look, float side)
    {
        var m = _kit.Meshes;
        var leg = ArtKit.Node(hips, side < 0f ? "LegL" : "LegR", new Vector3(side * 0.1f, 0.03f, 0f));
        _kit.BakedProp(leg, "LegMesh", Key("Leg", look), b =>
        {
            b.Add(m.Capsule, new(0f, -0.15f, 0f), Quaternion.Identity, new(0.15f), look.Outfit);
            b.Add(m.RoundedBox, new(0f, -0.33f, 0.04f), Quaternion.Identity, new(0.15f, 0.09f, 0.23f), ArtPalette.Shoe);
        });
        return leg;
    }

    /// <summary>Baked meshes are shared by every figure of one look, so the key carries the look's colours.</summary>
    private static string Key(string part, CharacterLook look) => $"{part}/{look.Name}/{Hex(look.Outfit)}/{Hex(look.Hair)}";

    private static string Hex(Color c) => $"{(int)(c.R * 255f):X2}{(int)(c.G * 255f):X2}{(int)(c.B * 255f):X2}";
}
