namespace Engine.Core;

/// <summary>
/// Hears when a watched transform's pose changes (its own or an ancestor's), once until the receiver takes the
/// change (<see cref="Transform.WatchPending"/>), so a per-step sync visits only the transforms that moved instead
/// of polling every one.
/// </summary>
internal abstract class TransformWatch
{
    /// <summary>Called on the first change after the transform's <see cref="Transform.WatchPending"/> was cleared.</summary>
    internal abstract void OnChanged();
}
