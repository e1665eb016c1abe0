namespace YardDash.Audio;

/// <summary>
/// The building blocks of the game's sounds, all writing into a float buffer: tones, noise, one-pole filters,
/// envelopes, and the finishing touches (a loop seam crossfade, a peak level). Noise comes from a fixed-seed
/// generator, so every launch makes the same clips.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 22050;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    /// <summary>Adds a sine whose frequency glides from <paramref name="from"/> to <paramref name="to"/> Hz, shaped by an attack and an exponential decay.</summary>
    public static void AddTone(Span<float> buffer, float start, float length, float from, float to, float level, float attack, float decay, int harmonics = 1)
    {
        var first = (int)(start * SampleRate);
        var count = Math.Min((int)(length * SampleRate), buffer.Length - first);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var frequency = from + (to - from) * (t / length);
            phase += 2 * Math.PI * frequency / SampleRate;
            var sample = 0f;
            for (var h = 1; h <= harmonics; h++)
                sample += MathF.Sin((float)(phase * h)) / h;
            buffer[first + i] += sample * level * Envelope(t, length, attack, decay);
        }
    }

    /// <summary>Adds white noise at a level.</summary>
    public static void AddNoise(Span<float> buffer, float level, uint seed)
    {
        var state = seed | 1u;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] += NextNoise(ref state) * level;
    }

    /// <summary>A one-pole low-pass whose cut-off may move over the buffer (from → to Hz).</summary>
    public static void LowPass(Span<float> buffer, float from, float to)
    {
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var cutoff = from + (to - from) * i / buffer.Length;
            var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>A one-pole high-pass: what a low-pass at <paramref name="cutoff"/> takes away.</summary>
    public static void HighPass(Span<float> buffer, float cutoff)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] -= y;
        }
    }

    /// <summary>Multiplies the buffer by an attack and an exponential decay over its whole length.</summary>
    public static void Shape(Span<float> buffer, float attack, float decay)
    {
        var length = (float)buffer.Length / SampleRate;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= Envelope((float)i / SampleRate, length, attack, decay);
    }

    /// <summary>Multiplies the buffer by 1 − depth·(1 + sin)/2 at a rate in Hz: flutter and wobble.</summary>
    public static void Modulate(Span<float> buffer, float rate, float depth)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= 1f - depth * 0.5f * (1f + MathF.Sin(2f * MathF.PI * rate * i / SampleRate));
    }

    /// <summary>
    /// Makes a loop seamless: the last <paramref name="fade"/> seconds are blended into the start and cut off,
    /// so the end runs into the beginning without a click.
    /// </summary>
    public static float[] CloseLoop(float[] buffer, float fade)
    {
        var n = (int)(fade * SampleRate);
        var length = buffer.Length - n;
        var loop = buffer[..length];
        for (var i = 0; i < n; i++)
        {
            var w = (float)i / n;
            loop[i] = buffer[i] * w + buffer[length + i] * (1f - w);
        }

        return loop;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var sample in buffer)
            max = MathF.Max(max, MathF.Abs(sample));
        if (max > 0f)
        {
            for (var i = 0; i < buffer.Length; i++)
                buffer[i] *= peak / max;
        }

        return buffer;
    }

    private static float Envelope(float t, float length, float attack, float decay)
    {
        var rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        var fall = decay > 0f ? MathF.Exp(-t / decay) : 1f;
        // The last 5 ms fade to zero so no sound ends on a click.
        var tail = MathF.Min(1f, (length - t) / 0.005f);
        return rise * fall * MathF.Max(0f, tail);
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
