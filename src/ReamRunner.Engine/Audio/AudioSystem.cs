namespace ReamRunner.Engine.Audio;

/// <summary>The audio backend every source plays through. The host sets it before the game starts.</summary>
public static class AudioSystem
{
    private static IAudioBackend s_backend = new HeadlessAudioBackend(record: false);

    public static IAudioBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? throw new ArgumentNullException(nameof(value));
    }
}
