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
    private Mesh? _blade;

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
        Part(blower, "Motor", m.RoundedBox, ArtPalette.BlowerBody, new(0.17f, -0.06f, 0.02f), new(0.2f, 0.21f, 0.27f));
        Part(blower, "Fan", m.Cylinder, ArtPalette.BlowerDark, new(0.275f, -0.06f, 0.02f), new(0.15f, 0.03f, 0.15f), Placement.Euler(0f, 0f, MathF.PI / 2f));
        Part(blower, "FanHub", m.Cylinder, ArtPalette.LeafOrange, new(0.29f, -0.06f, 0.02f), new(0.07f, 0.02f, 0.07f), Placement.Euler(0f, 0f, MathF.PI / 2f));
        Part(blower, "Handle", m.RoundedBox, ArtPalette.BlowerDark, new(0.17f, 0.07f, 0.02f), new(0.05f, 0.06f, 0.2f));
        var start = new Vector3(0.12f, -0.1f, 0.12f);
        var end = new Vector3(0.03f, -0.2f, 0.62f);
        var direction = end - start;
        Part(blower, "Tube", m.Cylinder, ArtPalette.BlowerDark, (start + end) * 0.5f, new(0.085f, direction.Length(), 0.085f), Placement.AlongY(direction));
        Part(blower, "Tip", m.Cylinder, ArtPalette.BlowerBody, end, new(0.115f, 0.07f, 0.115f), Placement.AlongY(direction));
        var nozzle = ArtKit.Node(blower, CharacterParts.Nozzle, end + Vector3.Normalize(direction) * 0.04f, Placement.LookAlong(direction));
        return new ToolParts(Nozzle: nozzle);
    }

    private ToolParts WaterTank(Transform hips, Transform mount)
    {
        var m = _kit.Meshes;
        var tank = ArtKit.Node(hips, "WaterTank", new Vector3(0f, 0.24f, -0.27f));
        Part(tank, "Tank", m.Capsule, ArtPalette.TankBody, Vector3.Zero, new(0.32f, 0.23f, 0.28f));
        Part(tank, "Cap", m.Cylinder, ArtPalette.TankCap, new(0f, 0.25f, 0f), new(0.13f, 0.06f, 0.13f));
        Part(tank, "Band", m.Ring, ArtPalette.TankCap, new(0f, -0.08f, 0f), new(0.34f, 0.6f, 0.3f));
        Part(tank, "Window", m.RoundedBox, ArtPalette.WaterLight, new(0f, 0.02f, -0.135f), new(0.08f, 0.2f, 0.03f));
        for (var side = -1; side <= 1; side += 2)
            Part(hips, "TankStrap", m.RoundedBox, ArtPalette.BlowerDark, new(side * 0.12f, 0.34f, -0.06f), new(0.05f, 0.06f, 0.3f));

        var walking = ArtKit.Node(mount, CharacterParts.GunHoldWalking, new Vector3(0.15f, -0.05f, 0.16f));
        var injured = ArtKit.Node(hips, CharacterParts.GunHoldInjured, new Vector3(0.27f, 0.12f, -0.2f), Placement.Euler(1.3f));
        var gun = ArtKit.Node(walking, CharacterParts.WaterGun, Vector3.Zero);
        Part(gun, "Grip", m.RoundedBox, ArtPalette.BlowerDark, new(0f, -0.06f, -0.02f), new(0.06f, 0.13f, 0.07f), Placement.Euler(-0.25f));
        Part(gun, "Barrel", m.RoundedBox, ArtPalette.TankBody, new(0f, 0.02f, 0.05f), new(0.09f, 0.1f, 0.24f));
        Part(gun, "Muzzle", m.Cylinder, ArtPalette.BlowerDark, new(0f, 0.03f, 0.2f), new(0.045f, 0.1f, 0.045f), Placement.Euler(MathF.PI / 2f));
        var nozzle = ArtKit.Node(gun, CharacterParts.Nozzle, new Vector3(0f, 0.03f, 0.26f));
        return new ToolParts(Nozzle: nozzle, WaterGun: gun, GunHoldWalking: walking, GunHoldInjured: injured);
    }

    private ToolParts Scythe(Transform mount)
    {
        var m = _kit.Meshes;
        var scythe = ArtKit.Node(mount, "Scythe", new Vector3(0.19f, 0f, 0.04f));
        var bottom = new Vector3(0f, -0.34f, -0.02f);
        var top = new Vector3(0f, 0.62f, 0.12f);
        var along = top - bottom;
        Part(scythe, "Handle", m.Cylinder, ArtPalette.Wood, (bottom + top) * 0.5f, new(0.045f, along.Length(), 0.045f), Placement.AlongY(along));
        Part(scythe, "Grip", m.Capsule, ArtPalette.WoodDark, bottom + along * 0.4f + new Vector3(-0.06f, 0f, 0f), new(0.04f, 0.05f, 0.04f), Placement.Euler(0f, 0f, MathF.PI / 2f));
        Part(scythe, "Collar", m.Cylinder, ArtPalette.BlowerDark, top, new(0.07f, 0.07f, 0.07f), Placement.AlongY(along));
        var blade = ArtKit.Node(scythe, CharacterParts.Blade, top + new Vector3(-0.2f, 0f, 0.06f));
        var renderer = ArtKit.Prop(blade, "BladeMesh", BladeMesh(), _kit.Material(Color.White, doubleSided: true), new Vector3(0.2f, 0f, -0.06f), new Vector3(0.5f), Placement.Euler(MathF.PI / 2f));
        renderer.GameObject.Layer = blade.GameObject.Layer;
        return new ToolParts(Blade: blade);
    }

    /// <summary>A flat crescent reaching from the handle's top across to the left and curving back; shared by every scythe.</summary>
    private Mesh BladeMesh()
    {
        if (_blade is not null)
            return _blade;
        var pen = new IconPen();
        pen.Band(t => new Vector2(0.5f - t * 0.85f, 0.45f + t * t * 0.35f), t => 0.16f * (1f - t) + 0.02f, ArtPalette.Metal, 10);
        pen.Band(t => new Vector2(0.5f - t * 0.8f, 0.46f + t * t * 0.33f), _ => 0.03f, Color.White, 8);
        return _blade = IconMesher.Build("ScytheBlade", pen.Shapes);
    }

    private void Part(Transform parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, Quaternion? rotation = null) =>
        _kit.Prop(parent, name, mesh, color, position, scale, rotation);
}
