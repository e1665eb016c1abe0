namespace Engine.Audio;

/// <summary>
/// A backend that plays nothing and writes down what it was asked, in order: the headless stand-in for a
/// sound device in tests. <see cref="IsAvailable"/> false acts as a machine without one.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public const string PlayAction = "play";
    public const string LoopAction = "loop";
    public const string VolumeAction = "volume";
    public const string StopAction = "stop";

    private readonly List<PlayedSound> _calls = [];
    private readonly List<string> _loaded = [];
    private readonly Dictionary<int, string> _voices = [];
    private int _nextVoice;

    public RecordingAudioBackend(bool isAvailable = true) => IsAvailable = isAvailable;

    public bool IsAvailable { get; }

    public IReadOnlyList<PlayedSound> Calls => _calls;

    /// <summary>Clip names in the order they were loaded.</summary>
    public IReadOnlyList<string> Loaded => _loaded;

    /// <summary>Voices looping now, with their clip names.</summary>
    public IReadOnlyDictionary<int, string> LoopingVoices => _voices;

    public int UpdateCount { get; private set; }

    /// <summary>The clips played once, in order.</summary>
    public IEnumerable<string> Played => _calls.Where(c => c.Action == PlayAction).Select(c => c.Clip);

    public void Load(AudioClip clip)
    {
        if (_loaded.Contains(clip.Name))
            throw new InvalidOperationException($"The clip '{clip.Name}' was loaded twice.");
        _loaded.Add(clip.Name);
    }

    public void Play(AudioClip clip, float volume, float pitch)
    {
        RequireLoaded(clip);
        _calls.Add(new PlayedSound(PlayAction, clip.Name, volume, pitch, -1));
    }

    public int StartLoop(AudioClip clip, float volume, float pitch)
    {
        RequireLoaded(clip);
        var voice = _nextVoice++;
        _voices[voice] = clip.Name;
        _calls.Add(new PlayedSound(LoopAction, clip.Name, volume, pitch, voice));
        return voice;
    }

    public void SetLoopVolume(int voice, float volume) => _calls.Add(new PlayedSound(VolumeAction, VoiceClip(voice), volume, 1f, voice));

    public void StopLoop(int voice)
    {
        _calls.Add(new PlayedSound(StopAction, VoiceClip(voice), 0f, 1f, voice));
        _voices.Remove(voice);
    }

    public void Update() => UpdateCount++;

    public void Clear() => _calls.Clear();

    private string VoiceClip(int voice) =>
        _voices.TryGetValue(voice, out var clip) ? clip : throw new InvalidOperationException($"Voice {voice} is not looping.");

    private void RequireLoaded(AudioClip clip)
    {
        if (!_loaded.Contains(clip.Name))
            throw new InvalidOperationException($"The clip '{clip.Name}' was played before it was loaded.");
    }
}
