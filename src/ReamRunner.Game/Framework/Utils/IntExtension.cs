namespace ReamRunner.Framework;

public static class IntExtension
{
    /// <summary>Calls <paramref name="action"/> with 0 .. count-1.</summary>
    public static void Every(this int count, Action<int> action)
    {
        for (int i = 0; i < count; i++) action(i);
    }

    /// <summary>Uniform integer in [0, max], both ends included.</summary>
    public static int RandomInRange(this int max) => GameRandom.Gameplay.Range(0, max + 1);
}
