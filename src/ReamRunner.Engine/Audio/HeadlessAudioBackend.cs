namespace ReamRunner.Engine.Audio;

public enum AudioEventKind
{
    Play,
    OneShot,
    Stop,
}

/// <summary>One request that reached the backend, with the volume it would have been heard at.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, AudioSource Source, AudioClip? Clip, float Volume, float Pitch, bool Loop, float Time);

/// <summary>
/// No device: a clip "plays" for its length (over the pitch) of real time on the engine clock,
/// so a source's isPlaying behaves as it would with sound. Tests read what played from <see cref="Events"/>.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioEvent> _events = new();
    private readonly Func<float> _now;
    private readonly bool _record;

    private struct Voice
    {
        public AudioClip Clip;
        public float EndsAt; // real time when a non-looping clip finishes
        public float Pitch;
    }

    /// <param name="record">Keep every request in <see cref="Events"/> (tests); off for long headless runs.</param>
    /// <param name="now">Real time in seconds; the current world's unscaled clock by default.</param>
    public HeadlessAudioBackend(bool record = true, Func<float>? now = null)
    {
        _record = record;
        _now = now ?? (static () => World.HasCurrent ? World.Current.Clock.UnscaledTime : 0f);
    }

    public bool IsDeviceReady => false;

    public IReadOnlyList<AudioEvent> Events => _events;

    public void ClearEvents() => _events.Clear();

    public void Play(AudioSource source)
    {
        var clip = source.clip;
        if (clip is null) return;
        float now = _now();
        _voices[source] = new Voice { Clip = clip, EndsAt = now + clip.Length / source.pitch, Pitch = source.pitch };
        Record(AudioEventKind.Play, source, clip, source.EffectiveVolume, now);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
        Record(AudioEventKind.OneShot, source, clip, source.EffectiveVolume * volumeScale, _now());

    public void Stop(AudioSource source)
    {
        if (_voices.Remove(source)) Record(AudioEventKind.Stop, source, source.clip, 0f, _now());
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return false;
        if (source.loop || _now() < v.EndsAt) return true;
        _voices.Remove(source);
        return false;
    }

    public void SettingsChanged(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v) || v.Pitch == source.pitch) return;
        // The rest of the clip plays at the new speed.
        float now = _now();
        v.EndsAt = now + Math.Max(0f, v.EndsAt - now) * v.Pitch / source.pitch;
        v.Pitch = source.pitch;
        _voices[source] = v;
    }

    public void Release(AudioSource source) => _voices.Remove(source);

    public void Update()
    {
    }

    public void Dispose() => _voices.Clear();

    private void Record(AudioEventKind kind, AudioSource source, AudioClip? clip, float volume, float now)
    {
        if (_record) _events.Add(new AudioEvent(kind, source, clip, volume, source.pitch, source.loop, now));
    }
}
