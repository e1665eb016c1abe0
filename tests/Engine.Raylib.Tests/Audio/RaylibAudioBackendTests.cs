/*
 * Checks the audio backend through AudioService and by direct calls, once with a device opener
 * that fails and once with the real default device. The second test has to pass with or without
 * sound hardware, so it derives its expected counts from what the backend reports.
 */
using Engine.Audio;
using Engine.Logging;
using Engine.Raylib.Audio;

namespace Engine.Raylib.Tests.Audio;

public sealed class RaylibAudioBackendTests
{
    private static AudioClip Tone(string name)
    {
        // Lasts 0.1 seconds: 2205 samples at 22050 per second hold 44 full cycles of the 440 Hz
        // sine, with a peak of 0.5.
        var samples = new float[2205];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / 22050f);
        return new AudioClip(name, samples, 22050);
    }

    [Fact]
    public void WithoutADevice_TheBackendIsUnavailable_TheServiceLogsOneLine_AndEveryCallIsSilent()
    {
        var log = new MemoryLogSink();
        using var backend = new RaylibAudioBackend(openDevice: () => false);
        var audio = new AudioService(new EngineLog(log)) { Backend = backend };

        audio.Add(Tone("tone"));
        audio.Play("tone");
        var loop = audio.StartLoop(Tone("hum"));
        var direct = Tone("direct");
        backend.Load(direct);
        backend.Play(direct, 1f, 1f);
        // Direct calls go past the service; -1 is the answer when no voice could be started.
        Assert.Equal(-1, backend.StartLoop(direct, 1f, 1f));
        backend.Update();

        Assert.False(backend.IsAvailable);
        // The service still counts the loop as running, though the backend holds no voice for it.
        Assert.True(audio.IsRunning(loop));
        Assert.Equal((0, 0), (backend.LoadedClipCount, backend.LoopVoiceCount));
        // Several calls met the missing device, yet the log holds a single entry.
        Assert.Equal([AudioService.NoDeviceMessage], log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void TheDefaultDevice_OpensOrReportsItsAbsence_AndPlaysLoopsWithoutFailing()
    {
        using var backend = new RaylibAudioBackend();
        var audio = new AudioService(new EngineLog(new MemoryLogSink())) { Backend = backend };
        var hum = Tone("hum");

        audio.Play(Tone("tone"));
        var loop = audio.StartLoop(hum);
        backend.Update();
        audio.StopLoop(loop);
        audio.StartLoop(hum);

        // With a device, tone and hum are the two loaded clips and the restarted hum is the one
        // voice; without a device both counts are 0.
        Assert.Equal(backend.IsAvailable, (bool)Raylib_cs.Raylib.IsAudioDeviceReady());
        // A stopped loop's stream is reused for the next loop of the same clip.
        Assert.Equal(backend.IsAvailable ? (2, 1) : (0, 0), (backend.LoadedClipCount, backend.LoopVoiceCount));
    }
}
