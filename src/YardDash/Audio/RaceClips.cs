using Engine.Audio;

namespace YardDash.Audio;

/// <summary>
/// The race's sounds, made in code once at start: the blower's hum and the water's hiss (seamless loops), the
/// scythe's swish, the stagger's thump, the leaves' rustle, the confetti's pop, the finish jingle, and the win and
/// loss stings. Loops repeat whole periods of their tones, so the seam falls on the same phase.
/// </summary>
public sealed class RaceClips
{
    public const string BlowerHumName = "blower-hum";
    public const string WaterName = "water";
    public const string SwishName = "scythe-swish";
    public const string StaggerName = "stagger-bump";
    public const string LeavesName = "leaves";
    public const string ConfettiName = "confetti-pop";
    public const string FinishName = "finish-jingle";
    public const string WinName = "win";
    public const string LoseName = "lose";

    /// <summary>The loudest sample of every clip: headroom for the player's and the bot's sounds together.</summary>
    public const float Peak = 0.7f;

    private RaceClips()
    {
        BlowerHum = new AudioClip(BlowerHumName, MakeBlowerHum(), Synth.SampleRate);
        Water = new AudioClip(WaterName, MakeWater(), Synth.SampleRate);
        Swish = new AudioClip(SwishName, MakeSwish(), Synth.SampleRate);
        Stagger = new AudioClip(StaggerName, MakeStagger(), Synth.SampleRate);
        Leaves = new AudioClip(LeavesName, MakeLeaves(), Synth.SampleRate);
        Confetti = new AudioClip(ConfettiName, MakeConfetti(), Synth.SampleRate);
        Finish = new AudioClip(FinishName, MakeFinish(), Synth.SampleRate);
        Win = new AudioClip(WinName, MakeWin(), Synth.SampleRate);
        Lose = new AudioClip(LoseName, MakeLose(), Synth.SampleRate);
    }

    public AudioClip BlowerHum { get; }

    public AudioClip Water { get; }

    public AudioClip Swish { get; }

    public AudioClip Stagger { get; }

    public AudioClip Leaves { get; }

    public AudioClip Confetti { get; }

    public AudioClip Finish { get; }

    public AudioClip Win { get; }

    public AudioClip Lose { get; }

    public IReadOnlyList<AudioClip> All => [BlowerHum, Water, Swish, Stagger, Leaves, Confetti, Finish, Win, Lose];

    /// <summary>Synthesises every clip (a few milliseconds of work, done once).</summary>
    public static RaceClips Make() => new();

    // One second plus the crossfade; whole-hertz tones repeat exactly over the second.
    private const float LoopLength = 1f;
    private const float LoopFade = 0.25f;

    private static float[] MakeBlowerHum()
    {
        var buffer = Synth.Buffer(LoopLength + LoopFade);
        var air = Synth.Buffer(LoopLength + LoopFade);
        Synth.AddNoise(air, 1f, seed: 11);
        Synth.LowPass(air, 900f, 900f);
        Synth.HighPass(air, 150f);
        Synth.Modulate(air, 6f, 0.3f);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = air[i] * 1.5f;
        // The motor: a low buzz with its harmonics and a slower one a fifth above.
        Synth.AddTone(buffer, 0f, LoopLength + LoopFade, 110f, 110f, 0.35f, 0f, 0f, harmonics: 6);
        Synth.AddTone(buffer, 0f, LoopLength + LoopFade, 165f, 165f, 0.12f, 0f, 0f, harmonics: 3);
        return Synth.Normalize(Synth.CloseLoop(buffer, LoopFade), Peak);
    }

    private static float[] MakeWater()
    {
        var buffer = Synth.Buffer(LoopLength + LoopFade);
        Synth.AddNoise(buffer, 1f, seed: 23);
        Synth.HighPass(buffer, 1800f);
        Synth.LowPass(buffer, 7000f, 7000f);
        // Spatter: a fast flutter over a slow surge.
        Synth.Modulate(buffer, 13f, 0.35f);
        Synth.Modulate(buffer, 3f, 0.25f);
        return Synth.Normalize(Synth.CloseLoop(buffer, LoopFade), Peak * 0.8f);
    }

    private static float[] MakeSwish()
    {
        var buffer = Synth.Buffer(0.28f);
        Synth.AddNoise(buffer, 1f, seed: 37);
        Synth.LowPass(buffer, 600f, 5000f);
        Synth.HighPass(buffer, 400f);
        Synth.Shape(buffer, attack: 0.12f, decay: 0.06f);
        return Synth.Normalize(buffer, Peak);
    }

    private static float[] MakeStagger()
    {
        var buffer = Synth.Buffer(0.3f);
        Synth.AddTone(buffer, 0f, 0.3f, 150f, 45f, 1f, attack: 0.003f, decay: 0.08f, harmonics: 2);
        var click = Synth.Buffer(0.3f);
        Synth.AddNoise(click, 0.5f, seed: 41);
        Synth.LowPass(click, 1200f, 300f);
        Synth.Shape(click, attack: 0.001f, decay: 0.015f);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] += click[i];
        return Synth.Normalize(buffer, Peak);
    }

    private static float[] MakeLeaves()
    {
        var buffer = Synth.Buffer(0.35f);
        Synth.AddNoise(buffer, 1f, seed: 53);
        Synth.HighPass(buffer, 2500f);
        // Crackle: the noise comes in short uneven bursts.
        Synth.Modulate(buffer, 31f, 0.8f);
        Synth.Modulate(buffer, 47f, 0.6f);
        Synth.Shape(buffer, attack: 0.02f, decay: 0.12f);
        return Synth.Normalize(buffer, Peak * 0.8f);
    }

    private static float[] MakeConfetti()
    {
        var buffer = Synth.Buffer(0.4f);
        var pop = Synth.Buffer(0.4f);
        Synth.AddNoise(pop, 1f, seed: 61);
        Synth.LowPass(pop, 3000f, 800f);
        Synth.Shape(pop, attack: 0.001f, decay: 0.02f);
        Synth.AddTone(buffer, 0.03f, 0.35f, 1800f, 2600f, 0.3f, attack: 0.005f, decay: 0.08f);
        Synth.AddTone(buffer, 0.08f, 0.3f, 2400f, 3200f, 0.2f, attack: 0.005f, decay: 0.06f);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] += pop[i];
        return Synth.Normalize(buffer, Peak);
    }

    private static float[] MakeFinish()
    {
        // C5 E5 G5 C6, each a little bell.
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var buffer = Synth.Buffer(0.9f);
        for (var i = 0; i < notes.Length; i++)
            Synth.AddTone(buffer, i * 0.11f, 0.9f - i * 0.11f, notes[i], notes[i], 0.5f, attack: 0.005f, decay: 0.15f + 0.05f * i, harmonics: 3);
        return Synth.Normalize(buffer, Peak);
    }

    private static float[] MakeWin()
    {
        // A C major chord, strummed upwards, with the octave on top.
        float[] notes = [261.63f, 329.63f, 392f, 523.25f];
        var buffer = Synth.Buffer(1.4f);
        for (var i = 0; i < notes.Length; i++)
            Synth.AddTone(buffer, i * 0.04f, 1.4f - i * 0.04f, notes[i], notes[i], 0.4f, attack: 0.01f, decay: 0.5f, harmonics: 4);
        return Synth.Normalize(buffer, Peak);
    }

    private static float[] MakeLose()
    {
        // Two sagging steps and a long slide down.
        var buffer = Synth.Buffer(1.2f);
        Synth.AddTone(buffer, 0f, 0.3f, 392f, 370f, 0.5f, attack: 0.01f, decay: 0.3f, harmonics: 3);
        Synth.AddTone(buffer, 0.3f, 0.3f, 349f, 330f, 0.5f, attack: 0.01f, decay: 0.3f, harmonics: 3);
        Synth.AddTone(buffer, 0.6f, 0.6f, 311f, 196f, 0.5f, attack: 0.01f, decay: 0.4f, harmonics: 3);
        return Synth.Normalize(buffer, Peak);
    }
}
