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

    /// <summary>The sum, held at the ends of the int range instead of wrapping round.</summary>
    public static int SaturatingAdd(this int value, int amount) =>
        (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    /// <summary>Adds to a counter of coins, levels or sheets; a stored maximum stays the maximum.</summary>
    public static void Add(this ReactiveProperty<int> property, int amount) =>
        property.Value = property.Value.SaturatingAdd(amount);
}
