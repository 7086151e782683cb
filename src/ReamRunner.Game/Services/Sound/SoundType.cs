namespace ReamRunner.Services.Sound;

/// <summary>Short sounds the game plays by type.</summary>
public enum SoundType
{
    LevelComplete = 0,
    LevelFailed = 1,
    ButtonClick = 2,
}

/// <summary>Music tracks.</summary>
public enum MusicType
{
    Default = 0,
}
