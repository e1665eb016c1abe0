namespace Engine.Audio;

/// <summary>
/// A handle to a looping sound started by <see cref="AudioService.StartLoop"/>. A slot's next loop gets a new
/// generation, so a copy kept past its loop's stop stops nothing later; <c>default</c> is a handle to nothing.
/// </summary>
public readonly record struct AudioLoop
{
    internal AudioLoop(int slot, int generation)
    {
        Slot = slot;
        Generation = generation;
    }

    internal int Slot { get; }

    // Generations start at 1, so default(AudioLoop) never matches a slot.
    internal int Generation { get; }
}
