using ReamRunner.Engine.Audio;
using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;

namespace ReamRunner.Services.Sound;

/// <summary>
/// Plays short sounds by type, one looped sound and the music, on three channels, and mutes them
/// all while the user's sound switch is off. Muting never stops anything: the music runs on silently.
/// </summary>
public sealed class MSound : Component
{
    public SoundConfig settings = new();
    public AudioSource? musicSource;
    public AudioSource? soundSource;
    public AudioSource? loopedSoundSource;

    private CSound? _contract;

    // The contract on this component's scene object, the same one on every enable.
    private CSound OwnContract => _contract ??= this.Get<CSound>();
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CData? _data;
    private readonly EnablePeriod _enabled = new();

    protected override void OnEnable()
    {
        // The music channel follows the music volume, the others the effects volume.
        if (musicSource is not null) musicSource.bus = AudioBus.Music;
        StartUpAsync(_enabled.Begin()).Forget();
    }

    protected override void OnDisable()
    {
        _enabled.End();
        _lifetimeDisposables.Clear();
    }

    private async Task StartUpAsync(EnablePeriod.Ticket period)
    {
        var data = await App.Common.ResolveAsync<CData>();
        if (!period.IsCurrent) return;
        _data = data;

        OwnContract.PlaySound.Subscribe(PlaySound).AddTo(_lifetimeDisposables);
        // Before the mute binding: switching on asks the music to play, then unmutes.
        data.SoundEnabled.Where(static on => on).Subscribe(_ => PlayMusic(settings.Music)).AddTo(_lifetimeDisposables);
        OwnContract.PlayLoopedSound.Subscribe(PlayLoopedSound).AddTo(_lifetimeDisposables);
        OwnContract.StopLoopedSound.Subscribe(_ => loopedSoundSource?.Stop()).AddTo(_lifetimeDisposables);

        // The registration outlives a disable; enabling again must not register the same contract twice.
        if (!ReferenceEquals(App.Common.Resolve<CSound>(), OwnContract)) App.Common.Register(OwnContract);

        data.SoundEnabled.Subscribe(SetMuted).AddTo(_lifetimeDisposables);
    }

    private bool SoundEnabled => _data?.SoundEnabled.Value ?? false;

    private void PlaySound(SoundType type)
    {
        var entry = Find(type);
        if (entry.Clip is null)
        {
            Debug.LogWarningFormat("[MSound] {0} sound is missing", type);
            return;
        }
        if (SoundEnabled) soundSource?.PlayOneShot(entry.Clip, entry.Volume);
    }

    private void PlayLoopedSound(SoundType type)
    {
        var entry = Find(type);
        // A missing clip still replaces the channel's clip, so the old loop falls silent.
        if (entry.Clip is null) Debug.LogWarningFormat("[MSound] {0} sound is missing", type);
        if (loopedSoundSource is null) return;
        PutOn(loopedSoundSource, entry);
        if (SoundEnabled) loopedSoundSource.Play();
    }

    private void PlayMusic(MusicClipSettings music)
    {
        if (music.Clip is null) Debug.LogWarningFormat("[MSound] {0} music is missing", music.Type);
        if (musicSource is null) return;
        PutOn(musicSource, music);
        if (SoundEnabled) musicSource.Play();
    }

    // Volume and looping are set only with a new clip, so a repeated request keeps what is playing.
    private static void PutOn(AudioSource channel, AudioClipSettings entry)
    {
        if (ReferenceEquals(channel.clip, entry.Clip)) return;
        channel.clip = entry.Clip;
        channel.volume = entry.Volume;
        channel.loop = true;
    }

    // First match wins; a type without an entry throws to whoever executed the command.
    private SoundClipSettings Find(SoundType type)
    {
        var clips = settings.SoundClips;
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].Type == type) return clips[i];
        throw new RaisedToSenderException($"[MSound] No sound entry for {type}.");
    }

    private void SetMuted(bool soundEnabled)
    {
        if (loopedSoundSource is not null) loopedSoundSource.mute = !soundEnabled;
        if (soundSource is not null) soundSource.mute = !soundEnabled;
        if (musicSource is not null) musicSource.mute = !soundEnabled;
    }
}
