namespace ReamRunner.Framework;

/// <summary>A generator of uniform draws that can be reseeded, so a run can be replayed.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Draws from <paramref name="random"/> from now on (tests script the draws).</summary>
    internal void Use(Random random) => _random = random;

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => _random.NextSingle();

    /// <summary>Uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform float between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;
}
