namespace ReamRunner.Framework;

/// <summary>
/// The game's generators: <see cref="Gameplay"/> backs every uniform draw of the game's rules (the
/// collection and list helpers use it) and is seeded by <c>--seed</c>; <see cref="Cosmetic"/> serves
/// effects, so a different number of sparks never changes the level a seed gives.
/// </summary>
public static class GameRandom
{
    private const int CosmeticSeedOffset = 0x5EED;

    public static RandomSource Gameplay { get; } = new();
    public static RandomSource Cosmetic { get; } = new();

    public static void Seed(int seed)
    {
        Gameplay.Seed(seed);
        Cosmetic.Seed(unchecked(seed + CosmeticSeedOffset));
    }
}
