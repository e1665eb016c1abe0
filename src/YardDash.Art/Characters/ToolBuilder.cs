/*
 * Turns a tool choice into nodes hung on a body's transforms, and hands back the points that
 * matter once it is built. Build picks one private method per tool. Each makes a holder node,
 * bakes the fixed shapes onto it as a prop, then adds separate nodes for the points callers need,
 * returned in a ToolParts. Shape positions are local to the holder, with +Z forward, so moving the
 * holder moves the whole tool. What hangs on the mount follows the pose's aim, while what hangs on
 * the hips does not.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using YardDash.Art.Icons;
using YardDash.Art.Meshes;

namespace YardDash.Art.Characters;

/// <summary>
/// Builds the tools onto a body: the hand-held blower with its long nozzle, the water tank on the back with a hand
/// gun on one of two holds, the scythe with its curved blade. Each sits on the body's tool mount, which the pose
/// turns to aim it.
/// </summary>
public sealed class ToolBuilder(ArtKit kit)
{
    private readonly ArtKit _kit = kit;

    /// <summary>
    /// Only the water tank needs the hips, because its tank stays on the back while the gun is
    /// aimed. A value with no case here throws rather than leaving a body without a tool.
    /// </summary>
    public ToolParts Build(ArtTool tool, Transform hips, Transform mount) => tool switch
    {
        ArtTool.LeafBlower => LeafBlower(mount),
        ArtTool.WaterTank => WaterTank(hips, mount),
        ArtTool.Scythe => Scythe(mount),
        _ => throw new ArgumentOutOfRangeException(nameof(tool), tool, "No such tool."),
    };

    private ToolParts LeafBlower(Transform mount)
    {
        var m = _kit.Meshes;
        var blower = ArtKit.Node(mount, "LeafBlower", Vector3.Zero);
        // The tube runs from start to end in blower space. The difference (-0.09, -0.1, 0.5) is
        // about 0.52 long and points mostly forward, slightly down and inward. The tube, its end
        // ring and the nozzle are derived from these two points, so moving one keeps them lined
        // up.
        var start = new Vector3(0.12f, -0.1f, 0.12f);
        var end = new Vector3(0.03f, -0.2f, 0.62f);
        var direction = end - start;
        // A quarter turn about Z lays the cylinder's long Y axis along X, so the two discs face
        // sideways from the body.
        var side = Placement.Euler(0f, 0f, MathF.PI / 2f);
        _kit.BakedProp(blower, "BlowerMesh", "LeafBlower", b =>
        {
            b.Add(m.RoundedBox, new(0.17f, -0.06f, 0.02f), Quaternion.Identity, new(0.2f, 0.21f, 0.27f), ArtPalette.BlowerBody);
            b.Add(m.Cylinder, new(0.275f, -0.06f, 0.02f), side, new(0.15f, 0.03f, 0.15f), ArtPalette.BlowerDark);
            // Centred 0.015 further out than the dark disc, so the orange hub shows in front of it
            // instead of being buried.
            b.Add(m.Cylinder, new(0.29f, -0.06f, 0.02f), side, new(0.07f, 0.02f, 0.07f), ArtPalette.LeafOrange);
            b.Add(m.RoundedBox, new(0.17f, 0.07f, 0.02f), Quaternion.Identity, new(0.05f, 0.06f, 0.2f), ArtPalette.BlowerDark);
            // A cylinder is centred on its position, hence the midpoint, and its Y scale is the
            // distance between the two points, so it spans them exactly.
            b.Add(m.Cylinder, (start + end) * 0.5f, Placement.AlongY(direction), new(0.085f, direction.Length(), 0.085f), ArtPalette.BlowerDark);
            b.Add(m.Cylinder, end, Placement.AlongY(direction), new(0.115f, 0.07f, 0.115f), ArtPalette.BlowerBody);
        });
        // The ring is 0.07 long and centred on the end, so it reaches 0.035 past it; 0.04 puts the
        // nozzle just clear of the ring. Its forward follows the tube, which matters because
        // effects emit along their parent's forward.
        var nozzle = ArtKit.Node(blower, CharacterParts.Nozzle, end + Vector3.Normalize(direction) * 0.04f, Placement.LookAlong(direction));
        return new ToolParts(Nozzle: nozzle);
    }

    private ToolParts WaterTank(Transform hips, Transform mount)
    {
        var m = _kit.Meshes;
        // Parented to the hips rather than the mount, so aiming the gun does not swing the tank;
        // the negative Z places it behind the body.
        var tank = ArtKit.Node(hips, "WaterTank", new Vector3(0f, 0.24f, -0.27f));
        _kit.BakedProp(tank, "TankMesh", "WaterTank", b =>
        {
            b.Add(m.Capsule, Vector3.Zero, Quaternion.Identity, new(0.32f, 0.23f, 0.28f), ArtPalette.TankBody);
            b.Add(m.Cylinder, new(0f, 0.25f, 0f), Quaternion.Identity, new(0.13f, 0.06f, 0.13f), ArtPalette.TankCap);
            b.Add(m.Ring, new(0f, -0.08f, 0f), Quaternion.Identity, new(0.34f, 0.6f, 0.3f), ArtPalette.TankCap);
            b.Add(m.RoundedBox, new(0f, 0.02f, -0.135f), Quaternion.Identity, new(0.08f, 0.2f, 0.03f), ArtPalette.WaterLight);
            // The straps over the shoulders, placed from the tank back toward the chest.
            for (var side = -1; side <= 1; side += 2)
                b.Add(m.RoundedBox, new(side * 0.12f, 0.1f, 0.21f), Quaternion.Identity, new(0.05f, 0.06f, 0.3f), ArtPalette.BlowerDark);
        });

        var walking = ArtKit.Node(mount, CharacterParts.GunHoldWalking, new Vector3(0.15f, -0.05f, 0.16f));
        // This hold hangs on the hips, so the tool's aim does not turn it. The 1.3 radian pitch is
        // about 74 degrees.
        var injured = ArtKit.Node(hips, CharacterParts.GunHoldInjured, new Vector3(0.27f, 0.12f, -0.2f), Placement.Euler(1.3f));
        // The gun starts on the walking hold with no offset of its own, so its place and turn come
        // entirely from the hold it hangs on. Both holds are returned with it.
        var gun = ArtKit.Node(walking, CharacterParts.WaterGun, Vector3.Zero);
        _kit.BakedProp(gun, "GunMesh", "WaterGun", b =>
        {
            b.Add(m.RoundedBox, new(0f, -0.06f, -0.02f), Placement.Euler(-0.25f), new(0.06f, 0.13f, 0.07f), ArtPalette.BlowerDark);
            b.Add(m.RoundedBox, new(0f, 0.02f, 0.05f), Quaternion.Identity, new(0.09f, 0.1f, 0.24f), ArtPalette.TankBody);
            b.Add(m.Cylinder, new(0f, 0.03f, 0.2f), Placement.Euler(MathF.PI / 2f), new(0.045f, 0.1f, 0.045f), ArtPalette.BlowerDark);
        });
        // The barrel is 0.1 long around z 0.2 and ends at 0.25, so the nozzle sits 0.01 in front
        // of it. It has no turn of its own and faces along the gun's forward.
        var nozzle = ArtKit.Node(gun, CharacterParts.Nozzle, new Vector3(0f, 0.03f, 0.26f));
        return new ToolParts(Nozzle: nozzle, WaterGun: gun, GunHoldWalking: walking, GunHoldInjured: injured);
    }

    private ToolParts Scythe(Transform mount)
    {
        var m = _kit.Meshes;
        var scythe = ArtKit.Node(mount, "Scythe", new Vector3(0.19f, 0f, 0.04f));
        // The handle leans forward: it rises 0.96 and moves 0.14 along Z. The grip, the collar and
        // the blade are placed from these two points and follow if they change.
        var bottom = new Vector3(0f, -0.34f, -0.02f);
        var top = new Vector3(0f, 0.62f, 0.12f);
        var along = top - bottom;
        _kit.BakedProp(scythe, "ScytheMesh", "Scythe", b =>
        {
            b.Add(m.Cylinder, (bottom + top) * 0.5f, Placement.AlongY(along), new(0.045f, along.Length(), 0.045f), ArtPalette.Wood);
            // Two fifths of the way up the handle, at about y 0.04, and shifted left so the grip
            // sticks out sideways.
            b.Add(m.Capsule, bottom + along * 0.4f + new Vector3(-0.06f, 0f, 0f), Placement.Euler(0f, 0f, MathF.PI / 2f), new(0.04f, 0.05f, 0.04f), ArtPalette.WoodDark);
            b.Add(m.Cylinder, top, Placement.AlongY(along), new(0.07f), ArtPalette.BlowerDark);
        });
        // The node marks a point out along the blade, not its root at the handle's top.
        var blade = ArtKit.Node(scythe, CharacterParts.Blade, top + new Vector3(-0.2f, 0f, 0.06f));
        // The offset cancels the node's shift from the handle's top, so the mesh is still anchored
        // there; change both together. The quarter turn about X lays the flat drawing level, and
        // the double-sided material keeps it visible from above and below.
        ArtKit.Prop(blade, "BladeMesh", BladeMesh(), _kit.Material(Color.White, doubleSided: true), new Vector3(0.2f, 0f, -0.06f), new Vector3(0.5f), Placement.Euler(MathF.PI / 2f));
        return new ToolParts(Blade: blade);
    }

    /// <summary>A flat crescent reaching from the handle's top across to the left and curving back; shared by every scythe.</summary>
    private Mesh BladeMesh() => _kit.Baked("ScytheBlade", b =>
    {
        var pen = new IconPen();
        // From t 0 to 1 the centre line goes from (0.5, 0.45) to (-0.35, 0.8), and the squared
        // term makes it bend more toward the tip. The width shrinks from 0.18 to 0.02, so the tip
        // is thin but not zero.
        pen.Band(t => new Vector2(0.5f - t * 0.85f, 0.45f + t * t * 0.35f), t => 0.16f * (1f - t) + 0.02f, ArtPalette.Metal, 10);
        // A narrow white strip along nearly the same curve, added after the metal as a highlight;
        // it stops at x -0.3, short of the tip.
        pen.Band(t => new Vector2(0.5f - t * 0.8f, 0.46f + t * t * 0.33f), _ => 0.03f, Color.White, 8);
        b.Add(IconMesher.Build("ScytheBlade", pen.Shapes), Matrix4x4.Identity, Color.White);
    });
}
