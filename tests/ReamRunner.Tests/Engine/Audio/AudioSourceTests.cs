/*
 * Checks how an audio source turns its settings and calls into playback, by reading its playing
 * state and the events a headless backend records. The constructor puts that backend in the static
 * audio system and listens to the static log event; Dispose undoes both, so later tests find the
 * earlier backend. Time passes only when a test advances the world's frames, which lets clip
 * lengths be checked without waiting.
 */
using ReamRunner.Engine.Audio;

namespace ReamRunner.Tests.Engine.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Samples per second of the silent clips: a clip of 0.5 s holds 500 samples.
    /// </summary>
    private const int Rate = 1000;

    private readonly TestWorld _t = new();
    private readonly HeadlessAudioBackend _audio = new();
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the backend that was in
    /// place before the swap.
    /// </summary>
    private readonly IAudioBackend _previous = AudioSystem.Backend;
    private readonly List<(string Text, LogType Type)> _log = new();

    public AudioSourceTests()
    {
        AudioSystem.Backend = _audio;
        Debug.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        Debug.MessageReceived -= OnLog;
        AudioSystem.Backend = _previous;
        _t.Dispose();
    }

    private void OnLog(string text, string stack, LogType type) => _log.Add((text, type));

    /// <summary>A silent clip of the given length.</summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * Rate)], Rate);

    private static AudioSource Source(Action<AudioSource>? configure = null) =>
        new GameObject("speaker").AddComponent<AudioSource>(configure);

    /// <summary>
    /// The bounds leave one frame either side of the end at 60 frames a second: a 1 s clip at pitch
    /// 2 lasts 0.5 s, or 30 frames, so it plays at 29 and is done by 31.
    /// </summary>
    [Theory]
    [InlineData(1f, 59, 61)]
    [InlineData(2f, 29, 31)]
    [InlineData(0.5f, 119, 121)]
    public void A_clip_plays_for_its_length_over_the_pitch(float pitch, int stillPlayingAt, int doneAt)
    {
        var source = Source(s => { s.clip = Clip("beep", 1f); s.pitch = pitch; });
        source.Play();

        _t.AdvanceFrames(stillPlayingAt);
        Assert.True(source.isPlaying);
        _t.AdvanceFrames(doneAt - stillPlayingAt);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_changing_the_clip_stops_it()
    {
        var music = Clip("music", 0.5f);
        var source = Source(s => { s.clip = music; s.loop = true; s.volume = 0.4f; });
        source.Play();
        // 200 frames are over six lengths of the 0.5 s clip, so only looping can keep it playing.
        _t.AdvanceFrames(200);
        Assert.True(source.isPlaying);

        source.clip = Clip("other", 0.5f);
        Assert.False(source.isPlaying);
        source.Play();
        source.Stop();
        Assert.False(source.isPlaying);

        // The first stop names "music", the clip that was playing, not the one just assigned.
        // Stops carry volume 0, and the loop's repeats add no events of their own.
        Assert.Equal(
            [(AudioEventKind.Play, "music", 0.4f, true), (AudioEventKind.Stop, "music", 0f, true), (AudioEventKind.Play, "other", 0.4f, true), (AudioEventKind.Stop, "other", 0f, true)],
            _audio.Events.Select(e => (e.Kind, e.Clip!.Name, e.Volume, e.Loop)));
    }

    [Fact]
    public void Muting_silences_without_stopping_and_one_shots_take_the_source_volume_times_their_scale()
    {
        var click = Clip("click", 0.1f);
        var source = Source(s => { s.clip = Clip("music", 1f); s.volume = 0.5f; });
        source.Play();

        source.mute = true;
        Assert.True(source.isPlaying);
        source.PlayOneShot(click, 0.8f);
        source.mute = false;
        source.PlayOneShot(click, 0.8f);

        // A muted one-shot still reaches the backend, at volume 0; unmuted it is 0.5 × 0.8 = 0.4.
        // Switching mute adds no event.
        Assert.Equal([0.5f, 0f, 0.4f], _audio.Events.Select(e => e.Volume));
        Assert.Equal([AudioEventKind.Play, AudioEventKind.OneShot, AudioEventKind.OneShot], _audio.Events.Select(e => e.Kind));
        // One-shots do not make the source's own clip count as playing, nor stop it.
        source.Stop();
        source.PlayOneShot(click);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_disabled_source_refuses_to_play_and_disabling_a_playing_one_stops_it()
    {
        // Looping rules out the clip simply running out as the reason it stops.
        var source = Source(s => { s.clip = Clip("music", 1f); s.loop = true; });
        source.Play();

        source.GameObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.Play();
        source.PlayOneShot(Clip("click", 0.1f));

        Assert.Equal([AudioEventKind.Play, AudioEventKind.Stop], _audio.Events.Select(e => e.Kind));
        // One warning comes from Play and one from PlayOneShot; neither refused call reaches the
        // backend.
        Assert.Equal(2, _log.Count(l => l == ("Can not play a disabled audio source", LogType.Warning)));
    }

    [Fact]
    public void Playing_without_a_clip_does_nothing_and_a_null_one_shot_warns()
    {
        var source = Source();

        source.Play();
        source.PlayOneShot(null!);

        Assert.Empty(_audio.Events);
        Assert.False(source.isPlaying);
        Assert.Contains(("PlayOneShot was called with a null AudioClip.", LogType.Warning), _log);
    }

    [Fact]
    public void A_destroyed_source_is_released_and_no_longer_plays()
    {
        var source = Source(s => { s.clip = Clip("music", 1f); s.loop = true; });
        source.Play();

        EngineObject.Destroy(source.GameObject);
        // The checks come a frame after the destruction, and ask both the source and the backend,
        // so a sound left running in either would show.
        _t.AdvanceFrames(1);

        Assert.False(source.isPlaying);
        Assert.False(_audio.IsPlaying(source));
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped when read back, so -1 gives 0 and 7 gives 1, while 0.25 is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(7f, 1f)]
    public void Volume_stays_between_silent_and_full(float set, float expected) =>
        Assert.Equal(expected, Source(s => s.volume = set).volume);
}
