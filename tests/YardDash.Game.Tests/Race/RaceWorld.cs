using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;

namespace YardDash.Game.Tests.Race;

/// <summary>
/// A headless world for the race: layer 8 named "Ground" and 9 "Leaf" as the composition root names them, a log
/// kept in memory, and builders for the small fixtures the race tests stand on. Frames are one physics step long
/// unless a test says otherwise.
/// </summary>
public class RaceWorld : IDisposable
{
    public const int GroundLayer = 8;
    public const int LeafLayer = 9;
    public const float Frame = 0.02f;

    public RaceWorld(int seed = 1)
    {
        Host = new HeadlessHost(seed, log: new EngineLog(Sink));
        World.Layers.SetName(GroundLayer, "Ground");
        World.Layers.SetName(LeafLayer, "Leaf");
    }

    public MemoryLogSink Sink { get; } = new();

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public void Step(int frames = 1, float frameTime = Frame) => Host.Step(frames, frameTime);

    public IEnumerable<string> Lines(LogLevel level) => Sink.At(level).Select(e => e.Text);

    public static GameObject Object(string name, Vector3 position, Transform? parent = null, string tag = GameObject.Untagged, int layer = 0)
    {
        var obj = new GameObject(name) { Tag = tag, Layer = layer };
        if (parent is not null)
            obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.Position = position;
        return obj;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, Transform? parent = null, string tag = GameObject.Untagged, int layer = 0, bool trigger = false)
    {
        var box = Object(name, position, parent, tag, layer).AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A 40 × 1 × 80 floor on "Ground" whose top is at y = 0, reaching from z = −10 to z = 70.</summary>
    public static BoxCollider Ground() => Box("Ground", new Vector3(0, -0.5f, 30), new Vector3(40, 1, 80), layer: GroundLayer);

    /// <summary>A small dynamic body with a sphere collider.</summary>
    public static Rigidbody Body(string name, Vector3 position, Transform? parent = null, int layer = 0, bool gravity = false, float mass = 1f)
    {
        var obj = Object(name, position, parent, layer: layer);
        obj.AddComponent<SphereCollider>().Radius = 0.05f;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        return body;
    }

    /// <summary>A grid of upward-facing quads with vertices at the given local x and z, each at the height the function gives.</summary>
    public static Mesh Grid(float[] xs, float[] zs, Func<float, float, float> height, string name = "Grid")
    {
        var vertices = new List<Vector3>();
        foreach (var z in zs)
        {
            foreach (var x in xs)
                vertices.Add(new Vector3(x, height(x, z), z));
        }

        var triangles = new List<int>();
        for (var row = 0; row + 1 < zs.Length; row++)
        {
            for (var column = 0; column + 1 < xs.Length; column++)
            {
                var i = row * xs.Length + column;
                triangles.AddRange([i, i + xs.Length, i + 1, i + 1, i + xs.Length, i + xs.Length + 1]);
            }
        }

        var mesh = new Mesh(name) { Vertices = [.. vertices] };
        mesh.Triangles = [.. triangles];
        return mesh;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
