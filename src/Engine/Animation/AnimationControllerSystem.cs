using Engine.Core;
using Engine.Hosting;

namespace Engine.Animation;

/// <summary>Advances the enabled animation controllers of one world in the animation phase, after the tweens.</summary>
internal sealed class AnimationControllerSystem : IWorldSystem
{
    public const int SystemOrder = 10;

    private AnimationControllerSystem(World world) => world.AddSystem(FramePhase.Animation, this, SystemOrder);

    public ActiveSet<AnimationController> Controllers { get; } = new();

    public static AnimationControllerSystem Of(World world) => world.GetOrAddService(static world => new AnimationControllerSystem(world));

    public void Run(World world, FramePhase phase)
    {
        var deltaTime = world.Time.DeltaTime;
        Controllers.BeginWalk();
        try
        {
            var end = Controllers.End;
            for (var i = 0; i < end; i++)
            {
                if (Controllers[i] is not { } controller)
                    continue;
                try
                {
                    controller.Advance(deltaTime);
                }
                catch (Exception e)
                {
                    world.Log.Exception(e, $"Animation controller on '{controller.Name}'");
                }
            }
        }
        finally
        {
            Controllers.EndWalk();
        }
    }
}
