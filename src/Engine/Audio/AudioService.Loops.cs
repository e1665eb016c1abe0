namespace Engine.Audio;

/// <summary>Loops: each running loop has a slot; it holds a backend voice only while it can be heard.</summary>
public sealed partial class AudioService
{
    private const int NoVoice = -1;
    private readonly List<LoopSlot> _loops = [];

    /// <summary>Loops that were started and not stopped (heard or not).</summary>
    public int RunningLoopCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _loops.Count; i++)
            {
                if (_loops[i].Clip is not null)
                    count++;
            }

            return count;
        }
    }

    /// <summary>Starts a clip repeating until <see cref="StopLoop"/>; while muted it runs unheard and is heard again on unmute.</summary>
    public AudioLoop StartLoop(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var slot = FreeSlot();
        var loop = _loops[slot];
        loop.Clip = clip;
        loop.Volume = ClampVolume(volume);
        loop.Pitch = ClampPitch(pitch);
        loop.Generation++;
        EnsureLoaded(clip);
        Refresh(loop);
        return new AudioLoop(slot, loop.Generation);
    }

    /// <summary>Stops a loop; a stopped or default handle does nothing.</summary>
    public void StopLoop(AudioLoop handle)
    {
        if (!TryGet(handle, out var loop))
            return;
        if (loop.Voice != NoVoice)
            _backend?.StopLoop(loop.Voice);
        loop.Voice = NoVoice;
        loop.Clip = null;
    }

    public bool IsRunning(AudioLoop handle) => TryGet(handle, out _);

    private bool TryGet(AudioLoop handle, out LoopSlot loop)
    {
        loop = null!;
        if (handle.Slot < 0 || handle.Slot >= _loops.Count)
            return false;
        loop = _loops[handle.Slot];
        return loop.Clip is not null && loop.Generation == handle.Generation;
    }

    private int FreeSlot()
    {
        for (var i = 0; i < _loops.Count; i++)
        {
            if (_loops[i].Clip is null)
                return i;
        }

        _loops.Add(new LoopSlot());
        return _loops.Count - 1;
    }

    private void RefreshLoops()
    {
        for (var i = 0; i < _loops.Count; i++)
        {
            if (_loops[i].Clip is not null)
                Refresh(_loops[i]);
        }
    }

    /// <summary>Gives a loop a voice when it can be heard, sets its volume, or takes the voice away in silence.</summary>
    private void Refresh(LoopSlot loop)
    {
        var mixed = Mix(loop.Volume);
        if (mixed <= 0f || _backend is not { IsAvailable: true } backend)
        {
            if (loop.Voice != NoVoice)
                _backend?.StopLoop(loop.Voice);
            loop.Voice = NoVoice;
            return;
        }

        if (loop.Voice == NoVoice)
            loop.Voice = backend.StartLoop(loop.Clip!, mixed, loop.Pitch);
        else
            backend.SetLoopVolume(loop.Voice, mixed);
    }

    /// <summary>Before the backend changes: the old one stops every voice it plays.</summary>
    private void SilenceLoops()
    {
        for (var i = 0; i < _loops.Count; i++)
        {
            var loop = _loops[i];
            if (loop.Voice != NoVoice)
                _backend?.StopLoop(loop.Voice);
            loop.Voice = NoVoice;
        }
    }

    private sealed class LoopSlot
    {
        public AudioClip? Clip;
        public float Volume;
        public float Pitch;
        public int Generation;
        public int Voice = NoVoice;
    }
}
