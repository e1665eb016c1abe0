namespace Engine.Core;

/// <summary>
/// An item that a <see cref="WalkList{T}"/> can hold: it keeps its own index in each list that holds it, so the
/// list finds it without a search.
/// </summary>
internal interface IWalkListItem
{
    /// <summary>This item's index in the lists that use <paramref name="slot"/>; -1 while no such list holds it.</summary>
    ref int WalkSlot(int slot);
}
