namespace ReamRunner.Engine.Audio;

/// <summary>
/// A channel that plays one clip (optionally looped) and any number of one-shots. Muting keeps
/// everything running silently, as the sound switch expects: unmuting resumes where it would be.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 3f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _loop;
    private AudioBus _bus;

    /// <summary>The clip <see cref="Play"/> starts. Changing it stops the current one.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_clip is not null) AudioSystem.Backend.Stop(this);
            _clip = value;
        }
    }

    /// <summary>0..1; applies at once to the clip and the one-shots in flight.</summary>
    public float volume
    {
        get => _volume;
        set => Change(ref _volume, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Playback speed; reverse play is not supported, so it stays positive.</summary>
    public float pitch
    {
        get => _pitch;
        set => Change(ref _pitch, Math.Clamp(value, MinPitch, MaxPitch));
    }

    public bool mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            Notify();
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            Notify();
        }
    }

    /// <summary>The master volume this source plays under.</summary>
    public AudioBus bus
    {
        get => _bus;
        set
        {
            if (_bus == value) return;
            _bus = value;
            Notify();
        }
    }

    /// <summary>The volume actually heard: the source's volume times its bus volume, zero while muted.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume * AudioSystem.VolumeOf(_bus);

    /// <summary>True while the source's clip plays (a loop until stopped); one-shots do not count.</summary>
    public bool isPlaying => _clip is not null && !IsDestroyed && AudioSystem.Backend.IsPlaying(this);

    public void Play()
    {
        if (_clip is null) return;
        if (!CanPlay()) return;
        AudioSystem.Backend.Play(this);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Debug.LogWarning("PlayOneShot was called with a null AudioClip.");
            return;
        }
        if (!CanPlay()) return;
        AudioSystem.Backend.PlayOneShot(this, clip, Math.Max(0f, volumeScale));
    }

    public void Stop()
    {
        if (IsDestroyed) return;
        AudioSystem.Backend.Stop(this);
    }

    // A disabled channel falls silent, as a disabled speaker would.
    protected internal override void OnDisable() => AudioSystem.Backend.Stop(this);

    protected internal override void OnDestroy() => AudioSystem.Backend.Release(this);

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Debug.LogWarning("Can not play a disabled audio source");
        return false;
    }

    private void Change(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        Notify();
    }

    internal void BusVolumeChanged() => Notify();

    private void Notify()
    {
        if (!IsDestroyed) AudioSystem.Backend.SettingsChanged(this);
    }
}
