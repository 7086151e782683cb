using System.Globalization;
using ReamRunner.Engine.Storage;

namespace ReamRunner.StoreProbe;

/// <summary>
/// A stand-in for the game's save traffic, to be killed mid-run by the crash test: each loop is a
/// frame that changes a few keys and flushes, then prints the frame number it has committed.
/// Usage: ReamRunner.StoreProbe DATA_DIR [FRAMES]. Continues from the counter already saved.
/// </summary>
public static class Program
{
    public const string CounterKey = "probe.counter";
    public const string ProgressKey = "probe.progress";
    public const string LabelKey = "probe.label";
    public const string CoinsKey = "probe.coins";

    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: ReamRunner.StoreProbe DATA_DIR [FRAMES]");
            return 2;
        }
        var frames = args.Length == 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : int.MaxValue;
        using var store = SqliteKeyValueStore.Open(args[0], Console.Error.WriteLine);
        if (store.Health.CurrentValue != StoreHealth.Ok)
            return 1;

        var first = store.GetInt(CounterKey) + 1;
        for (var frame = first; frame - first < frames; frame++)
        {
            // Each key is set more than once, as game code does within a frame.
            store.SetInt(CoinsKey, frame);
            store.SetInt(CounterKey, frame);
            store.SetFloat(ProgressKey, frame * 0.5f);
            store.SetString(LabelKey, "frame " + frame.ToString(CultureInfo.InvariantCulture));
            store.SetInt(CoinsKey, frame * 10);
            store.Flush();
            if (store.Health.CurrentValue != StoreHealth.Ok)
                return 1;
            Console.Out.WriteLine(frame);
        }
        return 0;
    }
}
