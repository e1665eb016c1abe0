using System.Numerics;
using Engine.Rendering;
using EMesh = Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Remembers what each batched renderer drew with (mesh and its version, placement, colour) and tells whether it
/// has drawn the same for <see cref="SettleFrames"/> frames in a row: such renderers go into kept batches.
/// </summary>
internal sealed class StillnessTracker
{
    /// <summary>Frames a renderer must stay unchanged before it joins a kept batch (joining rebuilds that batch).</summary>
    public const int SettleFrames = 8;

    private const int UnseenFramesBeforeForget = 600;

    private readonly Dictionary<MeshRenderer, Seen> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _forget = [];

    /// <summary>Records this frame's look of a renderer; true when it is the same as the last <see cref="SettleFrames"/> frames.</summary>
    public bool IsStill(MeshRenderer renderer, EMesh mesh, in Matrix4x4 world, RColor color, long frame)
    {
        if (!_seen.TryGetValue(renderer, out var seen))
        {
            _seen.Add(renderer, new Seen(mesh, mesh.Version, world, color, frame));
            return false;
        }

        seen.LastFrame = frame;
        if (ReferenceEquals(seen.Mesh, mesh) && seen.Version == mesh.Version && seen.World == world && SameColor(seen.Color, color))
            return ++seen.StillFrames >= SettleFrames;
        seen.Mesh = mesh;
        seen.Version = mesh.Version;
        seen.World = world;
        seen.Color = color;
        seen.StillFrames = 0;
        return false;
    }

    /// <summary>Now and then forgets renderers not drawn for a long while (destroyed, or long out of view).</summary>
    public void EndFrame(long frame)
    {
        if (frame % 120 != 0)
            return;
        foreach (var (renderer, seen) in _seen)
        {
            if (frame - seen.LastFrame > UnseenFramesBeforeForget)
                _forget.Add(renderer);
        }

        foreach (var renderer in _forget)
            _seen.Remove(renderer);
        _forget.Clear();
    }

    private static bool SameColor(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private sealed class Seen(EMesh mesh, int version, Matrix4x4 world, RColor color, long frame)
    {
        public EMesh Mesh = mesh;
        public int Version = version;
        public Matrix4x4 World = world;
        public RColor Color = color;
        public long LastFrame = frame;
        public int StillFrames;
    }
}
