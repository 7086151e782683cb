/*
 * Integer and float draws wait in separate queues and leave in the order listed, so a test must
 * script exactly the calls its code makes.
 */
namespace ReamRunner.Tests.Framework.Common;

/// <summary>A generator that returns the draws a test lists, and records the ranges asked for.</summary>
internal sealed class ScriptedRandom : Random
{
    private readonly Queue<int> _ints;
    private readonly Queue<float> _floats;

    public ScriptedRandom(IEnumerable<int>? ints = null, IEnumerable<float>? floats = null)
    {
        _ints = new Queue<int>(ints ?? []);
        _floats = new Queue<float>(floats ?? []);
    }

    public List<(int Min, int Max)> IntRanges { get; } = new();

    public override int Next(int minValue, int maxValue)
    {
        // Recorded before the dequeue, so the range is kept even if no draw is left.
        IntRanges.Add((minValue, maxValue));
        int value = _ints.Dequeue();
        // The maximum is exclusive, so a scripted value equal to it fails the test.
        Assert.InRange(value, minValue, maxValue - 1);
        return value;
    }

    public override float NextSingle() => _floats.Dequeue();
}
