namespace Engine.Core;

/// <summary>
/// Where an item keeps its index in one kind of <see cref="WalkList{T, TSlot}"/> (-1 while no such list holds it).
/// A struct per kind of list lets the list reach the index with a direct call, and lets an item sit in several
/// lists at once, one slot each.
/// </summary>
internal interface IWalkSlot<in T>
{
    static abstract ref int Of(T item);
}
