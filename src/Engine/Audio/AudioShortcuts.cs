using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Audio;

/// <summary>The mute key: M switches the world's sound off and on again, read right after the keyboard is sampled.</summary>
public sealed class AudioShortcuts : IWorldSystem
{
    public const Key MuteKey = Key.M;
    public const int SystemOrder = InputState.SystemOrder + 2;

    private AudioShortcuts()
    {
    }

    public static AudioShortcuts Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var shortcuts = new AudioShortcuts();
        InputState.For(world);
        world.AddSystem(FramePhase.Input, shortcuts, SystemOrder);
        return shortcuts;
    }

    public void Run(World world, FramePhase phase)
    {
        if (InputState.For(world).GetKeyDown(MuteKey))
            AudioService.For(world).ToggleMute();
    }
}
