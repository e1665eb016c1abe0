/*
 * Checks that playing sounds and running loops stops allocating memory after a first warm-up
 * round. Cycle runs one round of plays, a loop and two mute changes against a backend that only
 * counts calls, so any bytes measured come from the service.
 */
using Engine.Audio;
using Engine.Logging;

namespace Engine.Tests.Audio;

public sealed class AudioAllocationTests
{
    /// <summary>A device that takes every call and keeps nothing, so only the service's own allocations count.</summary>
    private sealed class CountingBackend : IAudioBackend
    {
        public int Calls { get; private set; }

        public bool IsAvailable => true;

        public void Load(AudioClip clip) => Calls++;

        public void Play(AudioClip clip, float volume, float pitch) => Calls++;

        public int StartLoop(AudioClip clip, float volume, float pitch) => Calls++;

        public void SetLoopVolume(int voice, float volume) => Calls++;

        public void StopLoop(int voice) => Calls++;

        public void Update() => Calls++;
    }

    [Fact]
    public void PlaysAndLoops_AfterTheFirst_AllocateNothing()
    {
        var backend = new CountingBackend();
        var audio = new AudioService(new EngineLog()) { Backend = backend };
        var clip = new AudioClip("tick", [0.5f, -0.5f], 22050);
        audio.Add(clip);
        // The warm-up loads the clip and lets one-time allocations happen before the measurement
        // starts.
        Cycle(audio, clip);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            Cycle(audio, clip);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a pass without work. A round makes six backend calls: two plays, a loop
        // start, its stop on mute, its restart on unmute and the final stop, so 1000 rounds make
        // about 6000.
        Assert.True(backend.Calls > 4000);
    }

    private static void Cycle(AudioService audio, AudioClip clip)
    {
        audio.Play(clip, 0.7f, 1.1f);
        audio.Play("tick");
        var loop = audio.StartLoop(clip);
        audio.ToggleMute();
        audio.ToggleMute();
        audio.StopLoop(loop);
    }
}
