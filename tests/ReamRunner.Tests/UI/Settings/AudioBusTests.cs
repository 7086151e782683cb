/*
 * Checks how the static bus volumes of the audio system combine with each source's own volume and
 * how the backend hears of it. A spy backend replaces the current one for the length of a test and
 * records every settings change as a name and an effective volume. Since the audio system is
 * static, the volumes and the backend are put back afterwards.
 */
using ReamRunner.Engine.Audio;

namespace ReamRunner.Tests.UI.Settings;

/// <summary>The master volumes reach what already plays, on its own bus only.</summary>
public sealed class AudioBusTests : IDisposable
{
    private readonly TestWorld _t = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the backend that was in
    /// place before the spy.
    /// </summary>
    private readonly IAudioBackend _previous = AudioSystem.Backend;
    private readonly SpyBackend _spy = new();

    public AudioBusTests() => AudioSystem.Backend = _spy;

    /// <summary>
    /// The volumes are reset while the spy is still installed, so the previous backend is not
    /// notified of these changes.
    /// </summary>
    public void Dispose()
    {
        AudioSystem.MusicVolume = 1f;
        AudioSystem.EffectsVolume = 1f;
        AudioSystem.Backend = _previous;
        _t.Dispose();
    }

    private static AudioSource Source(string name, AudioBus bus, float volume) =>
        new GameObject(name).AddComponent<AudioSource>(s =>
        {
            s.volume = volume;
            s.bus = bus;
        });

    [Fact]
    public void A_bus_volume_multiplies_its_sources_and_tells_the_backend_at_once()
    {
        var music = Source("Music", AudioBus.Music, 0.8f);
        var effects = Source("Effects", AudioBus.Effects, 0.5f);
        // Drops anything recorded while the sources were created, leaving only what the volume
        // change causes.
        _spy.Changes.Clear();

        // 0.8 × 0.5 gives 0.4 for the music source, and the single entry shows that the effects
        // source was not notified.
        AudioSystem.MusicVolume = 0.5f;

        Assert.Equal([("Music", 0.4f)], _spy.Changes);
        Assert.Equal(0.5f, effects.EffectiveVolume);

        AudioSystem.EffectsVolume = 0f;
        Assert.Equal(("Effects", 0f), _spy.Changes[^1]);
        Assert.Equal(0.4f, music.EffectiveVolume);
    }

    /// <summary>
    /// Out-of-range numbers go to the nearer end, while NaN, which has no nearer end, becomes full
    /// volume.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void A_bus_volume_stays_within_zero_and_one(float set, float kept)
    {
        AudioSystem.MusicVolume = set;
        Assert.Equal(kept, AudioSystem.MusicVolume);
    }

    [Fact]
    public void Muting_still_silences_a_source_whatever_its_bus_volume() =>
        Assert.Equal(0f, new GameObject("Muted").AddComponent<AudioSource>(s => s.mute = true).EffectiveVolume);

    private sealed class SpyBackend : IAudioBackend
    {
        public readonly List<(string Name, float Volume)> Changes = new();
        public bool IsDeviceReady => true;
        public void Play(AudioSource source) { }
        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        /// <summary>
        /// Reads the effective volume during the call, so the new bus volume must already be in
        /// force when the backend is told.
        /// </summary>
        public void SettingsChanged(AudioSource source) => Changes.Add((source.GameObject.Name, source.EffectiveVolume));
        public void Release(AudioSource source) { }
        public void Update() { }
        public void Dispose() { }
    }
}
