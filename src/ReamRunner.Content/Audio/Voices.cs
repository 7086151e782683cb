namespace ReamRunner.Content.Audio;

/// <summary>The few instruments the game's sounds are made of, each added into a <see cref="SampleBuffer"/>.</summary>
internal static class Voices
{
    private const float TwoPi = MathF.PI * 2f;

    public static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// A plucked string (Karplus–Strong): a burst of noise circulating in a delay line one period
    /// long, softened on every pass. <paramref name="brightness"/> (0–1) keeps more of the attack's edge.
    /// </summary>
    public static void Pluck(SampleBuffer buffer, float start, float hz, float seconds, float gain, float brightness, ref uint seed)
    {
        int period = Math.Max(2, (int)MathF.Round(SampleBuffer.SampleRate / hz));
        var line = new float[period];
        float smooth = 0f;
        for (int i = 0; i < period; i++)
        {
            // Low-passed noise gives a rounder, more paper-like pluck than raw noise.
            smooth += (NextNoise(ref seed) - smooth) * (0.2f + 0.8f * brightness);
            line[i] = smooth;
        }
        // Per-pass loss chosen so the string falls by about 60 dB over the note.
        float loss = MathF.Pow(0.001f, period / (seconds * SampleBuffer.SampleRate));
        int at = SampleBuffer.ToSamples(start);
        int length = SampleBuffer.ToSamples(seconds);
        for (int n = 0, i = 0; n < length; n++)
        {
            int next = i + 1 == period ? 0 : i + 1;
            float sample = line[i];
            line[i] = (sample + line[next]) * 0.5f * loss;
            buffer.Add(at + n, sample * gain);
            i = next;
        }
    }

    /// <summary>
    /// A soft tone gliding from one pitch to another (exponentially), with a little of the second and
    /// third harmonics, an attack ramp and an exponential fall to silence at the end.
    /// </summary>
    public static void Tone(SampleBuffer buffer, float start, float fromHz, float toHz, float seconds, float gain,
        float attack = 0.01f, float vibratoHz = 0f, float second = 0.25f, float third = 0.08f)
    {
        int at = SampleBuffer.ToSamples(start);
        int length = SampleBuffer.ToSamples(seconds);
        int attackSamples = Math.Max(1, SampleBuffer.ToSamples(attack));
        float phase = 0f;
        for (int n = 0; n < length; n++)
        {
            float t = n / (float)length;
            float hz = fromHz * MathF.Pow(toHz / fromHz, t);
            if (vibratoHz > 0f) hz *= 1f + 0.006f * MathF.Sin(TwoPi * vibratoHz * n / SampleBuffer.SampleRate);
            phase += TwoPi * hz / SampleBuffer.SampleRate;
            if (phase > TwoPi) phase -= TwoPi;
            float envelope = MathF.Min(1f, n / (float)attackSamples) * MathF.Pow(0.001f, t) * (1f - t);
            float wave = MathF.Sin(phase) + second * MathF.Sin(2f * phase) + third * MathF.Sin(3f * phase);
            buffer.Add(at + n, wave * envelope * gain);
        }
    }

    /// <summary>
    /// Noise between two corner frequencies (one-pole high- and low-pass) under an attack and an
    /// exponential decay: a swish when long and soft, a tick when short and high.
    /// </summary>
    public static void Noise(SampleBuffer buffer, float start, float seconds, float gain, float lowHz, float highHz,
        float attack, ref uint seed)
    {
        int at = SampleBuffer.ToSamples(start);
        int length = SampleBuffer.ToSamples(seconds);
        int attackSamples = Math.Max(1, SampleBuffer.ToSamples(attack));
        float lowPass = OnePole(highHz), highPass = OnePole(lowHz);
        float low = 0f, floor = 0f;
        for (int n = 0; n < length; n++)
        {
            float t = n / (float)length;
            low += (NextNoise(ref seed) - low) * lowPass;
            floor += (low - floor) * highPass;
            float envelope = MathF.Min(1f, n / (float)attackSamples) * MathF.Pow(0.002f, t) * (1f - t);
            buffer.Add(at + n, (low - floor) * envelope * gain);
        }
    }

    // Smoothing factor of a one-pole filter with this corner frequency.
    private static float OnePole(float hz) => 1f - MathF.Exp(-TwoPi * hz / SampleBuffer.SampleRate);

    // xorshift32: the same clips on every run and every machine.
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
