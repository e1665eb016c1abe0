/*
 * Exercises the full-screen cover that CrossfadeBehaviour fades in and out, on a headless host
 * whose clock moves only when a test steps it. BeginTransition raises the cover's alpha to 1 and
 * EndTransition lowers it to 0 and hides the object, each running its callback at the end. The
 * tests check the time taken, the alpha on the way and the order of the callbacks, including when
 * one fade interrupts another.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Mathematics;
using Engine.UI;
using YardDash.Game.Flow;

namespace YardDash.Game.Tests.Flow;

public sealed class CrossfadeTests : IDisposable
{
    private static readonly Color Cover = new(0.1f, 0.2f, 0.3f, 1f);
    private readonly MemoryLogSink _sink = new();
    private readonly HeadlessHost _host;

    public CrossfadeTests() => _host = new HeadlessHost(log: new EngineLog(_sink));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the cover from a template with its fade times in seconds; the tests rely on the 0.5 s
    /// default fade-in when they run past it.
    /// </summary>
    private CrossfadeBehaviour NewCover(float fadeIn = 0.5f, float fadeOut = 0.8f) =>
        new Template("Cover", root =>
        {
            root.AddComponent<Image>().Color = Cover;
            var fade = root.AddComponent<CrossfadeBehaviour>();
            fade.CrossfadeIn = fadeIn;
            fade.CrossfadeOut = fadeOut;
        }).Instantiate<CrossfadeBehaviour>();

    [Fact]
    public void OnWaking_TheCoverHides_AndASecondCoverDestroysItself()
    {
        var first = NewCover();
        var second = NewCover();
        // By the end of this step the first cover must be hidden but still the shared Instance,
        // and the second destroyed.
        _host.Step();

        Assert.False(first.GameObject.ActiveSelf);
        Assert.Same(first, CrossfadeBehaviour.Instance);
        Assert.False(second.IsLive());
    }

    [Fact]
    public void BeginTransition_FadesInOnRealTime_EvenAtTimeScaleZero_ThenCallsBack()
    {
        var fade = NewCover(fadeIn: 0.5f);
        _host.World.Time.TimeScale = 0f;
        var shown = 0;

        fade.BeginTransition(() => shown++);

        Assert.True(fade.GameObject.ActiveSelf);
        Assert.Equal(0f, fade.Image.Color.A);
        // Halfway through the 0.5 s fade the alpha should be near 0.5; the range leaves room for
        // frame steps. The next 0.3 s brings the total to 0.55 s, just past the end.
        _host.RunFor(0.25);
        Assert.InRange(fade.Image.Color.A, 0.4f, 0.6f);
        Assert.Equal(0, shown);
        _host.RunFor(0.3);
        Assert.Equal(1, shown);
        Assert.Equal(Cover, fade.Image.Color);
        Assert.Contains(_sink.Entries, e => e.Text == CrossfadeBehaviour.BeginMessage);
    }

    [Theory]
    [InlineData(1.0f, 0.8)]   // fully shown: the whole fade-out
    [InlineData(0.5f, 0.4)]   // half shown: half of it
    public void EndTransition_TakesTheFadeOutTimesTheCurrentAlpha_ThenHidesAndCallsBack(float alpha, double seconds)
    {
        var fade = NewCover(fadeOut: 0.8f);
        fade.BeginTransition(null);
        // Runs past the 0.5 s fade-in, so that it can't overwrite the alpha set on the next line.
        _host.RunFor(0.6);
        fade.Image.Color = Cover.WithAlpha(alpha);
        var hidden = 0;

        fade.EndTransition(() => hidden++);
        // Brackets the expected end by 0.05 s on either side. At alpha 0.5 the fade lasts 0.8 ×
        // 0.5 = 0.4 s, so it is still running at 0.35 s and over by 0.45 s.
        _host.RunFor(seconds - 0.05);
        Assert.Equal(0, hidden);
        Assert.True(fade.GameObject.ActiveSelf);
        _host.RunFor(0.1);

        Assert.Equal(1, hidden);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.Equal(0f, fade.Image.Color.A);
    }

    [Fact]
    public void EndTransition_OnATransparentCover_CompletesAtOnce()
    {
        var fade = NewCover();
        _host.Step();
        fade.Image.Color = Cover.WithAlpha(0f);
        var hidden = 0;

        // At alpha 0 the duration is 0.8 × 0 = 0 s, so the callback runs inside this call, with no
        // host step before the assertions.
        fade.EndTransition(() => hidden++);

        Assert.Equal(1, hidden);
        Assert.False(fade.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACutShortFade_IsBroughtToItsEnd_WithItsCallback_BeforeTheNextStarts()
    {
        var fade = NewCover(fadeIn: 1f, fadeOut: 1f);
        var order = new List<string>();
        fade.BeginTransition(() => order.Add("shown"));
        _host.RunFor(0.3);

        // The fade-in is only 0.3 s into its 1 s. This call must finish it and run its callback
        // before returning, so that whoever waits for "shown" is still told.
        fade.EndTransition(() => order.Add("hidden"));

        Assert.Equal(["shown"], order);
        _host.RunFor(1.1);   // the fade-out starts from the completed, opaque cover
        Assert.Equal(["shown", "hidden"], order);
    }
}
