namespace ReamRunner.Game.Config;

/// <summary>The sound tables: one music track and the short sounds by type (first match wins).</summary>
public sealed class SoundConfig
{
    public MusicClipSettings music = new();
    public List<SoundClipSettings> soundClips = new();

    public MusicClipSettings Music => music;
    public IReadOnlyList<SoundClipSettings> SoundClips => soundClips;
}
