using ReamRunner.Engine.Audio;

namespace ReamRunner.Content.Audio;

/// <summary>
/// A mono mix in floating point that voices are added into. A looping buffer wraps what runs past
/// its end back to the start, so note tails carry over the loop point without a click.
/// </summary>
internal sealed class SampleBuffer
{
    public const int SampleRate = 22050;

    // A few milliseconds of fade at the ends of a one-shot clip keep the speaker from popping.
    private const float EdgeFadeSeconds = 0.003f;

    private readonly float[] _data;
    private readonly bool _loop;

    public SampleBuffer(float seconds, bool loop = false)
    {
        _data = new float[(int)MathF.Ceiling(seconds * SampleRate)];
        _loop = loop;
    }

    public int Length => _data.Length;

    public static int ToSamples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>A writer that adds samples one after another from <paramref name="index"/> on.</summary>
    public Cursor At(int index) => new(_data, _loop, index);

    /// <summary>Walks the mix sample by sample, wrapping round a loop and stopping at the end of a one-shot.</summary>
    public ref struct Cursor
    {
        private readonly Span<float> _data;
        private readonly bool _loop;
        private int _index;
        private bool _done;

        public Cursor(Span<float> data, bool loop, int index)
        {
            _data = data;
            _loop = loop;
            if (loop) index = ((index % data.Length) + data.Length) % data.Length;
            _index = index;
            _done = (uint)index >= (uint)data.Length;
        }

        public void Add(float value)
        {
            if (_done) return;
            _data[_index] += value;
            if (++_index < _data.Length) return;
            if (_loop) _index = 0;
            else _done = true;
        }
    }

    /// <summary>Scales the mix so its loudest sample reaches <paramref name="peak"/> (0–1) and converts it to 16 bits.</summary>
    public AudioClip ToClip(string name, float peak)
    {
        float max = 0f;
        foreach (float v in _data) max = MathF.Max(max, MathF.Abs(v));
        float gain = max > 0f ? peak / max : 0f;
        if (!_loop)
        {
            int fade = Math.Min(ToSamples(EdgeFadeSeconds), _data.Length / 2);
            for (int i = 0; i < fade; i++)
            {
                float k = i / (float)fade;
                _data[i] *= k;
                _data[^(i + 1)] *= k;
            }
        }
        var samples = new short[_data.Length];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (short)Math.Clamp(MathF.Round(_data[i] * gain * short.MaxValue), -short.MaxValue, short.MaxValue);
        return new AudioClip(name, samples, SampleRate);
    }
}
