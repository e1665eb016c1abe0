namespace Zel.Sdk.Progress;

/// <summary>The finished steps of one upload; its JSON text becomes the "progress" field.</summary>
public sealed class PlayerProgressCollection
{
    public List<PlayerProgress> ProgressList = [];
}
