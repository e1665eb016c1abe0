/*
 * Checks that the M key toggles mute once per press, with a fake key source feeding the world's
 * input and the shortcut installed on that world.
 */
using Engine.Audio;
using Engine.Configuration;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Audio;

public sealed class AudioShortcutsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeInputSource _keys = new();

    public AudioShortcutsTests()
    {
        _host.World.SetService(new SettingsStore(null, _host.World.Log));
        InputState.For(_host.World).Source = _keys;
        AudioShortcuts.Install(_host.World);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void M_TogglesMute_OncePerPress()
    {
        var audio = AudioService.For(_host.World);

        _keys.HoldKey(Key.M);
        // Holds the key over four frames. A toggle per frame would end unmuted, so the even count
        // exposes it.
        _host.Step(4);
        Assert.True(audio.IsMuted);

        _keys.ReleaseKey(Key.M);
        // A frame with the key up is needed for the next hold to count as a new press.
        _host.Step();
        _keys.HoldKey(Key.M);
        _host.Step();
        Assert.False(audio.IsMuted);
    }
}
