using Engine.Core;

namespace Engine.Hosting;

/// <summary>An engine system that runs at a fixed place of every frame (see <see cref="FramePhase"/>).</summary>
public interface IWorldSystem
{
    void Run(World world, FramePhase phase);
}
