using Engine.Configuration;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;

namespace Engine.Audio;

/// <summary>
/// The world's sound: clips played once at a volume and pitch, loops started and stopped by handle, a master
/// volume (setting "audio:volume") and a mute switch. The host sets the <see cref="Backend"/>; without one, or
/// without an audio device, everything is silent and nothing fails. Runs in the animation phase to feed the
/// backend's streams once per frame.
/// </summary>
public sealed partial class AudioService : IWorldSystem
{
    public const string NoDeviceMessage = "No audio device: the game runs silent.";
    public const int SystemOrder = 1000;

    private readonly EngineLog _log;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<AudioClip> _loaded = new(ReferenceEqualityComparer.Instance);
    private IAudioBackend? _backend;
    private float _masterVolume;
    private bool _muted;
    private bool _reportedNoDevice;

    public AudioService(EngineLog log, float masterVolume = AudioSettings.DefaultVolume)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _masterVolume = ClampVolume(masterVolume);
    }

    /// <summary>The world's service, made on first use with the master volume from the world's settings.</summary>
    public static AudioService For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<AudioService>() ?? Create(world);
    }

    private static AudioService Create(World world)
    {
        var settings = SettingsStore.For(world).Bind<AudioSettings>(AudioSettings.Section);
        var service = world.GetOrAddService(w => new AudioService(w.Log, settings.Volume));
        world.AddSystem(FramePhase.Animation, service, SystemOrder);
        return service;
    }

    /// <summary>
    /// What plays the sounds. Setting it loads every known clip into it and carries running loops over; one
    /// without a device is told once in the log, and the game stays silent.
    /// </summary>
    public IAudioBackend? Backend
    {
        get => _backend;
        set
        {
            if (ReferenceEquals(value, _backend))
                return;
            SilenceLoops();
            _backend = value;
            _loaded.Clear();
            if (value is { IsAvailable: false } && !_reportedNoDevice)
            {
                _reportedNoDevice = true;
                _log.Warning(NoDeviceMessage);
            }

            foreach (var clip in _clips.Values)
                EnsureLoaded(clip);
            RefreshLoops();
        }
    }

    /// <summary>0 to 1; 0 silences everything.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = ClampVolume(value);
            RefreshLoops();
        }
    }

    public bool IsMuted
    {
        get => _muted;
        set
        {
            _muted = value;
            RefreshLoops();
        }
    }

    /// <summary>True when a played sound would be heard: a device, not muted, master volume above 0.</summary>
    public bool IsAudible => _backend is { IsAvailable: true } && !_muted && _masterVolume > 0f;

    public void ToggleMute() => IsMuted = !_muted;

    /// <summary>Makes a clip known by its name (a clip of the same name is replaced) and loads it into the backend.</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
        EnsureLoaded(clip);
    }

    public bool TryGetClip(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    /// <summary>Plays a clip added before by its name.</summary>
    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (!_clips.TryGetValue(name, out var clip))
            throw new InvalidOperationException($"No audio clip is named '{name}'; add it to the audio service first.");
        Play(clip, volume, pitch);
    }

    /// <summary>Plays a clip once; a clip not added before is loaded now.</summary>
    public void Play(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var mixed = Mix(volume);
        if (mixed <= 0f || _backend is not { IsAvailable: true } backend)
            return;
        EnsureLoaded(clip);
        backend.Play(clip, mixed, ClampPitch(pitch));
    }

    public void Run(World world, FramePhase phase)
    {
        if (_backend is { IsAvailable: true } backend)
            backend.Update();
    }

    private void EnsureLoaded(AudioClip clip)
    {
        if (_backend is { IsAvailable: true } backend && _loaded.Add(clip))
            backend.Load(clip);
    }

    private float Mix(float volume) => _muted ? 0f : ClampVolume(volume) * _masterVolume;

    private static float ClampVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    private static float ClampPitch(float pitch) => float.IsFinite(pitch) && pitch > 0f ? Math.Clamp(pitch, 0.1f, 4f) : 1f;
}
