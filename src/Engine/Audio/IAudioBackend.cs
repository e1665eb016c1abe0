namespace Engine.Audio;

/// <summary>
/// What plays the audio service's sounds: set by the host (the window's audio device), a recorder in tests,
/// nothing headless. Volumes reach it already mixed with the master volume; the service never calls it for
/// silence. Every call happens on the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no audio device; the service then calls nothing else.</summary>
    bool IsAvailable { get; }

    /// <summary>Prepares a clip for playing; called once per clip, before it is played.</summary>
    void Load(AudioClip clip);

    /// <summary>Plays a loaded clip once; volume is in 0..1 (never 0), pitch 1 is the clip as made.</summary>
    void Play(AudioClip clip, float volume, float pitch);

    /// <summary>Starts a loaded clip repeating until <see cref="StopLoop"/>; returns the voice that plays it.</summary>
    int StartLoop(AudioClip clip, float volume, float pitch);

    void SetLoopVolume(int voice, float volume);

    void StopLoop(int voice);

    /// <summary>Once per frame: streams that need feeding are fed.</summary>
    void Update();
}
