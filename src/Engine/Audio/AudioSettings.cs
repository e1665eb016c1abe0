namespace Engine.Audio;

/// <summary>Sound options (section "audio").</summary>
public sealed record AudioSettings
{
    public const string Section = "audio";
    public const float DefaultVolume = 0.8f;

    /// <summary>Master volume, 0 (silent) to 1.</summary>
    public float Volume { get; init; } = DefaultVolume;
}
