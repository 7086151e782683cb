/*
 * Runs one benchmark per process and picks it from the first argument, printing figures to
 * standard output as "name: value unit" lines. The level, soak and report modes each return from
 * their own branch, so only arguments that match none of them reach the pairwise option parser and
 * the synthetic frame benchmark at the end. Numbers are parsed with the invariant culture, as are
 * the fractional figures when printed, so a decimal comma in the system locale can't change them.
 * Bad arguments print the usage text to standard error and exit with 2.
 */
using System.Globalization;

namespace ReamRunner.Bench;

public static class Program
{
    private const string Usage = "Usage: ReamRunner.Bench [--frames N] [--warmup N] [--infos N] [--systems N] | --level | --soak [LEVELS] | --report [--out FOLDER]";

    /// <summary>Levels after which the soak measures the heap, when it runs that far.</summary>
    private static readonly int[] SoakMarks = [1, 20, 100, 200, 300];

    private const int ReportSessions = 1000;
    // About 100 MB for the thousand sessions.
    private const int ReportBytesPerSession = 100 * 1024;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--level") return LevelBenchmark.Run(Console.Out, Console.Error);
        // The form in which the level benchmark starts this program again as a child, with the
        // path of a saved recording.
        if (args.Length == 2 && args[0] == LevelBenchmark.Tier0Option) return LevelBenchmark.RunTier0(args[1], Console.Out);

        if (args.Length > 0 && args[0] == "--report")
        {
            string? output = args.Length == 3 && args[1] == "--out" ? args[2] : null;
            // A null output means either no folder was asked for or the arguments were malformed;
            // only the bare "--report" may go on with null.
            if (args.Length != 1 && output is null)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
            var report = ReportBenchmark.Run(ReportSessions, ReportBytesPerSession, output);
            var ci = CultureInfo.InvariantCulture;
            double mb = report.Bytes / 1048576.0;
            Console.WriteLine(string.Create(ci, $"report_sessions: {report.Sessions} count"));
            Console.WriteLine(string.Create(ci, $"report_events: {report.Events} count"));
            Console.WriteLine(string.Create(ci, $"report_mb: {mb:F1} MB"));
            Console.WriteLine(string.Create(ci, $"report_read_seconds: {report.ReadSeconds:F3} s"));
            Console.WriteLine(string.Create(ci, $"report_read_mb_per_s: {mb / report.ReadSeconds:F1} MB/s"));
            Console.WriteLine(string.Create(ci, $"report_figures_seconds: {report.BuildSeconds:F3} s"));
            Console.WriteLine(string.Create(ci, $"report_whole_seconds: {report.WriteSeconds:F3} s"));
            return 0;
        }

        if (args.Length > 0 && args[0] == "--soak")
        {
            int levels = 300;
            // NumberStyles.None accepts digits only, so a sign or a space is refused. The floor of
            // 20 matches the mark from which growth is measured.
            if (args.Length > 2 || (args.Length == 2 && (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out levels) || levels < 20)))
            {
                Console.Error.WriteLine(Usage + " (LEVELS at least 20)");
                return 2;
            }
            // The last mark is also the level the soak plays to. Asking for 150 gives 1, 20, 100,
            // 150; asking for 300 drops the fixed 300 first, so it isn't listed twice.
            var s = SoakBenchmark.Run(seed: 1, [.. SoakMarks.Where(m => m < levels), levels]);
            var ci = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(ci, $"soak_levels: {s.Levels} levels"));
            Console.WriteLine(string.Create(ci, $"soak_frames: {s.Frames} frames"));
            foreach (var (level, bytes) in s.HeapBytesAt)
                Console.WriteLine(string.Create(ci, $"soak_heap_after_level_{level}: {bytes / (1024.0 * 1024.0):F2} MB"));
            // Starting at level 20 keeps the first levels' one-time loading out of the growth. A
            // run that stops before either mark prints no growth line.
            if (s.HeapBytesAt.TryGetValue(20, out long at20) && s.HeapBytesAt.TryGetValue(levels, out long atEnd))
                Console.WriteLine(string.Create(ci, $"soak_heap_growth_per_level: {(atEnd - at20) / (double)(levels - 20) / 1024.0:F1} KB"));
            // Falling short of the asked levels, when the frame budget runs out first, is reported
            // as exit code 1.
            return s.Levels >= levels ? 0 : 1;
        }

        var options = new BenchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Options come in pairs, and the value is checked before the name, so a trailing name
            // or a value of 0 ends in the usage text.
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
            // This increment steps over the name and the loop's own steps over the value.
            switch (args[i++])
            {
                case "--frames": options = options with { Frames = n }; break;
                case "--warmup": options = options with { WarmupFrames = n }; break;
                case "--infos": options = options with { Infos = n }; break;
                case "--systems": options = options with { Systems = n }; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        var r = FrameBenchmark.Run(options);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"infos: {options.Infos} count");
        Console.WriteLine($"systems: {options.Systems} count");
        Console.WriteLine($"frames: {r.Frames} count");
        Console.WriteLine(string.Create(c, $"frame_us: {r.FrameMicroseconds:F2} us"));
        Console.WriteLine(string.Create(c, $"frames_per_second: {r.FramesPerSecond:F0} fps"));
        Console.WriteLine(string.Create(c, $"alloc_bytes_per_frame: {r.AllocBytesPerFrame:F1} bytes"));
        return 0;
    }
}
