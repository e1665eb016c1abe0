namespace YardDash.Tests.Audio;

/// <summary>The race's signals live on the current world, which is process-wide: these tests run alone.</summary>
[CollectionDefinition(nameof(AudioWorldCollection), DisableParallelization = true)]
public sealed class AudioWorldCollection;
