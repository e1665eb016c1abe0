using Engine.Core;
using Engine.Hosting;

namespace Engine.Animation;

/// <summary>Advances the enabled animation controllers of one world in the animation phase, after the tweens.</summary>
internal sealed class AnimationControllerSystem : IWorldSystem
{
    public const int SystemOrder = 10;

    private AnimationControllerSystem(World world) => world.AddSystem(FramePhase.Animation, this, SystemOrder);

    public WalkList<AnimationController, Behaviour.SystemSlot<AnimationController>> Controllers { get; } = new();

    public static AnimationControllerSystem Of(World world) => world.GetOrAddService(static world => new AnimationControllerSystem(world));

    public void Run(World world, FramePhase phase) => Controllers.StepAll(world.Time.DeltaTime, world.Log, "Animation controller");
}
