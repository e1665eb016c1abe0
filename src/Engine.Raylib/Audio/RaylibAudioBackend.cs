using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Plays the audio service's clips on the window library's audio device. The device is opened once, here; without
/// one the backend reports itself unavailable and the service stays silent. Each clip is uploaded once as a sound
/// with a few aliases (so the player's and the bot's sounds can overlap); loops are streams fed every frame, made
/// on first use per clip and reused, so a running game allocates nothing to play.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>How many plays of one clip can sound at once.</summary>
    public const int VoicesPerClip = 4;

    private static readonly byte[] WavType = ".wav\0"u8.ToArray();
    private readonly Dictionary<AudioClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<LoopVoice> _loops = [];
    private readonly bool _ownsDevice;
    private bool _disposed;

    /// <summary>Opens the default audio device, unless the machine plainly has none.</summary>
    public RaylibAudioBackend()
        : this(OpenDefaultDevice)
    {
    }

    /// <summary>Opens the device with <paramref name="openDevice"/>, which answers whether one is ready.</summary>
    public RaylibAudioBackend(Func<bool> openDevice)
    {
        ArgumentNullException.ThrowIfNull(openDevice);
        IsAvailable = openDevice();
        _ownsDevice = IsAvailable;
    }

    public bool IsAvailable { get; }

    /// <summary>Clips uploaded to the device.</summary>
    public int LoadedClipCount => _clips.Count;

    /// <summary>Loops made so far (voices are reused once stopped).</summary>
    public int LoopVoiceCount => _loops.Count;

    public void Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAvailable || _disposed || _clips.ContainsKey(clip))
            return;
        var pcm = clip.ToPcm16();
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = RL.LoadSoundFromWave(wave);
        }

        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (var i = 1; i < voices.Length; i++)
            voices[i] = RL.LoadSoundAlias(sound);
        var wav = WaveFile.Encode(pcm, clip.SampleRate);
        var native = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(native, wav.Length));
        _clips[clip] = new ClipVoices(voices, native, wav.Length);
    }

    public void Play(AudioClip clip, float volume, float pitch)
    {
        if (!IsAvailable || _disposed || !_clips.TryGetValue(clip, out var voices))
            return;
        // Round robin: a fifth play while four sound cuts the oldest, never a new allocation.
        var sound = voices.Sounds[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Sounds.Length;
        RL.SetSoundVolume(sound, volume);
        RL.SetSoundPitch(sound, pitch);
        RL.PlaySound(sound);
    }

    public int StartLoop(AudioClip clip, float volume, float pitch)
    {
        if (!IsAvailable || _disposed || !_clips.TryGetValue(clip, out var voices))
            return -1;
        var index = FreeLoop(clip, voices);
        if (index < 0)
            return -1;
        var loop = _loops[index];
        loop.Playing = true;
        RL.SetMusicVolume(loop.Music, volume);
        RL.SetMusicPitch(loop.Music, pitch);
        RL.PlayMusicStream(loop.Music);
        return index;
    }

    public void SetLoopVolume(int voice, float volume)
    {
        if (voice >= 0 && voice < _loops.Count && _loops[voice].Playing)
            RL.SetMusicVolume(_loops[voice].Music, volume);
    }

    public void StopLoop(int voice)
    {
        if (voice < 0 || voice >= _loops.Count || !_loops[voice].Playing)
            return;
        _loops[voice].Playing = false;
        RL.StopMusicStream(_loops[voice].Music);
    }

    public void Update()
    {
        for (var i = 0; i < _loops.Count; i++)
        {
            if (_loops[i].Playing)
                RL.UpdateMusicStream(_loops[i].Music);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var loop in _loops)
            RL.UnloadMusicStream(loop.Music);
        _loops.Clear();
        foreach (var voices in _clips.Values)
        {
            for (var i = 1; i < voices.Sounds.Length; i++)
                RL.UnloadSoundAlias(voices.Sounds[i]);
            RL.UnloadSound(voices.Sounds[0]);
            // The streams read the file from this memory, so it goes only after they are unloaded.
            NativeMemory.Free(voices.WavData);
        }

        _clips.Clear();
        if (_ownsDevice)
            RL.CloseAudioDevice();
    }

    private static bool OpenDefaultDevice()
    {
        if (!AudioDeviceProbe.MayHaveDevice())
            return false;
        RL.InitAudioDevice();
        return RL.IsAudioDeviceReady();
    }

    private int FreeLoop(AudioClip clip, ClipVoices voices)
    {
        for (var i = 0; i < _loops.Count; i++)
        {
            if (!_loops[i].Playing && ReferenceEquals(_loops[i].Clip, clip))
                return i;
        }

        fixed (byte* type = WavType)
        {
            var music = RL.LoadMusicStreamFromMemory((sbyte*)type, voices.WavData, voices.WavLength);
            if (!RL.IsMusicValid(music))
                return -1;
            music.Looping = true;
            _loops.Add(new LoopVoice(clip, music));
        }

        return _loops.Count - 1;
    }

    private sealed class ClipVoices(Sound[] sounds, byte* wavData, int wavLength)
    {
        public Sound[] Sounds { get; } = sounds;

        public byte* WavData { get; } = wavData;

        public int WavLength { get; } = wavLength;

        public int Next { get; set; }
    }

    private sealed class LoopVoice(AudioClip clip, Music music)
    {
        public AudioClip Clip { get; } = clip;

        public Music Music { get; } = music;

        public bool Playing { get; set; }
    }
}
