/*
 * Keeps two kinds of playback apart: Play gives a source one lasting voice, while PlayOneShot
 * borrows a slot from the clip's ring of aliases. Both draw on a base sound uploaded at the clip's
 * first use and kept until Dispose. Open must create the backend, and Update has to be called
 * repeatedly, because that is where loops restart and finished voices are marked inactive. After
 * Dispose the playback methods return without touching the device.
 */
using Raylib_cs;
using ReamRunner.Engine.Audio;

namespace ReamRunner.Desktop.Audio;

/// <summary>
/// Plays sources through raylib's audio device. Each clip is uploaded once; each source plays its
/// clip on an alias of its own so two channels with one clip do not cut each other off, and
/// one-shots take turns on a few aliases per clip so they overlap. Loops restart when they end.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    public const string DeviceFailedMessage = "[Audio] Failed to initialize playback device: the game plays without sound";

    /// <summary>How many one-shots of one clip can sound at once; the oldest is cut beyond that.</summary>
    public const int OneShotVoicesPerClip = 8;

    /// <summary>
    /// Must match the 16-bit short samples that Upload pins.
    /// </summary>
    private const int BitsPerSample = 16;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new();
    private readonly Dictionary<AudioSource, SourceVoice> _sources = new();
    /// <summary>
    /// The same voices as in _sources, in a list for Update to walk by index; add and remove in
    /// both together.
    /// </summary>
    private readonly List<SourceVoice> _voices = new();
    private bool _disposed;

    /// <summary>
    /// The arrays run in parallel: one index is one one-shot slot. Owners and Scales outlast the
    /// sound, so a slot can still name a source after its one-shot has ended.
    /// </summary>
    private sealed class ClipSounds
    {
        public Sound Base;
        public readonly Sound[] OneShots = new Sound[OneShotVoicesPerClip];
        /// <summary>
        /// Sound is a struct with no null state, so this flag tells which slots hold an alias to
        /// reuse or unload.
        /// </summary>
        public readonly bool[] Loaded = new bool[OneShotVoicesPerClip];
        public readonly AudioSource?[] Owners = new AudioSource?[OneShotVoicesPerClip];
        public readonly float[] Scales = new float[OneShotVoicesPerClip];
        public int Next;
    }

    private sealed class SourceVoice
    {
        public required AudioSource Source;
        public AudioClip? Clip;
        /// <summary>
        /// Holds a loaded alias only while Clip is not null; check that before using or unloading
        /// it.
        /// </summary>
        public Sound Sound;
        public bool Active; // started and not stopped or finished
    }

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the device; without one, a silent backend that keeps the sources' state, after one warning.</summary>
    public static IAudioBackend Open()
    {
        // A device that is already open is reused, yet Dispose closes it either way.
        if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Debug.LogWarning(DeviceFailedMessage);
        return new HeadlessAudioBackend(record: false);
    }

    public bool IsDeviceReady => !_disposed;

    public int UploadedClipCount => _clips.Count;

    public void Play(AudioSource source)
    {
        var clip = source.clip;
        if (clip is null || _disposed) return;
        var voice = VoiceOf(source);
        // Replaying the same clip keeps the alias and starts it again from the beginning; only a
        // change of clip swaps aliases.
        if (!ReferenceEquals(voice.Clip, clip))
        {
            if (voice.Clip is not null) Raylib.UnloadSoundAlias(voice.Sound);
            voice.Sound = Raylib.LoadSoundAlias(SoundsOf(clip).Base);
            voice.Clip = clip;
        }
        Apply(voice.Sound, source.EffectiveVolume, source.pitch);
        Raylib.PlaySound(voice.Sound);
        voice.Active = true;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (_disposed) return;
        var sounds = SoundsOf(clip);
        int slot = sounds.Next;
        // Slots go 0 to 7 and wrap, so a ninth one-shot of the clip takes slot 0 again and cuts it
        // off if it is still sounding.
        sounds.Next = (slot + 1) % OneShotVoicesPerClip;
        if (!sounds.Loaded[slot])
        {
            sounds.OneShots[slot] = Raylib.LoadSoundAlias(sounds.Base);
            sounds.Loaded[slot] = true;
        }
        sounds.Owners[slot] = source;
        // Remembered so SettingsChanged can recompute the volume: a source at 0.5 with scale 0.5
        // plays at 0.25.
        sounds.Scales[slot] = volumeScale;
        Apply(sounds.OneShots[slot], source.EffectiveVolume * volumeScale, source.pitch);
        Raylib.PlaySound(sounds.OneShots[slot]);
    }

    public void Stop(AudioSource source)
    {
        if (_disposed) return;
        if (_sources.TryGetValue(source, out var voice) && voice.Active)
        {
            Raylib.StopSound(voice.Sound);
            voice.Active = false;
        }
        // One-shots are filed by clip, not by source, so finding this source's means searching the
        // slots of every clip.
        foreach (var sounds in _clips.Values)
        {
            for (int i = 0; i < OneShotVoicesPerClip; i++)
            {
                if (sounds.Owners[i] != source) continue;
                Raylib.StopSound(sounds.OneShots[i]);
                // Without an owner the slot is skipped by later Stop and SettingsChanged calls
                // until another one-shot claims it.
                sounds.Owners[i] = null;
            }
        }
    }

    /// <summary>
    /// A looping voice counts as playing even in the gap between its end and the restart in Update.
    /// One-shots are not considered.
    /// </summary>
    public bool IsPlaying(AudioSource source) =>
        !_disposed && _sources.TryGetValue(source, out var voice) && voice.Active
        && (source.loop || Raylib.IsSoundPlaying(voice.Sound));

    public void SettingsChanged(AudioSource source)
    {
        if (_disposed) return;
        if (_sources.TryGetValue(source, out var voice) && voice.Clip is not null)
            Apply(voice.Sound, source.EffectiveVolume, source.pitch);
        foreach (var sounds in _clips.Values)
            for (int i = 0; i < OneShotVoicesPerClip; i++)
                if (sounds.Owners[i] == source)
                    Apply(sounds.OneShots[i], source.EffectiveVolume * sounds.Scales[i], source.pitch);
    }

    public void Release(AudioSource source)
    {
        if (_disposed) return;
        // Stop comes first because it also clears the source from the one-shot slots; a source
        // that only played one-shots has no voice and leaves at the next line.
        Stop(source);
        if (!_sources.Remove(source, out var voice)) return;
        if (voice.Clip is not null) Raylib.UnloadSoundAlias(voice.Sound);
        _voices.Remove(voice);
    }

    public void Update()
    {
        if (_disposed) return;
        for (int i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (!voice.Active || Raylib.IsSoundPlaying(voice.Sound)) continue;
            // The loop flag is read when the sound ends, so switching it off lets the current pass
            // finish.
            if (voice.Source.loop) Raylib.PlaySound(voice.Sound);
            else voice.Active = false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Aliases share the sample data of their base sound, so they are unloaded before it, and
        // the device closes last.
        foreach (var voice in _voices)
            if (voice.Clip is not null) Raylib.UnloadSoundAlias(voice.Sound);
        foreach (var sounds in _clips.Values)
        {
            for (int i = 0; i < OneShotVoicesPerClip; i++)
                if (sounds.Loaded[i]) Raylib.UnloadSoundAlias(sounds.OneShots[i]);
            Raylib.UnloadSound(sounds.Base);
        }
        _voices.Clear();
        _sources.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private static void Apply(Sound sound, float volume, float pitch)
    {
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
    }

    private SourceVoice VoiceOf(AudioSource source)
    {
        if (_sources.TryGetValue(source, out var voice)) return voice;
        // Starts without a clip, so the first Play always finds a mismatch and loads an alias.
        voice = new SourceVoice { Source = source };
        _sources.Add(source, voice);
        _voices.Add(voice);
        return voice;
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sounds)) return sounds;
        sounds = new ClipSounds { Base = Upload(clip) };
        _clips.Add(clip, sounds);
        return sounds;
    }

    /// <summary>
    /// With one channel a sample is also a frame, so the array length serves directly as the count.
    /// </summary>
    private static unsafe Sound Upload(AudioClip clip)
    {
        fixed (short* samples = clip.Samples)
        {
            // The sound copies the samples into its own buffer, so the pin ends here.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = BitsPerSample,
                Channels = 1,
                Data = samples,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
