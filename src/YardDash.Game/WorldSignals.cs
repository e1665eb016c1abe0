using Engine.Core;

namespace YardDash.Game;

/// <summary>
/// Where the game's game-wide events and state keep their subscribers and values: in a service of the running world, like the other
/// facades' state, so a new world (every test, every launch) starts without subscribers.
/// </summary>
internal static class WorldSignals
{
    public static T Of<T>()
        where T : class, new() =>
        (World.Current ?? throw new InvalidOperationException($"The signals of {typeof(T).DeclaringType?.Name ?? typeof(T).Name} belong to a running world; create a World (or a host) first."))
        .GetOrAddService(static () => new T());
}
