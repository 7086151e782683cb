/*
 * Drives the Raylib audio backend through real `AudioSource` components on an open playback
 * device. The constructor opens a backend and installs it as the global `AudioSystem.Backend`, so
 * the sources built by `Source` reach it, and `Dispose` puts the earlier backend back. Tests carry
 * `AudioDeviceFact`, which skips them on a machine where no device opens. Clips are synthesised in
 * memory by `Tone`, so no sound files are needed.
 */
using Raylib_cs;
using ReamRunner.Desktop.Audio;
using ReamRunner.Engine.Audio;

namespace ReamRunner.Tests.Engine.Audio;

/// <summary>Needs an audio playback device; an ALSA null device (pcm.!default { type null }) is enough.</summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    /// <summary>
    /// The probe runs once, when the first attribute is constructed, and later attributes read the
    /// cached answer.
    /// </summary>
    private static readonly Lazy<bool> s_available = new(() =>
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        // Closed again at once, because each test opens the device itself through the backend.
        if (ready) Raylib.CloseAudioDevice();
        return ready;
    });

    public AudioDeviceFactAttribute()
    {
        if (!s_available.Value) Skip = "no audio playback device opens here (an ALSA config with pcm.!default { type null } gives one)";
    }
}

public sealed class RaylibAudioBackendTests : IDisposable
{
    private readonly TestWorld _t = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the backend that was
    /// installed before the test replaced it.
    /// </summary>
    private readonly IAudioBackend _previous = AudioSystem.Backend;
    private readonly IAudioBackend _audio;

    public RaylibAudioBackendTests()
    {
        _audio = RaylibAudioBackend.Open();
        AudioSystem.Backend = _audio;
    }

    public void Dispose()
    {
        // The global goes back first, so it no longer points at this test's backend when that one
        // is disposed.
        AudioSystem.Backend = _previous;
        _audio.Dispose();
        _t.Dispose();
    }

    private static AudioClip Tone(string name, float seconds)
    {
        const int rate = 22050;
        var samples = new short[(int)(seconds * rate)];
        // A step of 0.06 radians per sample at 22,050 samples a second gives a tone of about 210
        // Hz, at roughly a quarter of full 16-bit volume.
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(MathF.Sin(i * 0.06f) * 8000);
        return new AudioClip(name, samples, rate);
    }

    private static AudioSource Source(AudioClip clip, bool loop = false) =>
        new GameObject("speaker").AddComponent<AudioSource>(s => { s.clip = clip; s.loop = loop; });

    [AudioDeviceFact]
    public void Two_sources_with_one_clip_play_and_stop_independently_and_the_clip_is_uploaded_once()
    {
        var music = Tone("music", 2f);
        var a = Source(music, loop: true);
        var b = Source(music, loop: true);

        a.Play();
        b.Play();
        a.Stop();

        Assert.True(_audio.IsDeviceReady);
        Assert.False(a.isPlaying);
        Assert.True(b.isPlaying);
        Assert.Equal(1, ((RaylibAudioBackend)_audio).UploadedClipCount);
    }

    [AudioDeviceFact]
    public void One_shots_beyond_the_voice_count_reuse_voices_and_stop_with_their_source()
    {
        var click = Tone("click", 0.5f);
        var source = Source(Tone("music", 2f));

        // Twice the voice count plus one, so the voices have to be reused more than once.
        for (int i = 0; i < RaylibAudioBackend.OneShotVoicesPerClip * 2 + 1; i++) source.PlayOneShot(click, 0.5f);
        // One-shots do not count as the source playing; `isPlaying` follows its own clip.
        Assert.False(source.isPlaying);
        source.Play();
        source.mute = true;
        source.Stop();

        Assert.False(source.isPlaying);
        // One upload for the click and one for the music, however many times each was played.
        Assert.Equal(2, ((RaylibAudioBackend)_audio).UploadedClipCount);
    }

    [AudioDeviceFact]
    public void The_per_frame_update_allocates_nothing()
    {
        var sources = Enumerable.Range(0, 8).Select(i => Source(Tone($"loop{i}", 1f), loop: i % 2 == 0)).ToList();
        foreach (var s in sources) s.Play();
        // A first update outside the measured stretch takes any one-time allocations.
        _audio.Update();

        using var noCollection = NoCollection.Hold();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) _audio.Update();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The odd-numbered sources do not loop and may run out by themselves, so they are left
        // out.
        Assert.All(sources.Where(s => s.loop), s => Assert.True(s.isPlaying));
    }

    [AudioDeviceFact]
    public void After_the_device_closes_sources_fall_silent_instead_of_failing()
    {
        var source = Source(Tone("music", 1f), loop: true);
        source.Play();

        // The test's own `Dispose` disposes the backend a second time, so a repeated call has to
        // be harmless.
        _audio.Dispose();
        source.Play();
        source.PlayOneShot(Tone("click", 0.1f));
        EngineObject.Destroy(source.GameObject);
        _t.AdvanceFrames(1);

        Assert.False(_audio.IsDeviceReady);
        Assert.False(source.isPlaying);
    }
}
