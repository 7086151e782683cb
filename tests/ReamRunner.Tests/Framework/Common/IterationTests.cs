/*
 * Checks the order and number of calls made by the loop helpers over several collection types and
 * a plain count, by having each callback record what it was given.
 */
using System.Collections.ObjectModel;

namespace ReamRunner.Tests.Framework.Common;

public class IterationTests
{
    [Fact]
    public void ForEachPair_visits_every_unordered_pair_once()
    {
        var pairs = new List<(int, int)>();
        new ObservableCollection<int> { 0, 1, 2 }.ForEachPair((a, b) => pairs.Add((a, b)));
        // Three items give 3 * 2 / 2 = 3 pairs, with the earlier item first and none paired with
        // itself.
        Assert.Equal([(0, 1), (0, 2), (1, 2)], pairs);
    }

    [Fact]
    public void For_rereads_the_count_so_an_action_may_remove_what_follows()
    {
        var list = new List<string> { "a", "b", "c", "d" };
        var seen = new List<(string, int)>();

        list.For((item, index) =>
        {
            seen.Add((item, index));
            // Removing "d" on the first step cuts the count from 4 to 3. A loop that had read the
            // count once would go on to index 3 and fail.
            if (item == "a") list.RemoveAt(list.Count - 1);
        });

        Assert.Equal([("a", 0), ("b", 1), ("c", 2)], seen);
    }

    [Fact]
    public void Sequence_loops_visit_every_item_in_order()
    {
        var seen = new List<string>();
        IList<string> list = ["a", "b"];
        list.ForEach(seen.Add);
        new LinkedList<string>(["c", "d"]).ForEach(seen.Add);
        new Queue<string>(["e", "f"]).ForEach(seen.Add);
        new ObservableCollection<string> { "g" }.ForEach(seen.Add);
        // The count starts at 0, so this passes 0, 1 and 2.
        3.Every(i => seen.Add(i.ToString()));

        Assert.Equal(["a", "b", "c", "d", "e", "f", "g", "0", "1", "2"], seen);
        Assert.Equal("a", list.GetFirst());
        Assert.Equal("b", list.GetLast());
    }
}
