using Engine.Core;

namespace YardDash.Game.Race;

/// <summary>
/// Where the race's game-wide events keep their subscribers: in a service of the running world, like the other
/// facades' state, so a new world (every test, every launch) starts without subscribers.
/// </summary>
internal static class WorldSignals
{
    public static T Of<T>()
        where T : class, new() =>
        (World.Current ?? throw new InvalidOperationException($"The signals of {typeof(T).DeclaringType?.Name ?? typeof(T).Name} belong to a running world; create a World (or a host) first."))
        .GetOrAddService(static () => new T());
}
