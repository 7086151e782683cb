/*
 * Checks the random helpers by putting a scripted generator in place of the gameplay one, so that
 * a test states the draws to be returned and can read back the ranges that were asked for. Script
 * installs it, and the extension methods then draw from it. The tests of distribution and replay
 * seed GameRandom instead. Debug messages are collected in a log, which shows whether a draw from
 * an empty collection gave a warning.
 */
namespace ReamRunner.Tests.Framework.Common;

public class RandomChoiceTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly List<(LogType Type, string Text)> _log = new();

    /// <summary>
    /// The event is static, so Dispose has to remove the handler; otherwise this instance would
    /// stay referenced and go on collecting the messages of later tests.
    /// </summary>
    public RandomChoiceTests() => Debug.MessageReceived += OnLog;

    public void Dispose()
    {
        Debug.MessageReceived -= OnLog;
        _t.Dispose();
    }

    private void OnLog(string text, string stack, LogType type) => _log.Add((type, text));

    private static ScriptedRandom Script(int[]? ints = null, float[]? floats = null)
    {
        var random = new ScriptedRandom(ints, floats);
        GameRandom.Gameplay.Use(random);
        return random;
    }

    private sealed record Item(string Name, int Weight) : IWeighted;

    /// <summary>
    /// The weights sum to 5, so draws 0 to 2 belong to "a" and 3 and 4 to "b". The leading zero
    /// weight catches a walk that would stop at the first item on a draw of 0.
    /// </summary>
    private static readonly Item[] s_items = [new("never", 0), new("a", 3), new("zero", 0), new("b", 2)];

    [Theory]
    [InlineData(0, "a")]
    [InlineData(2, "a")]
    [InlineData(3, "b")]
    [InlineData(4, "b")]
    public void Weighted_choice_walks_the_weights_in_order_and_skips_zero_weights(int draw, string expected)
    {
        // One draw for the array and one for the list.
        var random = Script([draw, draw]);

        Assert.Equal(expected, s_items.GetRandomWeight()!.Name);
        Assert.Equal(expected, s_items.ToList().GetRandomWeight()!.Name);
        Assert.Equal([(0, 5), (0, 5)], random.IntRanges);
    }

    [Fact]
    public void Weighted_choice_follows_the_weights_over_many_draws()
    {
        GameRandom.Seed(7);
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        for (int i = 0; i < 10_000; i++) counts[s_items.GetRandomWeight()!.Name]++;

        // The expected share is 3 / 5 = 0.6. The margin of 0.03 is about six standard deviations
        // for 10,000 draws, and the fixed seed makes the count repeatable.
        Assert.InRange(counts["a"] / 10_000.0, 0.57, 0.63);
    }

    /// <summary>
    /// The probability is clamped to 0 to 1 first, so -3 behaves as 0 and 7 as 1. The comparison is
    /// inclusive, which is why a probability of 0 still gives true on a draw of exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-7f, false)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.5001f, false)]
    [InlineData(1f, 0.99999f, true)]
    [InlineData(-3f, 0f, true)]
    [InlineData(-3f, 0.01f, false)]
    [InlineData(7f, 0.99999f, true)]
    public void RandomBool_is_true_when_the_clamped_probability_reaches_the_draw(float probability, float draw, bool expected)
    {
        Script(floats: [draw]);
        Assert.Equal(expected, probability.RandomBool());
    }

    [Fact]
    public void Ranges_include_the_bounds_they_promise()
    {
        var random = Script([4]);
        Assert.Equal(4, 4.RandomInRange());
        // The upper bound of a range is exclusive, so including 4 means asking for 0 to 5.
        Assert.Equal((0, 5), random.IntRanges[0]);

        Script(floats: [0.25f]);
        // The vector serves as a range from X to Y: 2 + 0.25 * (6 - 2) = 3.
        Assert.Equal(3f, new System.Numerics.Vector2(2f, 6f).RandomInRange());
    }

    [Fact]
    public void List_random_element_and_removal_use_a_uniform_index()
    {
        var random = Script([2, 1]);
        var list = new List<string> { "a", "b", "c" };

        Assert.Equal("c", list.RandomElement());
        Assert.Equal("b", list.GetRandomAndRemove());
        Assert.Equal(["a", "c"], list);
        // The first call only reads, so the removal still draws over three items.
        Assert.Equal([(0, 3), (0, 3)], random.IntRanges);
    }

    [Fact]
    public void Shuffle_swaps_each_position_with_one_at_or_after_it()
    {
        // Swapping 0 with 2 gives 12, 11, 10, 13; position 1 swaps with itself; swapping 2 with 3
        // gives 12, 11, 13, 10. The last position has no one left to swap with and takes no draw.
        var random = Script([2, 1, 3]);
        var list = new List<int> { 10, 11, 12, 13 };

        list.Shuffle();

        Assert.Equal([(0, 4), (1, 4), (2, 4)], random.IntRanges);
        Assert.Equal([12, 11, 13, 10], list);
    }

    [Fact]
    public void Linked_list_random_element_walks_to_the_index_and_removal_unlinks_it()
    {
        Script([1, 0]);
        var list = new LinkedList<string>(["a", "b", "c"]);

        Assert.Equal("b", list.RandomElement());
        Assert.Equal("a", list.GetRandomAndRemove());
        Assert.Equal(["b", "c"], list);
        Assert.Empty(_log);
    }

    public static TheoryData<string, Func<string?>> EmptyDraws => new()
    {
        { "list remove", () => new List<string>().GetRandomAndRemove() },
        { "linked element", () => new LinkedList<string>().RandomElement() },
        { "linked remove", () => new LinkedList<string>().GetRandomAndRemove() },
    };

    [Theory]
    [MemberData(nameof(EmptyDraws))]
    public void Drawing_from_an_empty_collection_warns_and_gives_nothing(string _, Func<string?> draw)
    {
        Assert.Null(draw());
        Assert.Equal([(LogType.Warning, "Trying to get random from empty collection!")], _log);
    }

    [Fact]
    public void The_same_seed_replays_the_same_draws_and_cosmetic_draws_do_not_disturb_them()
    {
        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 20).Select(_ => GameRandom.Gameplay.Range(0, 1000)).ToArray();

        GameRandom.Seed(42);
        var replay = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            // Were the two generators one, this extra draw would shift the replayed sequence.
            GameRandom.Cosmetic.Range(0, 1000);
            replay.Add(GameRandom.Gameplay.Range(0, 1000));
        }

        Assert.Equal(first, replay);
    }
}
