/*
 * Drives MSound through the CSound contract and the SoundEnabled value of CData, then reads the
 * outcome from three audio sources and the events a headless backend recorded. Start publishes the
 * data, builds the manager with its channels, advances one frame and returns the contract on which
 * a test executes its requests. The audio backend, the log switch and the App.Common registry are
 * process-wide, so the constructor and Dispose bracket each test's use of them.
 */
using ReamRunner.Engine.Audio;
using ReamRunner.Services.Sound;

namespace ReamRunner.Tests.Services.Sound;

public class MSoundTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    /// <summary>
    /// Field initializers run in textual order and before the constructor body, so this holds the
    /// backend in place after the world was built and before the recording one replaces it.
    /// </summary>
    private readonly IAudioBackend _previousBackend = AudioSystem.Backend;
    private readonly HeadlessAudioBackend _audio = new();
    private readonly LogCapture _log;
    private readonly CData _data = new();

    private static readonly AudioClip Music = Clip("music", 2f);
    private static readonly AudioClip Win = Clip("win", 0.5f);
    private static readonly AudioClip Fail = Clip("fail", 0.5f);
    private static readonly AudioClip Click = Clip("click", 0.05f);
    private static readonly AudioClip OtherClick = Clip("other click", 0.05f);

    private AudioSource _musicSource = null!, _soundSource = null!, _loopedSource = null!;

    public MSoundTests()
    {
        AudioSystem.Backend = _audio;
        // Must follow the world's creation, whose reset turns the switch on. The capture still
        // receives messages with it off, which the warning tests depend on.
        Debug.LogEnabled = false;
        _log = new LogCapture();
    }

    public void Dispose()
    {
        // The capture goes first, so teardown adds nothing to it. The backend is put back last, so
        // an audio call made while the world is torn down still reaches the recording one.
        _log.Dispose();
        _t.Dispose();
        AudioSystem.Backend = _previousBackend;
    }


    /// <summary>
    /// The samples are all zero; tests tell clips apart by name or instance. The cast drops the
    /// fraction: 0.05 s gives 1102 samples, not 1102.5.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 22050)], 22050);

    /// <summary>
    /// Builds a new config on each call, so a test may change its own. Without arguments it lists
    /// three types, each with its own clip and volume, so an event shows which entry was used.
    /// </summary>
    private static SoundConfig Config(params SoundClipSettings[] clips) => new()
    {
        music = new MusicClipSettings { clip = Music, volume = 0.4f, type = MusicType.Default },
        soundClips = clips.Length > 0
            ? clips.ToList()
            :
            [
                new() { type = SoundType.LevelComplete, clip = Win, volume = 0.9f },
                new() { type = SoundType.LevelFailed, clip = Fail, volume = 0.8f },
                new() { type = SoundType.ButtonClick, clip = Click, volume = 0.6f },
            ],
    };

    /// <summary>CData is published with the switch as loaded, then the manager starts and registers.</summary>
    private CSound Start(bool soundOn, SoundConfig? config = null)
    {
        _data.SoundEnabled.Value = soundOn;
        App.Common.Register(_data);
        var root = new GameObject("MSound");
        using (_t.World.BeginConstruction())
        {
            _musicSource = new GameObject("Music", root.Transform).AddComponent<AudioSource>();
            _soundSource = new GameObject("Sound", root.Transform).AddComponent<AudioSource>();
            _loopedSource = new GameObject("Looped", root.Transform).AddComponent<AudioSource>();
            root.AddComponent<MSound>(m =>
            {
                m.settings = config ?? Config();
                m.musicSource = _musicSource;
                m.soundSource = _soundSource;
                m.loopedSoundSource = _loopedSource;
            });
        }
        // The frame runs after the construction scope has closed, with all channels and settings
        // assigned; the contract is looked up only then.
        _t.AdvanceFrames(1);
        return App.Common.Resolve<CSound>() ?? throw new InvalidOperationException("CSound was not registered");
    }

    /// <summary>
    /// A snapshot in recorded order. Filtering by source keeps the music's Play at start out of the
    /// counts for the other channels.
    /// </summary>
    private List<AudioEvent> EventsOn(AudioSource source) => _audio.Events.Where(e => e.Source == source).ToList();

    /// <summary>
    /// Not the opposite of NoneMuted: with only one or two channels muted both are false, so a
    /// half-applied switch fails either assertion.
    /// </summary>
    private bool AllMuted => _musicSource.mute && _soundSource.mute && _loopedSource.mute;
    private bool NoneMuted => !_musicSource.mute && !_soundSource.mute && !_loopedSource.mute;

    [Fact]
    public void Sound_on_at_start_loops_the_music_at_its_volume_on_unmuted_channels()
    {
        Start(soundOn: true);

        var play = Assert.Single(EventsOn(_musicSource));
        Assert.Equal((AudioEventKind.Play, Music, true), (play.Kind, play.Clip, play.Loop));
        Assert.Equal(0.4f, _musicSource.volume);
        Assert.True(NoneMuted);
        Assert.True(_musicSource.isPlaying);
    }

    [Fact]
    public void Sound_off_at_start_mutes_everything_and_switching_on_first_plays_the_music_then_unmutes()
    {
        Start(soundOn: false);
        // Starting muted must not even ask for a Play; the music is first requested when the
        // switch goes on.
        Assert.Empty(_audio.Events);
        Assert.True(AllMuted);

        _data.SoundEnabled.Value = true;

        var play = Assert.Single(EventsOn(_musicSource));
        Assert.Equal(AudioEventKind.Play, play.Kind);
        // Heard at zero: the channel was still muted when it was asked to play.
        Assert.Equal(0f, play.Volume);
        Assert.True(NoneMuted);
        // Muting leaves the source's own volume alone, so once unmuted the configured 0.4 is
        // effective again.
        Assert.Equal(0.4f, _musicSource.EffectiveVolume);
    }

    [Fact]
    public void Switching_off_mutes_the_running_music_without_stopping_it_and_switching_on_plays_it_again()
    {
        Start(soundOn: true);

        _data.SoundEnabled.Value = false;
        // Gives a stop that came some frames late the chance to show up in the events.
        _t.AdvanceFrames(10);

        Assert.True(AllMuted);
        Assert.True(_musicSource.isPlaying);
        Assert.DoesNotContain(_audio.Events, e => e.Kind == AudioEventKind.Stop);

        _data.SoundEnabled.Value = true;

        // The second Play comes with no Stop between, so switching on requests the music even
        // though it is still running.
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Play], EventsOn(_musicSource).Select(e => e.Kind));
        Assert.True(NoneMuted);
    }

    [Theory]
    [InlineData(SoundType.LevelComplete, "win", 0.9f)]
    [InlineData(SoundType.LevelFailed, "fail", 0.8f)]
    [InlineData(SoundType.ButtonClick, "click", 0.6f)]
    public void PlaySound_plays_the_entry_of_the_type_once_at_its_volume(SoundType type, string clip, float volume)
    {
        var sound = Start(soundOn: true);

        sound.PlaySound.Execute(type);

        var shot = Assert.Single(EventsOn(_soundSource));
        // The tuples are compared exactly, so the entry's volume has to reach the event unscaled.
        Assert.Equal((AudioEventKind.OneShot, clip, volume), (shot.Kind, shot.Clip!.Name, shot.Volume));
    }

    [Fact]
    public void PlaySound_while_sound_is_off_plays_and_logs_nothing()
    {
        var sound = Start(soundOn: false);

        sound.PlaySound.Execute(SoundType.ButtonClick);
        sound.PlaySound.Execute(SoundType.LevelComplete);

        Assert.Empty(_audio.Events);
        Assert.Empty(_log);
    }

    [Fact]
    public void The_first_entry_of_a_type_listed_twice_wins()
    {
        // The two entries differ in clip, so the recorded event tells which one was chosen.
        var sound = Start(soundOn: true, Config(
            new SoundClipSettings { type = SoundType.ButtonClick, clip = Click, volume = 0.3f },
            new SoundClipSettings { type = SoundType.ButtonClick, clip = OtherClick, volume = 1f }));

        sound.PlaySound.Execute(SoundType.ButtonClick);

        Assert.Equal(Click, Assert.Single(EventsOn(_soundSource)).Clip);
    }

    [Fact]
    public void A_missing_clip_warns_with_the_type_name_on_every_request_and_plays_nothing()
    {
        var sound = Start(soundOn: true, Config(new SoundClipSettings { type = SoundType.ButtonClick, clip = null, volume = 1f }));

        sound.PlaySound.Execute(SoundType.ButtonClick);
        sound.PlaySound.Execute(SoundType.ButtonClick);

        // Compared with the entire log, so a start with music present must write nothing of its
        // own.
        Assert.Equal([(LogType.Warning, "[MSound] ButtonClick sound is missing"), (LogType.Warning, "[MSound] ButtonClick sound is missing")], _log);
        Assert.Empty(EventsOn(_soundSource));
    }

    [Fact]
    public void Missing_music_warns_with_the_music_type_name()
    {
        var config = Config();
        config.music.clip = null;

        Start(soundOn: true, config);

        Assert.Contains((LogType.Warning, "[MSound] Default music is missing"), _log);
        Assert.Empty(EventsOn(_musicSource));
    }

    [Fact]
    public void A_type_without_an_entry_fails_the_request_to_its_sender_and_plays_nothing()
    {
        var sound = Start(soundOn: true, Config(new SoundClipSettings { type = SoundType.ButtonClick, clip = Click, volume = 1f }));

        // The exception must come out of Execute itself. Its kind is left open; only the type's
        // name in the message is required.
        var once = Assert.ThrowsAny<Exception>(() => sound.PlaySound.Execute(SoundType.LevelFailed));
        var again = Assert.ThrowsAny<Exception>(() => sound.PlayLoopedSound.Execute(SoundType.LevelFailed));

        Assert.All([once, again], e => Assert.Contains("LevelFailed", e.Message));
        Assert.Empty(EventsOn(_soundSource));
        // Still bound: a known type plays after the failures.
        sound.PlaySound.Execute(SoundType.ButtonClick);
        Assert.Single(EventsOn(_soundSource));
    }

    [Fact]
    public void A_second_looped_request_of_the_same_type_keeps_clip_and_volume_and_only_starts_the_channel_again()
    {
        var sound = Start(soundOn: true);

        sound.PlayLoopedSound.Execute(SoundType.LevelFailed);
        Assert.Equal((Fail, 0.8f, true), (_loopedSource.clip, _loopedSource.volume, _loopedSource.loop));
        // A marker set by hand: if the second request applied the entry again, the volume would
        // return to 0.8.
        _loopedSource.volume = 0.2f;

        sound.PlayLoopedSound.Execute(SoundType.LevelFailed);

        Assert.Equal((Fail, 0.2f), (_loopedSource.clip, _loopedSource.volume));
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Play], EventsOn(_loopedSource).Select(e => e.Kind));

        sound.StopLoopedSound.Execute(Unit.Default);

        Assert.False(_loopedSource.isPlaying);
        Assert.Equal(AudioEventKind.Stop, EventsOn(_loopedSource)[^1].Kind);
    }

    [Fact]
    public void A_looped_request_while_sound_is_off_takes_the_clip_but_does_not_start()
    {
        var sound = Start(soundOn: false);

        sound.PlayLoopedSound.Execute(SoundType.LevelComplete);

        // The switch holds back only the Play: clip, volume and loop flag are set on the channel
        // even while sound is off.
        Assert.Equal((Win, 0.9f, true), (_loopedSource.clip, _loopedSource.volume, _loopedSource.loop));
        Assert.Empty(EventsOn(_loopedSource));
    }

    [Fact]
    public void Disabling_ends_the_bindings_but_keeps_the_registration_and_enabling_again_binds_anew()
    {
        var sound = Start(soundOn: true);
        // The manager sits on the root object, which is the parent of the music channel's object.
        var manager = _musicSource.GameObject.Transform.Parent!.GameObject.GetComponent<MSound>()!;

        manager.Enabled = false;
        sound.PlaySound.Execute(SoundType.ButtonClick);
        _data.SoundEnabled.Value = false;

        Assert.Same(sound, App.Common.Resolve<CSound>());
        Assert.Empty(EventsOn(_soundSource));
        // The value went to false while the manager was disabled, so nobody muted the channels.
        Assert.True(NoneMuted);

        manager.Enabled = true;
        _t.AdvanceFrames(1);

        // Binding again applies the current value at once: the false set while disabled now mutes,
        // without a further change.
        Assert.True(AllMuted);
        Assert.DoesNotContain(_log, l => l.Type is LogType.Exception or LogType.Error);
        _data.SoundEnabled.Value = true;
        sound.PlaySound.Execute(SoundType.ButtonClick);
        // One shot only: the request made while disabled was not kept, and a binding left over
        // from before would have played a second one.
        Assert.Single(EventsOn(_soundSource));
    }
}
