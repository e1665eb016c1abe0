namespace Engine.Core;

/// <summary>
/// Hears when a watched transform's pose changes (its own or an ancestor's), once until the receiver takes the
/// change, so a per-step sync visits only the transforms that moved instead of polling every one.
/// </summary>
internal abstract class TransformWatch
{
    /// <summary>True from a change until the receiver has taken it; further changes meanwhile are not told.</summary>
    internal bool Pending { get; set; }

    /// <summary>Called on the first change after <see cref="Pending"/> was cleared.</summary>
    internal abstract void OnChanged();
}
