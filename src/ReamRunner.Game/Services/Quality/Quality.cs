namespace ReamRunner.Services.Quality;

/// <summary>Graphics quality levels, numbered as they are stored.</summary>
public enum Quality
{
    Low = 0,
    Medium = 1,
    High = 2,
    Ultra = 3,
}
