/*
 * Assembles the whole demo yard in the given world and returns a DemoScene with the parts callers
 * need. Build sets up sky and sun, then the yard, obstacles, trees and scattered props, then the
 * runners, effects, camera and UI. The later steps depend on earlier ones: dust and camera need a
 * runner's transform, and the UI needs the follow camera. Nearly everything visible goes through
 * Prop, which takes its mesh from one shared DemoMeshes. Random layouts use seeded generators, so
 * the order of the draws is part of the layout.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace YardDash.Demo;

/// <summary>Builds the demo yard into a world, object by object.</summary>
internal sealed class DemoSceneBuilder(World world)
{
    private readonly DemoMeshes _meshes = new();
    /// <summary>
    /// Must match the lane props: they are 0.12 thick and centred at y 0.06, so their top is at
    /// 0.12. Runners and their shadows are placed at this height.
    /// </summary>
    private const float LaneTop = 0.12f;
    private readonly World _world = world;

    public DemoScene Build(DemoOptions options)
    {
        var sky = new GameObject(_world, "Sky").AddComponent<SkySettings>();
        sky.FogStart = 45f;
        sky.FogEnd = 140f;

        var sun = new GameObject(_world, "Sun");
        // Light travels to the right, down and along the yard, so surfaces facing left are the
        // bright ones, as DemoScene.Probe expects.
        sun.Transform.Forward = new Vector3(0.55f, -0.7f, 0.45f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.9f;

        BuildYard();
        BuildObstacles();
        BuildTrees();
        Scatter(options);

        var player = BuildRunner("Player", DemoPalette.PlayerBlue, -1.5f);
        var bot = BuildRunner("Bot", DemoPalette.BotRed, 1.5f);
        bot.Speed = 3.2f;
        // Head start of 1.2 for the first lap only, since DemoRunner wraps to StartZ, which stays
        // 0. The player is 0.3 a second faster and draws level after 4 s.
        bot.Transform.Position += new Vector3(0f, 0f, 1.2f);

        DemoEffects.Dust(player.Transform);
        DemoEffects.Dust(bot.Transform);
        DemoEffects.Leaves(_world, new Vector3(-1.5f, 0.4f, 24f));
        DemoEffects.Spray(_world, new Vector3(2.6f, 0.3f, 24.5f));
        if (options.CloudParticles > 0)
            DemoEffects.Cloud(_world, new Vector3(0f, 1.5f, 14f), options.CloudParticles);

        // The sphere mesh has radius 0.5, so a scale of twice ProbeRadius gives that radius: 0.5 *
        // 1.8 = 0.9. Centred at the same height, the ball just reaches down to y 0.
        var probe = Prop(null, "Probe", _meshes.Sphere, DemoPalette.Probe, new Vector3(-4.4f, DemoScene.ProbeRadius, 19f), new Vector3(DemoScene.ProbeRadius * 2f));
        Prop(null, "ProbePlinth", _meshes.Cylinder, DemoPalette.Stone, new Vector3(-4.4f, 0.05f, 19f), new Vector3(1.4f, 0.1f, 1.4f));

        var cameraObject = new GameObject(_world, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        var follow = cameraObject.AddComponent<SmoothFollowCamera>();
        follow.Target = player.Transform;
        follow.Offset = new Vector3(1.2f, 4.2f, -6.8f);
        follow.LookOffset = new Vector3(0.6f, 0.8f, 5f);
        // Comes after target and offsets are set, because it places the camera from them.
        follow.Snap();

        var ui = DemoUi.Build(_world, follow);
        return new DemoScene(_world) { Camera = camera, Player = player, Bot = bot, Probe = probe.Transform, Ui = ui };
    }

    private void BuildYard()
    {
        Prop(null, "Ground", _meshes.Ground, DemoPalette.Grass, new Vector3(0f, 0f, 60f), Vector3.One);
        // Each lane is 2.6 wide around x 1.5 or -1.5, so it covers 0.2 to 2.8 on its side and
        // leaves room for the divider. Its 140 length around z 55 runs from -15 to 125, beyond the
        // runners' stretch of 0 to 90.
        Prop(null, "LaneLeft", _meshes.Lane, DemoPalette.Sand, new Vector3(-1.5f, 0.06f, 55f), Vector3.One);
        Prop(null, "LaneRight", _meshes.Lane, DemoPalette.Sand, new Vector3(1.5f, 0.06f, 55f), Vector3.One);
        Prop(null, "Divider", _meshes.Divider, DemoPalette.Divider, new Vector3(0f, 0.15f, 55f), Vector3.One);
    }

    private void BuildObstacles()
    {
        // Leaf pile on the left lane: overlapping blobs in the three leaf colours.
        var leaves = new GameObject(_world, "LeafPile");
        leaves.Transform.Position = new Vector3(-1.5f, 0f, 24f);
        Color[] leafColours = [DemoPalette.LeafA, DemoPalette.LeafB, DemoPalette.LeafC];
        // Fixed seed, so the obstacles come out alike on each build. The leaf and grass loops
        // share this generator: an extra draw or another leaf also changes the grass.
        var random = new Random(3);
        for (var i = 0; i < 26; i++)
        {
            // Spreads leaves up to 1.1 sideways and 0.8 lengthwise from the centre, at heights
            // from 0.12 to 0.57.
            var offset = new Vector3((float)(random.NextDouble() - 0.5) * 2.2f, (float)random.NextDouble() * 0.45f + 0.12f, (float)(random.NextDouble() - 0.5) * 1.6f);
            var size = 0.35f + (float)random.NextDouble() * 0.35f;
            Prop(leaves.Transform, "Leaf", _meshes.LowSphere, leafColours[i % 3], offset, new Vector3(size, size * 0.6f, size));
        }

        // Mud heap on the right lane: a flat dome with a darker wet rim.
        var mud = new GameObject(_world, "MudHeap");
        mud.Transform.Position = new Vector3(1.5f, 0f, 27f);
        // The rim is wider but flatter than the dome: its top is at 0.04 + 0.125 = 0.165, just
        // above the lane's 0.12, while the dome rises to 0.395.
        Prop(mud.Transform, "MudRim", _meshes.Sphere, DemoPalette.MudWet, new Vector3(0f, 0.04f, 0f), new Vector3(2.5f, 0.25f, 2.1f));
        Prop(mud.Transform, "Mud", _meshes.Sphere, DemoPalette.Mud, new Vector3(0f, 0.12f, 0f), new Vector3(2.1f, 0.55f, 1.8f));

        // Tall grass further down the left lane.
        var grass = new GameObject(_world, "TallGrass");
        grass.Transform.Position = new Vector3(-1.5f, 0f, 36f);
        for (var i = 0; i < 40; i++)
        {
            var offset = new Vector3((float)(random.NextDouble() - 0.5) * 2.3f, 0.45f, (float)(random.NextDouble() - 0.5) * 1.8f);
            var colour = Color.Lerp(DemoPalette.TallGrassDark, DemoPalette.TallGrassLight, (float)random.NextDouble());
            var blade = Prop(grass.Transform, "Blade", _meshes.Cone, colour, offset, new Vector3(0.18f, 0.9f + (float)random.NextDouble() * 0.5f, 0.18f));
            // Leans the blade up to 0.2 radians, about 11 degrees, either way in pitch and in
            // roll.
            blade.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, (float)(random.NextDouble() - 0.5) * 0.4f, (float)(random.NextDouble() - 0.5) * 0.4f);
        }
    }

    private void BuildTrees()
    {
        for (var i = 0; i < 14; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Sides alternate while the distance cycles through 7.5, 9.2 and 10.9, so the pattern
            // repeats after six trees. Tree 4 stands at x -9.2, z 34.
            var position = new Vector3(side * (7.5f + i % 3 * 1.7f), 0f, 6f + i * 7f);
            var tree = new GameObject(_world, "Tree");
            tree.Transform.Position = position;
            Prop(tree.Transform, "Trunk", _meshes.Cylinder, DemoPalette.Trunk, new Vector3(0f, 0.9f, 0f), new Vector3(0.45f, 1.8f, 0.45f));
            Prop(tree.Transform, "Canopy", _meshes.Sphere, DemoPalette.Canopy, new Vector3(0f, 2.6f, 0f), new Vector3(2.6f, 2.3f, 2.6f));
            Prop(tree.Transform, "CanopyTop", _meshes.Sphere, DemoPalette.CanopyLight, new Vector3(0.3f, 3.5f, -0.2f), new Vector3(1.6f, 1.4f, 1.6f));
            tree.AddComponent<BlobShadow>().Radius = 1.8f;
        }
    }

    private void Scatter(DemoOptions options)
    {
        // Props are drawn one after another from this generator, so a higher count with the same
        // seed adds props without moving the earlier ones.
        var random = new Random(options.Seed);
        Color[] colours = [DemoPalette.Stone, DemoPalette.Flower, DemoPalette.CanopyLight, DemoPalette.LeafC, DemoPalette.Divider];
        Mesh[] shapes = [_meshes.LowSphere, _meshes.Cube, _meshes.Cylinder, _meshes.Cone];
        for (var i = 0; i < options.ScatteredProps; i++)
        {
            var side = random.Next(2) == 0 ? -1f : 1f;
            // Starts at 3.4 to stay off the lanes: the widest prop is just under 0.7, so it
            // reaches in to about 3.05, and the lane ends at 2.8.
            var x = side * (3.4f + (float)random.NextDouble() * 12f);
            var z = -4f + (float)random.NextDouble() * options.ScatterLength;
            var size = 0.25f + (float)random.NextDouble() * 0.45f;
            // Half the size as height rests these one-unit shapes on y 0.
            Prop(null, "Prop", shapes[i % shapes.Length], colours[random.Next(colours.Length)], new Vector3(x, size * 0.5f, z), new Vector3(size));
        }
    }

    /// <summary>
    /// Builds a character in three levels: the root moves along the lane, Body bobs, and the limb
    /// joints swing. DemoRunner overwrites Body's local position and rotation, so a fixed offset
    /// belongs on the parts below it.
    /// </summary>
    private DemoRunner BuildRunner(string name, Color outfit, float laneX)
    {
        var root = new GameObject(_world, name);
        root.Transform.Position = new Vector3(laneX, LaneTop, 0f);
        var body = new GameObject(_world, "Body");
        body.Transform.SetParent(root.Transform, false);
        var b = body.Transform;
        Prop(b, "Torso", _meshes.Capsule, outfit, new Vector3(0f, 0.95f, 0f), new Vector3(0.62f, 0.42f, 0.5f));
        Prop(b, "Head", _meshes.Sphere, DemoPalette.Skin, new Vector3(0f, 1.72f, 0f), new Vector3(0.86f));
        Prop(b, "Cap", _meshes.Sphere, outfit, new Vector3(0f, 1.92f, -0.04f), new Vector3(0.8f, 0.42f, 0.8f));
        // The eyes reach z 0.41, just outside the head's surface there (about 0.40), on the +Z
        // side the runner moves towards.
        Prop(b, "EyeL", _meshes.LowSphere, DemoPalette.Eye, new Vector3(-0.15f, 1.78f, 0.38f), new Vector3(0.1f, 0.14f, 0.06f));
        Prop(b, "EyeR", _meshes.LowSphere, DemoPalette.Eye, new Vector3(0.15f, 1.78f, 0.38f), new Vector3(0.1f, 0.14f, 0.06f));
        var runner = root.AddComponent<DemoRunner>();
        runner.Body = b;
        runner.LeftLeg = Limb(b, new Vector3(-0.17f, 0.6f, 0f), DemoPalette.Shoe, 0.5f);
        runner.RightLeg = Limb(b, new Vector3(0.17f, 0.6f, 0f), DemoPalette.Shoe, 0.5f);
        runner.LeftArm = Limb(b, new Vector3(-0.4f, 1.2f, 0f), DemoPalette.Skin, 0.42f);
        runner.RightArm = Limb(b, new Vector3(0.4f, 1.2f, 0f), DemoPalette.Skin, 0.42f);
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.7f;
        shadow.Opacity = 0.4f;
        shadow.GroundHeight = LaneTop;
        return runner;
    }

    /// <summary>A limb that swings about its top: a pivot object with a capsule hanging below it.</summary>
    private Transform Limb(Transform parent, Vector3 pivot, Color colour, float length)
    {
        var joint = new GameObject(_world, "Joint");
        joint.Transform.SetParent(parent, false);
        joint.Transform.LocalPosition = pivot;
        // The capsule is 2 tall, so scaling by half the length gives the full length. For 0.5 it
        // is centred at -0.25 and spans 0 to -0.5, which leaves its top at the pivot.
        Prop(joint.Transform, "Limb", _meshes.Capsule, colour, new Vector3(0f, -length * 0.5f, 0f), new Vector3(0.2f, length * 0.5f, 0.2f));
        return joint.Transform;
    }

    /// <summary>
    /// Creates one visible object with its own material, so recolouring it leaves others alone; the
    /// mesh is shared and must not be altered for one prop.
    /// </summary>
    private GameObject Prop(Transform? parent, string name, Mesh mesh, Color colour, Vector3 localPosition, Vector3 scale)
    {
        var obj = new GameObject(_world, name);
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(colour);
        return obj;
    }
}
