namespace ReamRunner.Engine.Audio;

/// <summary>Which master volume a source plays under.</summary>
public enum AudioBus
{
    Effects = 0,
    Music = 1,
}

/// <summary>
/// The audio backend every source plays through, and the master volumes of the two buses. The
/// host sets the backend before the game starts.
/// </summary>
public static class AudioSystem
{
    private static IAudioBackend s_backend = new HeadlessAudioBackend(record: false);
    private static float s_musicVolume = 1f;
    private static float s_effectsVolume = 1f;

    public static IAudioBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>0..1, multiplies every source on the music bus; applies at once to what plays.</summary>
    public static float MusicVolume
    {
        get => s_musicVolume;
        set => SetBus(ref s_musicVolume, value, AudioBus.Music);
    }

    /// <summary>0..1, multiplies every source on the effects bus; applies at once to what plays.</summary>
    public static float EffectsVolume
    {
        get => s_effectsVolume;
        set => SetBus(ref s_effectsVolume, value, AudioBus.Effects);
    }

    public static float VolumeOf(AudioBus bus) => bus == AudioBus.Music ? s_musicVolume : s_effectsVolume;

    private static void SetBus(ref float field, float value, AudioBus bus)
    {
        // NaN would silence the bus for good and poison every product it enters.
        float clamped = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
        if (field == clamped) return;
        field = clamped;
        if (!World.HasCurrent) return;
        // A rare user action: the search's list is no concern here.
        foreach (var source in World.Current.FindObjectsOfType<AudioSource>(includeInactive: true))
            if (source.bus == bus) source.BusVolumeChanged();
    }
}
