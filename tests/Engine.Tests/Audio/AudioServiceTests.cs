/*
 * Checks how the audio service turns plays, loops, mute and volume changes into backend calls.
 * Service puts a settings store into the host's world, fetches that world's audio service, adds
 * two clips and attaches a recording backend; tests then compare the recorded calls, loads and
 * live voices. The service keeps a loop apart from its backend voice: a loop can be running while
 * nothing sounds, and gets a voice again later.
 */
using Engine.Audio;
using Engine.Configuration;
using Engine.Hosting;
using Engine.Logging;

namespace Engine.Tests.Audio;

public sealed class AudioServiceTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly HeadlessHost _host;
    private readonly RecordingAudioBackend _backend = new();
    private readonly AudioClip _beep = Clip("beep");
    private readonly AudioClip _hum = Clip("hum");

    public AudioServiceTests() => _host = new HeadlessHost(log: new EngineLog(_log));

    public void Dispose() => _host.Dispose();

    private static AudioClip Clip(string name) => new(name, [0.1f, -0.2f, 0.3f, 0f], 22050);

    /// <summary>
    /// A null volume leaves the setting out altogether, which is how a test gets the default of
    /// 0.8.
    /// </summary>
    private AudioService Service(string? volume = null)
    {
        var values = new Dictionary<string, string?>();
        if (volume is not null)
            values["audio:volume"] = volume;
        // Set before the audio service is fetched, so that the volume is there for it to read.
        _host.World.SetService(new SettingsStore(values, _host.World.Log));
        var audio = AudioService.For(_host.World);
        audio.Add(_beep);
        audio.Add(_hum);
        // Attached after both clips were added, so the service has to load earlier clips into a
        // new backend.
        audio.Backend = _backend;
        return audio;
    }

    /// <summary>
    /// A missing or unreadable value falls back to 0.8, while a number out of range is clamped: 3
    /// becomes 1 and -1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0.8f)]
    [InlineData("0.5", 0.5f)]
    [InlineData("0", 0f)]
    [InlineData("3", 1f)]
    [InlineData("-1", 0f)]
    [InlineData("loud", 0.8f)]
    public void MasterVolume_ComesFromTheAudioVolumeSetting_ClampedToZeroToOne(string? setting, float expected)
    {
        Assert.Equal(expected, Service(setting).MasterVolume);
    }

    [Fact]
    public void Play_SendsTheClipOnce_WithItsVolumeTimesTheMasterVolume_AndItsPitch()
    {
        var audio = Service("0.5");

        audio.Play("beep", volume: 0.6f, pitch: 1.5f);

        var call = Assert.Single(_backend.Calls);
        // 0.6 × 0.5 = 0.3. Halving a float is exact, so the records can be compared without a
        // tolerance.
        Assert.Equal(new PlayedSound(RecordingAudioBackend.PlayAction, "beep", 0.3f, 1.5f, -1), call);
    }

    [Fact]
    public void EveryClip_IsLoadedOnce_WhetherAddedBeforeOrAfterTheBackend_OrPlayedUnadded()
    {
        var audio = Service();
        var late = Clip("late");
        var unadded = Clip("unadded");

        audio.Add(late);
        audio.Play(unadded);
        // The second play of a clip that was never added must not load it again: it is in Loaded
        // once and in Played twice.
        audio.Play(unadded);
        audio.Play(late);

        Assert.Equal(["beep", "hum", "late", "unadded"], _backend.Loaded);
        Assert.Equal(["unadded", "unadded", "late"], _backend.Played);
    }

    [Fact]
    public void Play_OfAnUnknownName_SaysWhichNameIsMissing()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Service().Play("nope"));
        Assert.Contains("'nope'", error.Message);
    }

    [Fact]
    public void VolumeZero_PlaysNothing_AndStartsNoLoopVoice()
    {
        var audio = Service("0");

        audio.Play(_beep);
        var loop = audio.StartLoop(_hum);

        Assert.Empty(_backend.Calls);
        // Running means that the caller has not stopped the loop; it says nothing about a voice.
        Assert.True(audio.IsRunning(loop));
    }

    /// <summary>
    /// The master volume is 0.8 here, so it is the play's own volume of zero that holds the call
    /// back.
    /// </summary>
    [Fact]
    public void AClipPlayedAtVolumeZero_IsNotSent()
    {
        var audio = Service();

        audio.Play(_beep, volume: 0f);

        Assert.Empty(_backend.Calls);
    }

    [Fact]
    public void Mute_SilencesPlays_StopsLoopVoices_AndUnmuteBringsTheRunningLoopsBack()
    {
        var audio = Service("1");
        var loop = audio.StartLoop(_hum, volume: 0.5f);

        audio.ToggleMute();
        // Dropped, not kept for later: Played holds a single beep at the end, the one from after
        // the unmute.
        audio.Play(_beep);
        Assert.Empty(_backend.LoopingVoices);

        audio.ToggleMute();
        audio.Play(_beep);

        Assert.True(audio.IsRunning(loop));
        Assert.Equal(["hum"], _backend.LoopingVoices.Values);
        Assert.Equal(["beep"], _backend.Played);
        // Muting ends the voice and unmuting starts a new one; the loop is not just turned down to
        // zero.
        Assert.Equal(
            [RecordingAudioBackend.LoopAction, RecordingAudioBackend.StopAction, RecordingAudioBackend.LoopAction, RecordingAudioBackend.PlayAction],
            _backend.Calls.Select(c => c.Action));
    }

    [Fact]
    public void ChangingTheMasterVolume_SetsTheVolumeOfRunningLoops_AndZeroStopsTheirVoices()
    {
        var audio = Service("1");
        audio.StartLoop(_hum, volume: 0.5f);

        audio.MasterVolume = 0.4f;
        // 0.5 × 0.4 = 0.2, sent to the voice that already runs, so the loop does not start over.
        Assert.Equal(new PlayedSound(RecordingAudioBackend.VolumeAction, "hum", 0.2f, 1f, 0), _backend.Calls[^1]);

        audio.MasterVolume = 0f;
        Assert.Empty(_backend.LoopingVoices);
    }

    [Fact]
    public void StopLoop_StopsItsVoiceOnce_AndAStaleHandleStopsNothingLater()
    {
        var audio = Service();
        var first = audio.StartLoop(_hum);
        audio.StopLoop(first);
        var second = audio.StartLoop(_hum);

        // The first handle is stale and the default one was never given out. Neither may touch the
        // second loop, though it plays the same clip.
        audio.StopLoop(first);
        audio.StopLoop(default);

        Assert.False(audio.IsRunning(first));
        Assert.True(audio.IsRunning(second));
        Assert.Single(_backend.LoopingVoices);
        Assert.Single(_backend.Calls, c => c.Action == RecordingAudioBackend.StopAction);
    }

    [Fact]
    public void ABackendWithoutADevice_LogsOneLineOnce_AndIsNeverCalled()
    {
        // Set up by hand, because Service would attach a working backend first.
        _host.World.SetService(new SettingsStore(null, _host.World.Log));
        var audio = AudioService.For(_host.World);
        var silent = new RecordingAudioBackend(isAvailable: false);

        audio.Backend = silent;
        audio.Add(_beep);
        audio.Play(_beep);
        audio.StartLoop(_hum);
        _host.Step(3);
        audio.Backend = null;
        // A second silent backend must not log the message again, even after the backend was
        // cleared in between.
        audio.Backend = new RecordingAudioBackend(isAvailable: false);

        Assert.Single(_log.Entries, e => e.Text == AudioService.NoDeviceMessage);
        Assert.Empty(silent.Loaded);
        Assert.Empty(silent.Calls);
        Assert.Equal(0, silent.UpdateCount);
        Assert.False(audio.IsAudible);
    }

    [Fact]
    public void TheBackend_IsUpdatedOncePerFrame()
    {
        // Called for its side effects: it attaches the backend, and the host's frames do the rest.
        Service();

        _host.Step(4);

        Assert.Equal(4, _backend.UpdateCount);
    }

    [Fact]
    public void ReplacingTheBackend_StopsTheOldVoices_AndCarriesRunningLoopsToTheNewOne()
    {
        var audio = Service();
        audio.StartLoop(_hum);
        var next = new RecordingAudioBackend();

        audio.Backend = next;

        Assert.Empty(_backend.LoopingVoices);
        Assert.Equal(["hum"], next.LoopingVoices.Values);
        // The new backend gets the known clips as well as the running loop, so later plays work
        // there too.
        Assert.Equal(["beep", "hum"], next.Loaded);
    }
}
