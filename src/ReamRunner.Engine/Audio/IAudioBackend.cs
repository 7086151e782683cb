namespace ReamRunner.Engine.Audio;

/// <summary>
/// Where audio sources send their sound: the window's audio device, or a headless stand-in.
/// The backend reads a source's clip, volume, mute, pitch and loop flag when asked to play
/// and again when told that they changed.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no playback device opened: sources keep their state but nothing is heard.</summary>
    bool IsDeviceReady { get; }

    /// <summary>Starts the source's clip from the beginning, replacing what the source was playing.</summary>
    void Play(AudioSource source);

    /// <summary>Plays a clip once on the source at its volume times the scale; one-shots overlap freely.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>Stops the source's clip and its one-shots.</summary>
    void Stop(AudioSource source);

    /// <summary>Whether the source's clip (not its one-shots) is still sounding.</summary>
    bool IsPlaying(AudioSource source);

    /// <summary>Volume, mute, pitch or loop changed: applies them to what the source is playing.</summary>
    void SettingsChanged(AudioSource source);

    /// <summary>The source is gone: stops it and frees what the backend held for it.</summary>
    void Release(AudioSource source);

    /// <summary>Once per frame, after the game loop: restarts loops and retires finished sounds.</summary>
    void Update();
}
