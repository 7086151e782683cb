namespace ReamRunner.Content.Audio;

/// <summary>The few instruments the game's sounds are made of, each added into a <see cref="SampleBuffer"/>.</summary>
internal static class Voices
{
    private const float TwoPi = MathF.PI * 2f;
    private const int WaveTableSize = 1024;
    // Vibrato is slow: its sine is refreshed every few samples, not every one.
    private const int VibratoStride = 32;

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
        var cursor = buffer.At(SampleBuffer.ToSamples(start));
        int length = SampleBuffer.ToSamples(seconds);
        for (int n = 0, i = 0; n < length; n++)
        {
            int next = i + 1 == period ? 0 : i + 1;
            float sample = line[i];
            line[i] = (sample + line[next]) * 0.5f * loss;
            cursor.Add(sample * gain);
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
        // One cycle of the wave in a table, read with linear interpolation: far cheaper than sines per sample.
        Span<float> table = stackalloc float[WaveTableSize + 1];
        for (int k = 0; k < WaveTableSize; k++)
        {
            float x = TwoPi * k / WaveTableSize;
            table[k] = MathF.Sin(x) + second * MathF.Sin(2f * x) + third * MathF.Sin(3f * x);
        }
        table[WaveTableSize] = table[0];

        var cursor = buffer.At(SampleBuffer.ToSamples(start));
        int length = SampleBuffer.ToSamples(seconds);
        int attackSamples = Math.Max(1, SampleBuffer.ToSamples(attack));
        // Per-sample factors: the pitch glide and the decay are both exponential.
        double glide = Math.Pow(toHz / (double)fromHz, 1.0 / length);
        double decay = Math.Pow(0.001, 1.0 / length);
        double cyclesPerSample = fromHz / (double)SampleBuffer.SampleRate, fall = 1.0;
        float vibratoStep = TwoPi * vibratoHz / SampleBuffer.SampleRate;
        float vibrato = 1f, inverseLength = 1f / length, inverseAttack = 1f / attackSamples;
        double phase = 0;
        for (int n = 0; n < length; n++)
        {
            if (vibratoHz > 0f && (n & (VibratoStride - 1)) == 0) vibrato = 1f + 0.006f * MathF.Sin(vibratoStep * n);
            phase += cyclesPerSample * vibrato;
            if (phase >= 1.0) phase -= 1.0;
            double position = phase * WaveTableSize;
            int i = Math.Min((int)position, WaveTableSize - 1);
            float wave = table[i] + (table[i + 1] - table[i]) * (float)(position - i);
            float envelope = MathF.Min(1f, n * inverseAttack) * (float)fall * (1f - n * inverseLength);
            cursor.Add(wave * envelope * gain);
            cyclesPerSample *= glide;
            fall *= decay;
        }
    }

    /// <summary>
    /// Noise between two corner frequencies (one-pole high- and low-pass) under an attack and an
    /// exponential decay: a swish when long and soft, a tick when short and high.
    /// </summary>
    public static void Noise(SampleBuffer buffer, float start, float seconds, float gain, float lowHz, float highHz,
        float attack, ref uint seed)
    {
        var cursor = buffer.At(SampleBuffer.ToSamples(start));
        int length = SampleBuffer.ToSamples(seconds);
        int attackSamples = Math.Max(1, SampleBuffer.ToSamples(attack));
        float lowPass = OnePole(highHz), highPass = OnePole(lowHz);
        float low = 0f, floor = 0f;
        double decay = Math.Pow(0.002, 1.0 / Math.Max(1, length)), fall = 1.0;
        for (int n = 0; n < length; n++)
        {
            low += (NextNoise(ref seed) - low) * lowPass;
            floor += (low - floor) * highPass;
            float envelope = MathF.Min(1f, n / (float)attackSamples) * (float)fall * (1f - n / (float)length);
            cursor.Add((low - floor) * envelope * gain);
            fall *= decay;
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
