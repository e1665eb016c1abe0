using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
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
        };
    }

    private void Torso(Transform hips, CharacterLook look)
    {
        var m = _kit.Meshes;
        Part(hips, "Torso", m.Capsule, look.Outfit, new(0f, 0.19f, 0f), new(0.42f, 0.2f, 0.36f));
        Part(hips, "Shirt", m.Sphere, ArtPalette.Shirt, new(0f, 0.33f, -0.01f), new(0.4f, 0.24f, 0.33f));
        Part(hips, "Bib", m.RoundedBox, look.Outfit, new(0f, 0.27f, 0.14f), new(0.24f, 0.17f, 0.06f));
        for (var side = -1; side <= 1; side += 2)
        {
            Part(hips, "Strap", m.RoundedBox, look.Outfit, new(side * 0.1f, 0.36f, 0.13f), new(0.05f, 0.14f, 0.05f));
            Part(hips, "Button", m.LowSphere, ArtPalette.ToyYellow, new(side * 0.08f, 0.33f, 0.175f), new(0.04f));
        }
    }

    private Transform Head(Transform hips, CharacterLook look)
    {
        var m = _kit.Meshes;
        var head = ArtKit.Node(hips, CharacterParts.Head, new Vector3(0f, 0.42f, 0f));
        Part(head, "Skull", m.Sphere, ArtPalette.Skin, new(0f, 0.25f, 0f), new(0.52f));
        Part(head, "Hair", m.Sphere, look.Hair, new(0f, 0.29f, -0.04f), new(0.54f, 0.36f, 0.52f));
        Part(head, "Cap", m.Sphere, look.Outfit, new(0f, 0.41f, -0.01f), new(0.56f, 0.34f, 0.56f));
        Part(head, "Brim", m.RoundedBox, look.Outfit, new(0f, 0.42f, 0.25f), new(0.36f, 0.04f, 0.22f), Placement.Euler(0.18f));
        Part(head, "CapTop", m.LowSphere, ArtPalette.Shirt, new(0f, 0.585f, 0f), new(0.07f));
        Part(head, "Nose", m.LowSphere, ArtPalette.Skin, new(0f, 0.22f, 0.26f), new(0.07f, 0.06f, 0.06f));
        for (var side = -1; side <= 1; side += 2)
        {
            Part(head, "Eye", m.LowSphere, ArtPalette.Eye, new(side * 0.095f, 0.28f, 0.232f), new(0.065f, 0.095f, 0.04f));
            Part(head, "Glint", m.LowSphere, Color.White, new(side * 0.088f, 0.3f, 0.25f), new(0.022f));
            Part(head, "Cheek", m.LowSphere, ArtPalette.Cheek, new(side * 0.155f, 0.2f, 0.205f), new(0.08f, 0.045f, 0.03f));
            Part(head, "Ear", m.LowSphere, ArtPalette.Skin, new(side * 0.255f, 0.24f, 0f), new(0.07f, 0.1f, 0.06f));
        }

        Part(head, "Smile", m.RoundedBox, ArtPalette.Eye, new(0f, 0.15f, 0.245f), new(0.08f, 0.018f, 0.02f));
        return head;
    }

    private Transform Arm(Transform hips, float side)
    {
        var m = _kit.Meshes;
        var arm = ArtKit.Node(hips, side < 0f ? "ArmL" : "ArmR", new Vector3(side * 0.245f, 0.35f, 0f));
        Part(arm, "Sleeve", m.Sphere, ArtPalette.Shirt, new(0f, -0.02f, 0f), new(0.14f));
        Part(arm, "Arm", m.Capsule, ArtPalette.Skin, new(0f, -0.13f, 0f), new(0.1f, 0.12f, 0.1f));
        Part(arm, "Hand", m.Sphere, ArtPalette.Skin, new(0f, -0.26f, 0.01f), new(0.12f));
        return arm;
    }

    private Transform Leg(Transform hips, CharacterLook look, float side)
    {
        var m = _kit.Meshes;
        var leg = ArtKit.Node(hips, side < 0f ? "LegL" : "LegR", new Vector3(side * 0.1f, 0.03f, 0f));
        Part(leg, "Leg", m.Capsule, look.Outfit, new(0f, -0.15f, 0f), new(0.15f, 0.15f, 0.15f));
        Part(leg, "Shoe", m.RoundedBox, ArtPalette.Shoe, new(0f, -0.33f, 0.04f), new(0.15f, 0.09f, 0.23f));
        return leg;
    }

    private void Part(Transform parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, Quaternion? rotation = null) =>
        _kit.Prop(parent, name, mesh, color, position, scale, rotation);
}
