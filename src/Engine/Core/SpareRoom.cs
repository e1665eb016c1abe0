namespace Engine.Core;

/// <summary>
/// When a list that grew for a large scene (a level's objects) is mostly empty again, it gives the room back: at a
/// quarter full or less it shrinks to twice what it holds. A list that fills and empties by less than that, as
/// lists do from frame to frame, is never resized, so steady work still allocates nothing.
/// </summary>
internal static class SpareRoom
{
    /// <summary>Lists of this length or less keep their room.</summary>
    public const int KeptLength = 64;

    public static bool IsSparse(int length, int count) => length > KeptLength && count <= length / 4;

    public static int ShrunkLength(int count) => Math.Max(KeptLength / 4, count * 2);

    public static void Shrink<T>(List<T> list)
    {
        if (IsSparse(list.Capacity, list.Count))
            list.Capacity = ShrunkLength(list.Count);
    }
}
